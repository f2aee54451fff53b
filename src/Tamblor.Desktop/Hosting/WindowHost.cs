using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tamblor.Desktop.Audio;
using Tamblor.Desktop.Diagnostics;
using Tamblor.Desktop.Input;
using Tamblor.Desktop.Platform;
using Tamblor.Desktop.Rendering;
using Tamblor.Engine;
using RColor = Raylib_cs.Color;

namespace Tamblor.Desktop.Hosting;

/// <summary>
/// The game's window: a resizable Raylib window showing the reference canvas letterboxed, feeding the
/// window's mouse and keyboard to one game instance, and supplying that instance's sound, text measuring,
/// screenshots and links. Everything here runs on the thread that created it, which is the game's loop.
/// A frame is drawn only when its picture differs from the last one drawn; a screen whose picture stays the
/// same rests, running the game at a low rate until input, a window event, posted work or the game's own
/// timers call for frames again.
/// </summary>
internal sealed class WindowHost : IHostPlatform, IDisposable
{
    /// <summary>A frame never advances the game by more than this, so a stall does not make everything jump.</summary>
    public const float MaxFrameSeconds = 0.25f;

    /// <summary>At rest the game still runs a frame this often, for updates that watch what changed elsewhere.</summary>
    public const double RestFrameSeconds = 0.1;

    /// <summary>At rest the picture is still drawn this often, which mends a window uncovered where no compositor keeps its pixels.</summary>
    public const double RestRedrawSeconds = 2;

    // Movement of less than half a window pixel hardly shows on soft edges; slow drifts are drawn each time they add up to it.
    private const float VisiblePixels = 0.5f;

    // The picture stays the same for this many frames before the window rests, so a brief pause in an animation keeps its pace.
    private const int StillFramesBeforeRest = 15;

    private readonly Logger log;
    private readonly FontSet fonts;
    private readonly DrawListRenderer renderer;
    private readonly SoundPlayer sound;
    private readonly ScreenCapture capture;
    private readonly WindowInput input = new();
    private readonly DrawList drawList = new();
    private readonly DrawListSnapshot shown = new();
    private readonly LoopWaiter waiter = LoopWaiter.Create();
    private readonly RColor barColor;
    private readonly long framePeriod;
    private GameInstance? game;
    private volatile bool closeRequested;
    private bool disposed;
    private bool inputRead;
    private bool focused;
    private bool minimized;
    private bool rested;
    private int stillFrames;
    private long lastFrameAt;
    private long lastDrawnAt;

    public WindowHost(WindowSettings settings, Logger log)
    {
        this.log = log;
        var opening = Stopwatch.StartNew();
        barColor = new RColor(settings.BarColor.R, settings.BarColor.G, settings.BarColor.B, (byte)255);
        framePeriod = Stopwatch.Frequency / settings.TargetFps;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var baking = FontSet.BakeSystemFonts(log);
        OpenWindow(settings);
        WindowIcon.Apply();
        if (settings.Position is { } position)
        {
            Raylib.SetWindowPosition(position.X, position.Y);
        }
        Raylib.SetWindowMinSize(settings.MinWidth, settings.MinHeight);
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Mirrored objects flip the winding of their triangles; both sides must draw.
        Rlgl.DisableBackfaceCulling();
        var windowMs = opening.Elapsed.TotalMilliseconds;
        fonts = FontSet.Upload(baking, log);
        var fontsMs = opening.Elapsed.TotalMilliseconds - windowMs;
        renderer = new DrawListRenderer(fonts);
        sound = new SoundPlayer(log);
        capture = new ScreenCapture(log);
        input.ScreenshotRequested += SaveUserScreenshot;
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Window ready in {opening.Elapsed.TotalMilliseconds:F0} ms (window {windowMs:F0} ms, then fonts {fontsMs:F0} ms: {fonts.Regular.Name}, {fonts.Bold.Name})."));
    }

    public GameInstance Game => game ?? throw new InvalidOperationException("No game is attached to the window yet.");

    /// <summary>Collects frame timings when set.</summary>
    public FrameStats? Stats { get; set; }

    public ITextMeasurer TextMeasurer => fonts;

    public bool ShouldClose => closeRequested || (game?.QuitRequested ?? false) || Raylib.WindowShouldClose();

    /// <summary>Where the canvas sits in the window as it is now.</summary>
    public Letterbox Letterbox => Letterbox.Fit(WindowWidth, WindowHeight);

    public int WindowWidth
    {
        get
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return Raylib.GetScreenWidth();
        }
    }

    public int WindowHeight
    {
        get
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return Raylib.GetScreenHeight();
        }
    }

    /// <summary>The game instance this window drives; it must have been created with this host as its platform.</summary>
    public void Attach(GameInstance instance)
    {
        if (game is not null)
        {
            throw new InvalidOperationException("The window already drives a game.");
        }
        game = instance;
        instance.Context.Posted += waiter.Wake;
    }

    /// <summary>Asks the loop to end after the current frame; safe from any thread.</summary>
    public void RequestClose()
    {
        closeRequested = true;
        waiter.Wake();
    }

    /// <summary>Runs frames until the window is closed or the game quits, resting while the picture stays the same.</summary>
    public void Run()
    {
        while (!ShouldClose)
        {
            RunFrame();
            if (AtRest())
            {
                Rest();
            }
        }
    }

    /// <summary>
    /// One frame: input, the game's frame, drawing and pending screenshots when the picture changed (else only
    /// the window's events are fetched), then the wait for the next frame.
    /// </summary>
    public void RunFrame()
    {
        var instance = Game;
        var start = Stopwatch.GetTimestamp();
        Stats?.BeginFrame(rested);
        rested = false;
        var letterbox = Letterbox;
        ReadInput(letterbox);
        var seconds = lastFrameAt == 0 ? 0f : (float)Stopwatch.GetElapsedTime(lastFrameAt, start).TotalSeconds;
        lastFrameAt = start;
        instance.Frame(MathF.Min(seconds, MaxFrameSeconds));
        instance.BuildDrawList(drawList);

        var changed = shown.Refresh(drawList.VisibleCommands, VisiblePixels / letterbox.Scale);
        stillFrames = changed ? 0 : stillFrames + 1;
        var windowChanged = NoteWindowState();
        var redrawDue = Stopwatch.GetElapsedTime(lastDrawnAt, start).TotalSeconds >= RestRedrawSeconds;
        if (capture.HasPending || (!minimized && (changed || windowChanged || redrawDue)))
        {
            Draw(letterbox);
            lastDrawnAt = start;
        }
        else
        {
            Stats?.EndFrameWork(drawn: false);
            Raylib.PollInputEvents();
        }
        inputRead = false;
        waiter.SleepUntil(start + framePeriod);
    }

    private void Draw(in Letterbox letterbox)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(barColor);
        var area = letterbox.CanvasArea;
        Raylib.DrawRectangleV(new Vector2(area.X, area.Y), new Vector2(area.Z, area.W), RColor.Black);
        renderer.Draw(drawList, letterbox);
        capture.SavePending();
        Rlgl.DrawRenderBatchActive();
        Stats?.EndFrameWork(drawn: true);
        Raylib.EndDrawing();
    }

    private bool AtRest() =>
        stillFrames >= StillFramesBeforeRest && !capture.HasPending && Game.SecondsUntilScheduledWork() * Stopwatch.Frequency > framePeriod;

    /// <summary>
    /// Sleeps between frames of a screen at rest. Posted work and the game's timers end the rest through the
    /// waiter; Raylib has no wait that either could interrupt, so the window's events are fetched at the frame
    /// rate meanwhile, which costs a few microseconds each and answers input within one frame, as when drawing.
    /// </summary>
    private void Rest()
    {
        rested = true;
        var until = Stopwatch.GetTimestamp() + (long)(Math.Min(RestFrameSeconds, Game.SecondsUntilScheduledWork()) * Stopwatch.Frequency);
        while (!ShouldClose && !ReadInput(Letterbox) && !WindowStateDiffers())
        {
            var next = Math.Min(Stopwatch.GetTimestamp() + framePeriod, until);
            if (waiter.WaitUntil(next) || next >= until)
            {
                return;
            }
            Raylib.PollInputEvents();
            inputRead = false;
        }
    }

    // Input is read once after each fetch of the window's events; reading twice would repeat presses.
    private bool ReadInput(in Letterbox letterbox)
    {
        if (inputRead)
        {
            return false;
        }
        inputRead = true;
        return input.Poll(Game.Input, letterbox);
    }

    private bool WindowStateDiffers() => Raylib.IsWindowResized() || Raylib.IsWindowFocused() != focused || Raylib.IsWindowMinimized() != minimized;

    /// <summary>Takes note of the window's state; true when it was resized, focused, unfocused, minimised or restored since the last note.</summary>
    private bool NoteWindowState()
    {
        var differs = WindowStateDiffers();
        focused = Raylib.IsWindowFocused();
        minimized = Raylib.IsWindowMinimized();
        return differs;
    }

    public void PlaySound(PlayingSound playing, float volume) => sound.Play(playing, volume);

    public void StopSound(PlayingSound playing) => sound.Stop(playing);

    public void OpenUrl(string url) => UrlLauncher.Open(url, log);

    public void Quit() => RequestClose();

    public void CaptureScreen(string pngPath) => capture.Request(pngPath);

    /// <summary>A desktop cannot vibrate; games shake their own picture, so the window does nothing here.</summary>
    public void Vibrate()
    {
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (game is not null)
        {
            game.Context.Posted -= waiter.Wake;
        }
        waiter.Dispose();
        renderer.Dispose();
        fonts.Dispose();
        sound.Dispose();
        Raylib.CloseWindow();
    }

    private void OpenWindow(WindowSettings settings)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        if (Raylib.IsWindowReady())
        {
            return;
        }
        log.Warning("No window with 4x multisampling is available; opening one without it.");
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("Could not open a window. Is a display available (DISPLAY or WAYLAND_DISPLAY)?");
        }
    }

    private void SaveUserScreenshot()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        var folder = string.IsNullOrEmpty(pictures)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Tamblor", "Screenshots")
            : Path.Combine(pictures, "Tamblor");
        var name = string.Create(CultureInfo.InvariantCulture, $"Tamblor {DateTime.Now:yyyy-MM-dd HH-mm-ss-fff}.png");
        capture.Request(Path.Combine(folder, name));
    }
}
