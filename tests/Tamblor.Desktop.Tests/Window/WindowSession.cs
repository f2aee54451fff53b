using System.Numerics;
using System.Runtime.ExceptionServices;
using Tamblor.Desktop.Hosting;
using Tamblor.Engine;

namespace Tamblor.Desktop.Tests.Window;

/// <summary>
/// A real game window on a thread of its own, as the desktop app runs it, with a game instance attached.
/// The test's body runs on that thread and drives the frames itself.
/// </summary>
internal sealed class WindowSession : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(8);

    private readonly string preferences = Path.Combine(Path.GetTempPath(), "tamblor-window-tests", Guid.NewGuid().ToString("N"));

    private WindowSession(WindowSettings settings)
    {
        Host = new WindowHost(settings, new Logger("window-test"));
        Game = new GameInstance("window-test", preferences, Host, randomSeed: 7);
        Host.Attach(Game);
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public WindowHost Host { get; }

    public GameInstance Game { get; }

    /// <summary>Runs <paramref name="body"/> with a fresh window on a dedicated thread and rethrows what it throws.</summary>
    public static void Run(WindowSettings settings, Action<WindowSession> body)
    {
        Assert.True(HasDisplay, "CI=true but DISPLAY is not set: window tests need the X display that test.sh starts.");
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                using var session = new WindowSession(settings);
                body(session);
            }
            catch (Exception ex)
            {
                failure = ExceptionDispatchInfo.Capture(ex);
            }
        })
        {
            Name = "window-test-loop",
            IsBackground = true,
        };
        thread.Start();
        // A whole match drawn frame by frame: minutes on a starved machine; this only catches a window that hangs.
        Assert.True(thread.Join(Patience), $"The window thread did not finish within {Patience.TotalMinutes} minutes.");
        failure?.Throw();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Host.RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds inside the game, at most <paramref name="maxFrames"/>.</summary>
    public bool FramesUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            using (Game.Enter())
            {
                if (condition())
                {
                    return true;
                }
            }
            Host.RunFrame();
        }
        return false;
    }

    /// <summary>A left click at a canvas point, delivered as window-pixel mouse events through the letterbox.</summary>
    public Vector2 Click(Vector2 canvasPoint)
    {
        var pixel = Host.Letterbox.ToWindow(canvasPoint);
        ClickWindowPixel(pixel);
        return pixel;
    }

    public void ClickWindowPixel(Vector2 pixel)
    {
        InjectedInput.MoveMouse(pixel);
        InjectedInput.PressMouse();
        Frames(1);
        InjectedInput.ReleaseMouse();
        Frames(1);
    }

    /// <summary>A key held for one frame and released in the next.</summary>
    public void TapKey(Raylib_cs.KeyboardKey key)
    {
        InjectedInput.PressKey(key);
        Frames(1);
        InjectedInput.ReleaseKey(key);
        Frames(1);
    }

    /// <summary>Asks the game for a screenshot, draws the frame that writes it and reads it back.</summary>
    public Screenshot Capture(string name)
    {
        var path = Path.Combine(ArtifactFolders.Screenshots, name + ".png");
        File.Delete(path);
        using (Game.Enter())
        {
            Game.CaptureScreen(path);
        }
        Frames(1);
        return Screenshot.Load(path);
    }

    public void Dispose()
    {
        Host.Dispose();
        if (Directory.Exists(preferences))
        {
            Directory.Delete(preferences, recursive: true);
        }
    }
}
