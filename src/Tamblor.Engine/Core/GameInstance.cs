using System.Diagnostics.CodeAnalysis;

namespace Tamblor.Engine;

/// <summary>
/// One running game: its object tree, scenes, routines, tweens, input and services, driven by one loop.
/// What game code treats as process-wide lives here, so several instances can run side by side in a process;
/// <see cref="Current"/> is the instance whose loop is running on this thread.
/// </summary>
public sealed class GameInstance
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    [ThreadStatic]
    private static GameInstance? current;

    private static int slotCount;

    private readonly IHostPlatform platform;
    private object?[] slots = new object?[16];

    public GameInstance(string name, string preferencesFolder, IHostPlatform platform, ulong? randomSeed = null, Action<LogLevel, string>? logSink = null)
    {
        Name = name;
        this.platform = platform;
        Log = new Logger(name, logSink);
        Time = new Clock();
        Random = randomSeed is { } seed ? new UniformRandom(seed) : new UniformRandom();
        Preferences = new PreferenceStore(Path.Combine(preferencesFolder, "preferences.json"), Log);
        Audio = new AudioService(platform);
        Context = new LoopSynchronizationContext();
        Scenes = new SceneManager(this);
        Input = new InputSystem(this);
        Objects = new ObjectRegistry(this);
        Components = new ComponentRegistry(Log);
        Routines = new RoutineScheduler(Time, Log);
        Tweens = new TweenRunner(Time, Log);
    }

    public static GameInstance? Current => current;

    public static GameInstance Require() =>
        current ?? throw new InvalidOperationException("No game instance is running on this thread; enter one first.");

    public string Name { get; }

    public Logger Log { get; }

    public Clock Time { get; }

    public UniformRandom Random { get; }

    public PreferenceStore Preferences { get; }

    public AudioService Audio { get; }

    public InputSystem Input { get; }

    public SceneManager Scenes { get; }

    /// <summary>Where asynchronous work posts its completions to run on this instance's loop.</summary>
    public LoopSynchronizationContext Context { get; }

    public ITextMeasurer TextMeasurer => platform.TextMeasurer;

    public IReadOnlyList<GameObject> Roots => Objects.Roots;

    public bool QuitRequested { get; private set; }

    internal ObjectRegistry Objects { get; }

    internal ComponentRegistry Components { get; }

    internal RoutineScheduler Routines { get; }

    internal TweenRunner Tweens { get; }

    public int RunningCoroutines => Routines.RunningCoroutines;

    public int RunningTweens => Tweens.Running;

    /// <summary>Makes this the current instance on this thread, with its loop's synchronization context, until disposed.</summary>
    public Scope Enter() => new(this);

    /// <summary>One turn of the loop: posted work, input, starts, updates, routines, tweens, late updates, end of frame.</summary>
    public void Frame(float unscaledSeconds)
    {
        using var scope = Enter();
        Time.Advance(unscaledSeconds);
        Context.Drain(Log);
        Input.Dispatch();
        Components.RunStarts();
        Components.RunUpdates();
        Routines.Tick();
        Tweens.Tick();
        Components.RunLateUpdates();
        Routines.EndOfFrame();
        Scenes.ApplyPendingSwitch();
        Objects.FlushRemovals();
        Input.ForgetDestroyed();
        Components.Compact();
        Preferences.SaveIfChanged();
    }

    /// <summary>
    /// Real seconds until this instance has work of its own: 0 while something runs from frame to frame (tweens,
    /// coroutines waiting for a frame, components about to start, posted work, queued input, a scene switch),
    /// else until the next timed wait or delayed call, infinity when none is timed. Updates and wait conditions
    /// are not counted: a host that rests between frames still runs frames at a low rate for them.
    /// </summary>
    public double SecondsUntilScheduledWork()
    {
        if (Tweens.Running > 0 || Context.HasPending || Input.HasQueued || Scenes.IsLoadPending || Components.HasStartsDue())
        {
            return 0;
        }
        return Routines.SecondsUntilDue();
    }

    /// <summary>Fills <paramref name="list"/> with what the current tree draws.</summary>
    public void BuildDrawList(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        DrawListBuilder.Build(Objects.Roots, list);
    }

    public GameObject? FindRoot(string name) => Objects.FindRoot(name);

    /// <summary>An object by a path whose first name is a root, for example "Canvas/Panel/Play".</summary>
    public GameObject? FindPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = FindRoot(slash < 0 ? path : path[..slash]);
        return slash < 0 || root is null ? root : root.FindPath(path[(slash + 1)..]);
    }

    [SuppressMessage("Design", "CA1054:URI-like parameters should not be strings", Justification = "Links come from the game as text; the host checks each before opening it.")]
    public void OpenUrl(string url)
    {
        Log.Info($"Opening {url}");
        platform.OpenUrl(url);
    }

    public void CaptureScreen(string pngPath) => platform.CaptureScreen(pngPath);

    /// <summary>
    /// Raised on the loop after each <see cref="Vibrate"/>, so the game can show the buzz where the device cannot
    /// vibrate.
    /// </summary>
    public event Action? Vibrated;

    /// <summary>Makes the device vibrate as the host can, then raises <see cref="Vibrated"/>.</summary>
    public void Vibrate()
    {
        platform.Vibrate();
        Vibrated?.Invoke();
    }

    public void Quit()
    {
        QuitRequested = true;
        Preferences.SaveIfChanged();
        platform.Quit();
    }

    internal static int AllocateSlot() => Interlocked.Increment(ref slotCount) - 1;

    internal object? GetSlot(int slot) => slot < slots.Length ? slots[slot] : null;

    internal void SetSlot(int slot, object? value)
    {
        if (slot >= slots.Length)
        {
            Array.Resize(ref slots, Math.Max(slot + 1, slots.Length * 2));
        }
        slots[slot] = value;
    }

    /// <summary>Restores the previous current instance and synchronization context.</summary>
    [SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "Only its instance makes one, as the one place that sets the current instance.")]
    [SuppressMessage("Performance", "CA1815:Override equals and operator equals on value types", Justification = "A scope is held by one using statement and never compared.")]
    public readonly struct Scope : IDisposable
    {
        private readonly GameInstance? previous;
        private readonly SynchronizationContext? previousContext;

        internal Scope(GameInstance game)
        {
            previous = current;
            previousContext = SynchronizationContext.Current;
            current = game;
            SynchronizationContext.SetSynchronizationContext(game.Context);
        }

        public void Dispose()
        {
            current = previous;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }
}
