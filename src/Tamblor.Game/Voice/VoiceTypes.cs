namespace Tamblor.Game.Voice;

/// <summary>Which of the engine's own diagnostic lines reach the game's log; its callbacks are not affected.</summary>
public enum VoiceLogFilter
{
    Off,
    Critical,
    Error,
    Warning,
    Info,
    Debug,
}

/// <summary>How a channel is used: in a call every participant speaks and listens as an equal.</summary>
public enum VoiceChannelProfile
{
    Communication,
}

/// <summary>Where the remote voices play. A desktop has one output, the machine's default device, for either.</summary>
public enum VoiceAudioRoute
{
    Earpiece,
    Speakerphone,
}

public enum VoiceWarning
{
    NoCaptureDevice = 1,
    NoPlaybackDevice = 2,
    FrameRefused = 3,
}

public enum VoiceError
{
    NotSignedIn = 1,
    ConnectionFailed = 2,
    JoinRefused = 3,
    AlreadyInChannel = 4,
    Released = 5,
}

/// <summary>A speaker's loudness in a volume indication, 0 to 255; uid 0 is the local microphone.</summary>
public sealed record VoiceSpeakerLevel(uint Uid, int Volume);

/// <summary>The figures of the time in a channel so far.</summary>
public sealed record VoiceStats(TimeSpan Duration, long SentFrames, long SentBytes, long ReceivedFrames, long ReceivedBytes, int Users)
{
    public double SentKbps => Duration.TotalSeconds > 0 ? SentBytes * 8 / 1000.0 / Duration.TotalSeconds : 0;

    public double ReceivedKbps => Duration.TotalSeconds > 0 ? ReceivedBytes * 8 / 1000.0 / Duration.TotalSeconds : 0;
}
