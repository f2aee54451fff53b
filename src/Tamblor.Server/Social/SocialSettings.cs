using System.ComponentModel.DataAnnotations;
using Tamblor.Server.Hosting.Settings;

namespace Tamblor.Server.Social;

/// <summary>Section "Social".</summary>
internal sealed class SocialSettings : IValidatableObject
{
    public const string Section = "Social";

    /// <summary>
    /// Graph API that social access tokens are checked against (for example https://graph.facebook.com/v19.0/).
    /// Empty: this server's own stand-in at /social/graph/.
    /// </summary>
    public string? GraphBaseAddress { get; set; }

    /// <summary>Serve the social login stand-in (sign-in page, token endpoint and Graph-shaped API).</summary>
    public bool StandInEnabled { get; set; } = true;

    [Range(1, 3650)]
    public int TokenLifetimeDays { get; set; } = 60;

    [Range(1, 600)]
    public int GraphTimeoutSeconds { get; set; } = 10;

    /// <summary>App requests (game invitations) one social user may start in an hour.</summary>
    [Range(1, 10000)]
    public int AppRequestsPerHour { get; set; } = 30;

    /// <summary>Minutes an app request waits on its page for the player's answer; at most the hour a request is kept.</summary>
    [Range(1, 60)]
    public int AppRequestMinutes { get; set; } = 10;

    /// <summary>Link shares one social user may start in an hour.</summary>
    [Range(1, 10000)]
    public int SharesPerHour { get; set; } = 30;

    /// <summary>Minutes a link share waits on its page for the player's answer; at most the hour a share is kept.</summary>
    [Range(1, 60)]
    public int ShareMinutes { get; set; } = 10;

    public IEnumerable<ValidationResult> Validate(ValidationContext validationContext)
    {
        if (!string.IsNullOrWhiteSpace(GraphBaseAddress) && !SettingRules.IsHttpAddress(GraphBaseAddress))
        {
            yield return new ValidationResult("must be an absolute http:// or https:// address", [nameof(GraphBaseAddress)]);
        }
    }
}
