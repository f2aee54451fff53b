using System.ComponentModel.DataAnnotations;
using Tamblor.Server.Hosting.Settings;

namespace Tamblor.Server.Links;

/// <summary>Section "Links".</summary>
internal sealed class LinkSettings : IValidatableObject
{
    public const string Section = "Links";

    /// <summary>Short links one account may create within an hour, across all servers.</summary>
    [Range(1, 100_000)]
    public int LinksPerHour { get; set; } = 30;

    /// <summary>Most entries a credit history answers, newest first.</summary>
    [Range(1, 10_000)]
    public int HistorySize { get; set; } = 100;

    /// <summary>Credits the referrer gets for each new account that arrives through one of its links.</summary>
    [Range(1, 1_000_000)]
    public int ReferralCredits { get; set; } = 1;

    /// <summary>How long after its creation an account still counts as new, so that a link can credit its referrer.</summary>
    [Range(1, 24 * 365)]
    public int ReferralWindowHours { get; set; } = 24;

    /// <summary>Where the link page sends players to get the game; empty: the page explains how to open the link with it.</summary>
    public string? DownloadAddress { get; set; }

    public IEnumerable<ValidationResult> Validate(ValidationContext validationContext)
    {
        if (!string.IsNullOrWhiteSpace(DownloadAddress) && !SettingRules.IsHttpAddress(DownloadAddress))
        {
            yield return new ValidationResult("must be an absolute http:// or https:// address", [nameof(DownloadAddress)]);
        }
    }
}
