using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using LogMatch = System.Text.RegularExpressions.Match;
using Tamblor.Desktop.Tests.Window;

namespace Tamblor.Desktop.Tests.Match;

/// <summary>
/// Plays the second desktop process as its player would, with the X pointer, while the test's own window keeps
/// drawing frames (and so keeps receiving its own connections' messages). The second window shows the same
/// canvas layout, so points read in the test's window say where to click in it. Every wait is bounded by wall
/// time and fails with the second process's last log lines.
/// </summary>
internal sealed class SecondWindowPlayer
{
    private static readonly TimeSpan RetapAfter = TimeSpan.FromSeconds(8);
    private const double AlikeShare = 0.9;
    private const float GridStep = 10f;
    private const int ColourTolerance = 24;

    private readonly DesktopAppProcess app;
    private readonly WindowSession session;
    private OtherProcessWindow? window;

    public SecondWindowPlayer(DesktopAppProcess app, WindowSession session)
    {
        this.app = app;
        this.session = session;
    }

    public OtherProcessWindow Window => window ?? throw new InvalidOperationException("The second window has not been found yet.");

    /// <summary>Waits for the second process to open its window.</summary>
    public OtherProcessWindow WaitForWindow(TimeSpan within)
    {
        WaitUntil(() => app.AppProcessId is { } id && (window = OtherProcessWindow.Find(id)) is not null, within, "the second process's window");
        return window!;
    }

    /// <summary>The first log line of the second process matching <paramref name="pattern"/>, waiting for it.</summary>
    public LogMatch WaitForLine(Regex pattern, TimeSpan within, string what)
    {
        LogMatch? found = null;
        WaitUntil(() => (found = app.FindLine(pattern)) is not null, within, what);
        return found!;
    }

    /// <summary>Lets the test's window run for a while, the time a person takes to look at a new screen.</summary>
    public void Pause(TimeSpan time) => WaitUntil(Elapsed(time), time + TimeSpan.FromSeconds(1), "a pause");

    /// <summary>
    /// Taps a canvas point and, as a person does when nothing happens (a button still greyed), taps again every few
    /// seconds until the second process logs <paramref name="reaction"/>.
    /// </summary>
    public LogMatch TapUntil(Vector2 canvasPoint, Regex reaction, int taps, string what)
    {
        for (var tap = 1; ; tap++)
        {
            Window.Click(canvasPoint);
            var waited = Stopwatch.StartNew();
            LogMatch? found = null;
            while (waited.Elapsed < RetapAfter)
            {
                if ((found = app.FindLine(reaction)) is not null)
                {
                    return found;
                }
                Assert.False(app.HasExited, $"The second desktop process ended while waiting for {what}.{Environment.NewLine}{app.Tail()}");
                session.Frames(1);
            }
            Assert.True(tap < taps, $"The second window showed no {what} after {taps} taps at canvas point {canvasPoint}.{Environment.NewLine}{app.Tail()}");
        }
    }

    /// <summary>Runs the test's window until <paramref name="condition"/> holds; fails after <paramref name="within"/> or when the second process ends.</summary>
    public void WaitUntil(Func<bool> condition, TimeSpan within, string what)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.False(app.HasExited, $"The second desktop process ended while waiting for {what}.{Environment.NewLine}{app.Tail()}");
            Assert.True(waited.Elapsed < within, $"No {what} within {within.TotalSeconds:0} s.{Environment.NewLine}{app.Tail()}");
            session.Frames(1);
        }
    }

    /// <summary>
    /// Waits until the second window shows, around <paramref name="canvasCentre"/>, what the test's window shows
    /// there: both captured as <paramref name="name"/>, compared on a grid of canvas points.
    /// </summary>
    public void WaitUntilAlike(Vector2 canvasCentre, Vector2 canvasSize, TimeSpan within, string name, string what)
    {
        var waited = Stopwatch.StartNew();
        double likeness;
        while ((likeness = Likeness(canvasCentre, canvasSize, name)) < AlikeShare)
        {
            Assert.True(waited.Elapsed < within, $"The second window did not show {what}: only {likeness:P0} of the compared points look as in the test's window (see {name}-*.png).{Environment.NewLine}{app.Tail()}");
            Pause(TimeSpan.FromSeconds(0.5));
        }
    }

    public string Tail() => app.Tail();

    private double Likeness(Vector2 centre, Vector2 size, string name)
    {
        var mine = session.Capture(name + "-test-window");
        var toMine = session.Host.Letterbox;
        var toScreen = Window.CanvasToScreen();
        var screen = XTool.CaptureScreen(name + "-screen");
        int alike = 0, compared = 0;
        for (var y = centre.Y - size.Y / 2f; y <= centre.Y + size.Y / 2f; y += GridStep)
        {
            for (var x = centre.X - size.X / 2f; x <= centre.X + size.X / 2f; x += GridStep)
            {
                var point = new Vector2(x, y);
                var a = mine.At(toMine.ToWindow(point));
                var b = screen.At(toScreen(point));
                compared++;
                if (Math.Abs(a.R - b.R) <= ColourTolerance && Math.Abs(a.G - b.G) <= ColourTolerance && Math.Abs(a.B - b.B) <= ColourTolerance)
                {
                    alike++;
                }
            }
        }
        return (double)alike / compared;
    }

    private static Func<bool> Elapsed(TimeSpan time)
    {
        var clock = Stopwatch.StartNew();
        return () => clock.Elapsed >= time;
    }
}
