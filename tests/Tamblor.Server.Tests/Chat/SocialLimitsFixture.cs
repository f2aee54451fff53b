/*
 * Starts the realtime server with three small limits, public constants so that a test can count up
 * to the very number the server was given. The sign-in limit goes the other way, to 100000, so
 * that signing in many players is not refused first.
 */
using Tamblor.Server.Tests.Realtime;

namespace Tamblor.Server.Tests.Chat;

/// <summary>A realtime server with low block, invitation and friend-request limits, so reaching them takes a few calls.</summary>
public sealed class SocialLimitsFixture : RealtimeFixture
{
    public const int MaxBlocked = 2;
    public const int MaxInvitationsPerMinute = 3;
    public const int MaxFriendRequestsPerMinute = 4;

    /// <summary>
    /// Configuration values are strings, so the numbers are written out with the invariant culture.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>
    {
        ["RateLimits:SignIn:PermitLimit"] = "100000",
        ["Logging:LogLevel:Default"] = "Warning",
        ["Limits:MaxBlocked"] = MaxBlocked.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Realtime:MaxInvitationsPerMinute"] = MaxInvitationsPerMinute.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Realtime:MaxFriendRequestsPerMinute"] = MaxFriendRequestsPerMinute.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
