namespace Tamblor.Server.Social;

/// <summary>Section "Social".</summary>
internal sealed class SocialSettings
{
    public const string Section = "Social";

    /// <summary>
    /// Graph API that social access tokens are checked against (for example https://graph.facebook.com/v19.0/).
    /// Empty: this server's own stand-in at /social/graph/.
    /// </summary>
    public string? GraphBaseAddress { get; set; }

    /// <summary>Serve the social login stand-in (sign-in page, token endpoint and Graph-shaped API).</summary>
    public bool StandInEnabled { get; set; } = true;

    public int TokenLifetimeDays { get; set; } = 60;

    public int GraphTimeoutSeconds { get; set; } = 10;
}
