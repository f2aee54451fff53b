namespace Tamblor.Engine;

/// <summary>Game time of one instance. Game seconds run at <see cref="TimeScale"/> times real seconds.</summary>
public sealed class Clock
{
    private float timeScale = 1f;

    /// <summary>Game seconds since the instance started.</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Game seconds the current frame covers.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "Time scale cannot be negative.");
    }

    internal void Advance(float unscaledSeconds)
    {
        UnscaledDeltaTime = unscaledSeconds;
        DeltaTime = unscaledSeconds * timeScale;
        UnscaledTimeAsDouble += unscaledSeconds;
        TimeAsDouble += DeltaTime;
        FrameCount++;
    }
}
