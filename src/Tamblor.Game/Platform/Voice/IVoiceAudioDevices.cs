namespace Tamblor.Game.Platform.Voice;

/// <summary>
/// The machine's microphone and loudspeaker for voice chat, in 16-bit mono samples. Opening either may find no
/// device (null); the voice engine then sends nothing, or plays into silence. Used from the voice engine's audio
/// thread only.
/// </summary>
public interface IVoiceAudioDevices
{
    /// <summary>The default capture device, started, or null when there is none.</summary>
    IVoiceCapture? OpenCapture(int sampleRate);

    /// <summary>The default playback device, or null when there is none.</summary>
    IVoicePlayback? OpenPlayback(int sampleRate);
}

public interface IVoiceCapture : IDisposable
{
    /// <summary>Copies up to <c>samples.Length</c> of the samples captured since the last read; never waits.</summary>
    int Read(Span<short> samples);
}

public interface IVoicePlayback : IDisposable
{
    /// <summary>Samples written and not yet played.</summary>
    int Queued { get; }

    /// <summary>Queues samples after those already queued.</summary>
    void Write(ReadOnlySpan<short> samples);
}
