using System.Diagnostics;
using System.Numerics;

namespace Tamblor.Engine.Hosting;

/// <summary>
/// Runs a game instance without a window, for tests and the simulator. With a virtual clock every step covers a
/// fixed number of game seconds at once; with the real clock steps follow the wall clock. Records what the game
/// played, opened, captured and logged.
/// </summary>
public sealed class HeadlessHost : IHostPlatform, IDisposable
{
    private readonly List<string> sounds = [];
    private readonly List<string> stoppedSounds = [];
    private readonly List<(PlayingSound Sound, double Start)> startedSounds = [];
    private readonly List<string> urls = [];
    private readonly List<string> captures = [];
    private readonly List<(LogLevel Level, string Message)> logLines = [];
    private readonly object logLock = new();
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private readonly string? ownedFolder;
    private readonly bool echoLog;
    private double lastWall;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        RealTime = options.RealTime;
        FrameStep = options.FrameStep;
        echoLog = options.EchoLog;
        var folder = options.PreferencesFolder;
        if (folder is null)
        {
            folder = Path.Combine(Path.GetTempPath(), "tamblor-headless", Guid.NewGuid().ToString("N"));
            ownedFolder = folder;
        }
        PreferencesFolder = folder;
        Game = new GameInstance(options.Name, folder, this, options.Seed, Record);
    }

    public GameInstance Game { get; }

    public string PreferencesFolder { get; }

    public bool RealTime { get; }

    /// <summary>Seconds each virtual step covers.</summary>
    public float FrameStep { get; set; }

    public IReadOnlyList<string> SoundsPlayed => sounds;

    /// <summary>Clips whose start was stopped, in the order the stops came.</summary>
    public IReadOnlyList<string> SoundsStopped => stoppedSounds;

    /// <summary>Clips still sounding now: started, not stopped, and not yet at their end on the unscaled clock.</summary>
    public IReadOnlyList<string> SoundsPlaying
    {
        get
        {
            ForgetEndedSounds();
            return startedSounds.ConvertAll(s => s.Sound.Clip.Name);
        }
    }

    public IReadOnlyList<string> UrlsOpened => urls;

    public IReadOnlyList<string> CapturesRequested => captures;

    public int QuitRequests { get; private set; }

    public int VibrationRequests { get; private set; }

    public ITextMeasurer TextMeasurer => ApproximateTextMeasurer.Instance;

    public IReadOnlyList<(LogLevel Level, string Message)> LogLines
    {
        get
        {
            lock (logLock)
            {
                return logLines.ToArray();
            }
        }
    }

    /// <summary>One frame: <see cref="FrameStep"/> game seconds on the virtual clock, or the wall time since the last step.</summary>
    public void Step() => Game.Frame(RealTime ? WallDelta() : FrameStep);

    /// <summary>One frame covering exactly <paramref name="seconds"/>.</summary>
    public void Step(float seconds) => Game.Frame(seconds);

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Steps frames covering <paramref name="seconds"/> in all.</summary>
    public void Advance(float seconds)
    {
        var end = Game.Time.UnscaledTimeAsDouble + seconds - 1e-6;
        while (Game.Time.UnscaledTimeAsDouble < end)
        {
            Step(RealTime ? WallDelta() : (float)Math.Min(FrameStep, end + 1e-6 - Game.Time.UnscaledTimeAsDouble));
            if (RealTime)
            {
                Thread.Sleep(1);
            }
        }
    }

    /// <summary>
    /// Steps until the condition holds (checked inside the instance, before each frame) or the timeout passes:
    /// unscaled game seconds on the virtual clock, wall seconds on the real one.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var deadline = RealTime ? wall.Elapsed.TotalSeconds + timeoutSeconds : Game.Time.UnscaledTimeAsDouble + timeoutSeconds;
        while (true)
        {
            using (Game.Enter())
            {
                if (condition())
                {
                    return true;
                }
            }
            var now = RealTime ? wall.Elapsed.TotalSeconds : Game.Time.UnscaledTimeAsDouble;
            if (now >= deadline)
            {
                return false;
            }
            Step();
            if (RealTime && !Game.Context.HasPending)
            {
                Thread.Sleep(1);
            }
        }
    }

    /// <summary>Queues a tap at the centre of <paramref name="target"/> and runs the frame that delivers it.</summary>
    public void Tap(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Game.Input.QueueTap(target.WorldPosition);
        Step();
    }

    public void Tap(Vector2 canvasPoint)
    {
        Game.Input.QueueTap(canvasPoint);
        Step();
    }

    public void PressKey(Key key)
    {
        Game.Input.QueueKey(key);
        Step();
    }

    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var ch in text)
        {
            Game.Input.QueueText(ch);
        }
        Step();
    }

    /// <summary>Runs <paramref name="action"/> inside the instance, as its loop would.</summary>
    public T Run<T>(Func<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        using (Game.Enter())
        {
            return action();
        }
    }

    public void Run(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        using (Game.Enter())
        {
            action();
        }
    }

    public DrawList Draw()
    {
        var list = new DrawList();
        Game.BuildDrawList(list);
        return list;
    }

    public void PlaySound(PlayingSound sound, float volume)
    {
        ArgumentNullException.ThrowIfNull(sound);
        sounds.Add(sound.Clip.Name);
        ForgetEndedSounds();
        startedSounds.Add((sound, Game.Time.UnscaledTimeAsDouble));
    }

    public void StopSound(PlayingSound sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        stoppedSounds.Add(sound.Clip.Name);
        startedSounds.RemoveAll(s => s.Sound == sound);
    }

    public void OpenUrl(string url) => urls.Add(url);

    public void Quit() => QuitRequests++;

    public void CaptureScreen(string pngPath) => captures.Add(pngPath);

    public void Vibrate() => VibrationRequests++;

    public void Dispose()
    {
        if (ownedFolder is not null && Directory.Exists(ownedFolder))
        {
            Directory.Delete(ownedFolder, recursive: true);
        }
    }

    private void ForgetEndedSounds()
    {
        var now = Game.Time.UnscaledTimeAsDouble;
        startedSounds.RemoveAll(s => now - s.Start >= s.Sound.Clip.Seconds);
    }

    private float WallDelta()
    {
        var now = wall.Elapsed.TotalSeconds;
        var delta = (float)(now - lastWall);
        lastWall = now;
        return delta;
    }

    private void Record(LogLevel level, string message)
    {
        lock (logLock)
        {
            logLines.Add((level, message));
        }
        if (echoLog || level != LogLevel.Info)
        {
            Console.Error.WriteLine($"{level} [{Game?.Name}] {message}");
        }
    }
}

public sealed record HeadlessOptions
{
    public string Name { get; init; } = "game";

    /// <summary>Where the instance keeps its preferences; a fresh temporary folder when null.</summary>
    public string? PreferencesFolder { get; init; }

    public bool RealTime { get; init; }

    public float FrameStep { get; init; } = 1f / 60f;

    public ulong? Seed { get; init; }

    /// <summary>Also print info lines; warnings and errors are always printed.</summary>
    public bool EchoLog { get; init; }
}
