namespace Tamblor.Server.Mail;

/// <summary>Section "Mail". Without an SMTP host every message is written as an .eml file to the outbox folder.</summary>
internal sealed class MailSettings
{
    public const string Section = "Mail";

    public string From { get; set; } = "Tamblor <no-reply@tamblor.local>";

    /// <summary>Outbox folder; relative paths are under the data folder.</summary>
    public string OutboxFolder { get; set; } = "outbox";

    public SmtpSettings Smtp { get; set; } = new();
}

internal sealed class SmtpSettings
{
    public string? Host { get; set; }
    public int Port { get; set; } = 587;

    /// <summary>Auto, None, SslOnConnect, StartTls or StartTlsWhenAvailable.</summary>
    public string Security { get; set; } = "Auto";

    public string? UserName { get; set; }
    public string? Password { get; set; }
    public int TimeoutSeconds { get; set; } = 30;
}
