/*
 * Checks that the host skips drawing while the picture is unchanged, yet goes on running frames
 * and posted work. Square builds the scene for both tests. The first counts draws through
 * FrameStats around each change; the second runs the host's own loop while another thread waits,
 * then posts the work that ends it. FrameCounter links the two threads by telling the poster how
 * many frames have passed.
 */
using System.Numerics;
using Raylib_cs;
using Tamblor.Desktop.Diagnostics;
using Tamblor.Desktop.Hosting;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Color = Tamblor.Engine.Color;
using Image = Tamblor.Engine.UI.Image;

namespace Tamblor.Desktop.Tests.Window;

/// <summary>A window whose picture stays the same draws nothing more until the picture, the window or a screenshot asks for it.</summary>
[Collection(WindowCollection.Name)]
public sealed class RestingWindowTests
{
    private static readonly Color Red = new(230, 40, 40);

    [WindowFact]
    public void A_still_picture_is_drawn_again_only_when_it_changes_visibly_a_screenshot_is_asked_for_or_the_window_resizes()
    {
        WindowSession.Run(new WindowSettings(), session =>
        {
            var square = Square(session.Game);
            session.Frames(3);
            // Attached after the first three frames, so the initial drawing is not counted.
            var stats = session.Host.Stats = new FrameStats();
            long Drawn(Action change, int frames = 5)
            {
                using (session.Game.Enter())
                {
                    change();
                }
                // Read after the change but before the frames run, so the difference covers just
                // the draws made in those frames.
                var before = stats.DrawnFrames;
                session.Frames(frames);
                return stats.DrawnFrames - before;
            }

            Assert.Equal(0, Drawn(() => { }, 30));
            Assert.Equal(1, Drawn(() => square.LocalPosition += new Vector2(40f, 0f)));
            // A fifth of a window pixel does not show yet; a few of them add up to a frame.
            Assert.Equal(0, Drawn(() => square.LocalPosition += new Vector2(0.2f / session.Host.Letterbox.Scale, 0f), 1));
            // Together with the previous 0.2 the undrawn shift is 0.6 window pixel, which must
            // show within this single frame.
            Assert.Equal(1, Drawn(() => square.LocalPosition += new Vector2(0.4f / session.Host.Letterbox.Scale, 0f), 1));
            Assert.Equal(1, Drawn(() => square.GetComponent<Image>()!.Color = new Color(231, 40, 40)));

            var beforeShot = stats.DrawnFrames;
            var shot = session.Capture("resting-window");
            // The picture has not changed since the last draw, so the one extra frame is the
            // screenshot's own.
            Assert.Equal(1, stats.DrawnFrames - beforeShot);
            shot.AssertColour(session.Host.Letterbox.ToWindow(square.WorldPosition), new Color(231, 40, 40), tolerance: 8);

            Raylib.SetWindowSize(700, 900);
            Assert.True(Drawn(() => { }) >= 1, "The resized window was not drawn again.");
        });
    }

    [WindowFact]
    public void A_resting_loop_runs_work_posted_from_another_thread_and_ends_when_it_quits()
    {
        WindowSession.Run(new WindowSettings(), session =>
        {
            var square = Square(session.Game);
            FrameCounter counter;
            using (session.Game.Enter())
            {
                counter = square.AddComponent<FrameCounter>();
            }
            var ranOnLoop = false;
            var poster = new Thread(() =>
            {
                // Long after the picture settled, so the loop sleeps between frames when the work arrives.
                SpinWait.SpinUntil(() => Volatile.Read(ref counter.Frames) >= 30);
                session.Game.Context.Post(_ =>
                {
                    ranOnLoop = GameInstance.Current == session.Game;
                    session.Game.Quit();
                }, null);
            });
            poster.Start();

            // Run returns once the posted work has called Quit, so the poster must be started
            // before this call.
            session.Host.Run();

            poster.Join();
            Assert.True(ranOnLoop, "The posted work did not run on the loop.");
        });
    }

    private static GameObject Square(GameInstance game)
    {
        using var scope = game.Enter();
        var square = new GameObject(game, "Square") { LocalPosition = new Vector2(300f, 400f), Size = new Vector2(200f, 200f) };
        var image = square.AddComponent<Image>();
        image.Shape = ShapeKind.Rectangle;
        image.Color = Red;
        return square;
    }

    private sealed class FrameCounter : Component
    {
        public int Frames;

        /// <summary>
        /// Update is the only writer, so a plain read of the old value is enough; the volatile
        /// write lets the polling thread see the new one.
        /// </summary>
        protected override void Update() => Volatile.Write(ref Frames, Frames + 1);
    }
}
