namespace Tamblor.Game.Voice;

/// <summary>How voice travels: Opus at 48 kHz, one channel, in frames of 20 ms.</summary>
public static class VoiceFormat
{
    public const int SampleRate = 48000;
    public const int FrameMilliseconds = 20;
    public const int FrameSamples = SampleRate * FrameMilliseconds / 1000;

    /// <summary>A voice call's bit rate: clear speech at some 60 bytes a frame.</summary>
    public const int Bitrate = 24000;

    /// <summary>The largest frame the encoder may make, within the server's frame limit.</summary>
    public const int MaxFrameBytes = 400;
}
