namespace Tamblor.Engine;

/// <summary>
/// One start of a sound, so whoever started it can cut it short. A sound that was never sent to the output
/// (master volume silent) or has already been stopped ignores further stops.
/// </summary>
public sealed class PlayingSound
{
    private readonly IHostPlatform? platform;

    internal PlayingSound(SoundClip clip, IHostPlatform? platform)
    {
        Clip = clip;
        this.platform = platform;
        IsStopped = platform is null;
    }

    public SoundClip Clip { get; }

    /// <summary>True once stopped, and from the start for a sound that was never sent to the output.</summary>
    public bool IsStopped { get; private set; }

    /// <summary>Silences this start at once; other starts of the same clip play on.</summary>
    public void Stop()
    {
        if (IsStopped)
        {
            return;
        }
        IsStopped = true;
        platform!.StopSound(this);
    }
}
