/*
 * Delivers a message in one of two ways, chosen at each send by whether an SMTP host is set.
 * SendAsync either opens a connection for this one message or hands over to WriteToOutboxAsync,
 * which stores it as a file. A failure reaches the caller as an exception, and the log line is
 * written only after the delivery steps have succeeded.
 */
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;
using Tamblor.Server.Security;

namespace Tamblor.Server.Mail;

/// <summary>Sends mail by SMTP when a host is configured, otherwise drops it into the outbox folder as .eml files.</summary>
internal sealed class MailSender(MailSettings settings, string outboxFolder, ILogger<MailSender> logger)
{
    public MailboxAddress From => MailboxAddress.Parse(settings.From);

    public async Task SendAsync(MimeMessage message, CancellationToken cancellationToken)
    {
        if (string.IsNullOrWhiteSpace(settings.Smtp.Host))
        {
            await WriteToOutboxAsync(message, cancellationToken);
            return;
        }
        // The client counts in milliseconds, the setting in seconds: the default of 30 becomes
        // 30000.
        using var client = new SmtpClient { Timeout = settings.Smtp.TimeoutSeconds * 1000 };
        await client.ConnectAsync(settings.Smtp.Host, settings.Smtp.Port, Enum.Parse<SecureSocketOptions>(settings.Smtp.Security, ignoreCase: true), cancellationToken);
        // Without a user name the login is skipped, for servers that accept mail without one.
        if (!string.IsNullOrEmpty(settings.Smtp.UserName))
        {
            await client.AuthenticateAsync(settings.Smtp.UserName, settings.Smtp.Password ?? "", cancellationToken);
        }
        await client.SendAsync(message, cancellationToken);
        await client.DisconnectAsync(quit: true, cancellationToken);
        logger.SentBySmtp(message.Subject, settings.Smtp.Host);
    }

    private async Task WriteToOutboxAsync(MimeMessage message, CancellationToken cancellationToken)
    {
        PrivateFiles.CreateFolder(outboxFolder);
        var name = $"{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff}-{Guid.NewGuid():N}.eml";
        var temporary = Path.Combine(outboxFolder, name + ".tmp");
        // The message holds a live reset link: private from its first byte.
        await using (var file = PrivateFiles.CreateNew(temporary))
        {
            await message.WriteToAsync(file, cancellationToken);
        }
        // Renamed only after the stream is closed, so whoever picks up .eml files does not meet a
        // half-written message; a failed write leaves a name ending in .tmp.
        File.Move(temporary, Path.Combine(outboxFolder, name));
        logger.WrittenToOutbox(message.Subject, name);
    }
}
