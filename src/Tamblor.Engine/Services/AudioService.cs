namespace Tamblor.Engine;

/// <summary>Sound playback of one instance, through the host's output, at the master volume.</summary>
public sealed class AudioService
{
    private readonly IHostPlatform platform;
    private float masterVolume = 1f;

    internal AudioService(IHostPlatform platform) => this.platform = platform;

    /// <summary>0 mutes every sound; 1 is full volume.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Starts <paramref name="clip"/>; the returned start can be stopped before the clip ends.</summary>
    public PlayingSound Play(SoundClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var effective = masterVolume * Math.Clamp(volume, 0f, 1f);
        if (effective <= 0f)
        {
            return new PlayingSound(clip, null);
        }
        var playing = new PlayingSound(clip, platform);
        platform.PlaySound(playing, effective);
        return playing;
    }
}
