using Tamblor.Server.Tests.Realtime;

namespace Tamblor.Server.Tests.Voice;

/// <summary>The realtime test server with a voice frame limit small enough for a test to reach at once.</summary>
public sealed class VoiceFixture : RealtimeFixture
{
    public const int FramesPerSecond = 20;

    protected override IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>
    {
        ["RateLimits:SignIn:PermitLimit"] = "100000",
        ["Logging:LogLevel:Default"] = "Warning",
        ["Realtime:MaxVoiceFramesPerSecond"] = FramesPerSecond.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
