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
/// </summary>
public sealed class WindowHost : IHostPlatform, IDisposable
{
    /// <summary>A frame never advances the game by more than this, so a stall does not make everything jump.</summary>
    public const float MaxFrameSeconds = 0.25f;

    private readonly Logger log;
    private readonly FontSet fonts;
    private readonly DrawListRenderer renderer;
    private readonly SoundPlayer sound;
    private readonly ScreenCapture capture;
    private readonly WindowInput input = new();
    private readonly DrawList drawList = new();
    private readonly RColor barColor;
    private GameInstance? game;
    private volatile bool closeRequested;
    private bool disposed;

    public WindowHost(WindowSettings settings, Logger log)
    {
        this.log = log;
        var opening = Stopwatch.StartNew();
        barColor = new RColor(settings.BarColor.R, settings.BarColor.G, settings.BarColor.B, (byte)255);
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
        Raylib.SetTargetFPS(settings.TargetFps);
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
    public Letterbox Letterbox => Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public int WindowWidth => Raylib.GetScreenWidth();

    public int WindowHeight => Raylib.GetScreenHeight();

    /// <summary>The game instance this window drives; it must have been created with this host as its platform.</summary>
    public void Attach(GameInstance instance)
    {
        if (game is not null)
        {
            throw new InvalidOperationException("The window already drives a game.");
        }
        game = instance;
    }

    /// <summary>Asks the loop to end after the current frame; safe from any thread.</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>Runs frames until the window is closed or the game quits.</summary>
    public void Run()
    {
        while (!ShouldClose)
        {
            RunFrame();
        }
    }

    /// <summary>One frame: input, the game's frame, drawing, pending screenshots, then the swap and the wait for the next frame.</summary>
    public void RunFrame()
    {
        var instance = Game;
        Stats?.BeginFrame();
        var letterbox = Letterbox;
        input.Poll(instance.Input, letterbox);
        instance.Frame(MathF.Min(Raylib.GetFrameTime(), MaxFrameSeconds));
        instance.BuildDrawList(drawList);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(barColor);
        var area = letterbox.CanvasArea;
        Raylib.DrawRectangleV(new Vector2(area.X, area.Y), new Vector2(area.Z, area.W), RColor.Black);
        renderer.Draw(drawList, letterbox);
        capture.SavePending();
        Rlgl.DrawRenderBatchActive();
        Stats?.EndFrameWork();
        Raylib.EndDrawing();
    }

    public void PlaySound(SoundClip clip, float volume) => sound.Play(clip, volume);

    public void OpenUrl(string url) => UrlLauncher.Open(url, log);

    public void Quit() => closeRequested = true;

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
