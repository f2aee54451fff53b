/*
 * Draws the splash art in a real window and checks it in two ways: by comparing pixels of two
 * screenshots, and by counting the bytes the thread allocates over a run of frames. Both tests
 * load a scene that holds only the splash canvas and step the frames themselves inside
 * WindowSession.Run. Positions are written in canvas units and pass through the letterbox to
 * become window pixels.
 */
using System.Numerics;
using Tamblor.Desktop.Hosting;
using Tamblor.Engine;
using Tamblor.Game.Screens.Splash;

namespace Tamblor.Desktop.Tests.Window;

/// <summary>The splash screen in the window: backdrop, name, a loading indicator that moves, and frames that allocate nothing.</summary>
[Collection(WindowCollection.Name)]
public class SplashWindowTests
{
    [WindowFact]
    public void TheSplashShowsTheNameAndAMovingIndicator()
    {
        WindowSession.Run(new WindowSettings(), session =>
        {
            OpenSplash(session.Game);
            session.Frames(30);
            var first = session.Capture("splash");
            session.Frames(12);
            var later = session.Capture("splash-later");

            var box = session.Host.Letterbox;
            Assert.True(first.IsRgb24, "The screenshot is not a 24-bit colour PNG.");
            first.AssertColour(box.ToWindow(new Vector2(8f, 8f)), SplashPalette.BackdropTop, tolerance: 12);
            // The offset counts from the canvas centre, so the row scanned for letters is canvas y
            // 960 + 166 = 1126.
            var title = box.ToWindow(new Vector2(540f, 960f) + new Vector2(0f, 166f));
            Assert.True(CountNear(first, (int)title.Y, Color.White) > 40, "The title row shows no white letters.");
            var spinner = box.ToWindow(new Vector2(540f, 960f) + SplashScreen.SpinnerPosition);
            // The reach scales with the letterbox: at a scale of 0.5, 70 canvas units become 35
            // pixels each way.
            var reach = (int)(70f * box.Scale);
            Assert.True(
                first.Differences(later, (int)spinner.X - reach, (int)spinner.Y - reach, (int)spinner.X + reach, (int)spinner.Y + reach) > 20,
                "The loading indicator did not move between frames.");
        });
    }

    [WindowFact]
    public void SteadyFramesOfTheSplashAllocateNothing()
    {
        WindowSession.Run(new WindowSettings(), session =>
        {
            OpenSplash(session.Game);
            // Warm-up frames keep one-time costs, such as loading and first-call compilation, out
            // of the measured run.
            session.Frames(120);

            // This counter covers the calling thread only, which works because the body runs on
            // the thread that drives the frames.
            var before = GC.GetAllocatedBytesForCurrentThread();
            session.Frames(120);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
        });
    }

    /// <summary>The splash art alone, without whatever sign-in adds to the start scene around it.</summary>
    private static void OpenSplash(GameInstance game)
    {
        game.Scenes.Register("Splash", g =>
        {
            var canvas = new GameObject(g, "Canvas") { LocalPosition = new Vector2(540f, 960f), Size = new Vector2(1080f, 1920f) };
            SplashScreen.Build(canvas);
        });
        game.Scenes.LoadScene("Splash");
    }

    /// <summary>
    /// Counts the pixels in row y whose three channels each differ from the colour by less than 20:
    /// a difference of 19 counts, 20 does not.
    /// </summary>
    private static int CountNear(Screenshot shot, int y, Color colour)
    {
        var count = 0;
        for (var x = 0; x < shot.Width; x++)
        {
            var c = shot.At(x, y);
            if (Math.Abs(c.R - colour.R) < 20 && Math.Abs(c.G - colour.G) < 20 && Math.Abs(c.B - colour.B) < 20)
            {
                count++;
            }
        }
        return count;
    }
}
