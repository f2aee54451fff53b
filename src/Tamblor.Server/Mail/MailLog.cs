/*
 * Records which way MailSender delivered a message, by SMTP host or outbox file, with its subject
 * but neither recipients nor body.
 */
namespace Tamblor.Server.Mail;

internal static partial class MailLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Mail \"{Subject}\" sent by SMTP via {Host}")]
    public static partial void SentBySmtp(this ILogger logger, string? subject, string host);

    [LoggerMessage(Level = LogLevel.Information, Message = "Mail \"{Subject}\" written to the outbox as {File}")]
    public static partial void WrittenToOutbox(this ILogger logger, string? subject, string file);
}
