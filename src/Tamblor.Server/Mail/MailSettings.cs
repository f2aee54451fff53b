using System.ComponentModel.DataAnnotations;
using MailKit.Security;
using MimeKit;

namespace Tamblor.Server.Mail;

/// <summary>Section "Mail". Without an SMTP host every message is written as an .eml file to the outbox folder.</summary>
internal sealed class MailSettings : IValidatableObject
{
    public const string Section = "Mail";

    [Required]
    public string From { get; set; } = "Tamblor <no-reply@tamblor.local>";

    /// <summary>Outbox folder; relative paths are under the data folder.</summary>
    [Required]
    public string OutboxFolder { get; set; } = "outbox";

    public SmtpSettings Smtp { get; set; } = new();

    public IEnumerable<ValidationResult> Validate(ValidationContext validationContext)
    {
        if (!string.IsNullOrWhiteSpace(From) && !MailboxAddress.TryParse(From, out _))
        {
            yield return new ValidationResult("must be a mail address such as \"Tamblor <no-reply@example.com>\"", [nameof(From)]);
        }
    }
}

internal sealed class SmtpSettings : IValidatableObject
{
    public string? Host { get; set; }

    [Range(1, 65535)]
    public int Port { get; set; } = 587;

    /// <summary>Auto, None, SslOnConnect, StartTls or StartTlsWhenAvailable.</summary>
    public string Security { get; set; } = "Auto";

    public string? UserName { get; set; }
    public string? Password { get; set; }

    [Range(1, 600)]
    public int TimeoutSeconds { get; set; } = 30;

    public IEnumerable<ValidationResult> Validate(ValidationContext validationContext)
    {
        if (!Enum.GetNames<SecureSocketOptions>().Contains(Security, StringComparer.OrdinalIgnoreCase))
        {
            yield return new ValidationResult($"must be one of {string.Join(", ", Enum.GetNames<SecureSocketOptions>())}", [nameof(Security)]);
        }
    }
}
