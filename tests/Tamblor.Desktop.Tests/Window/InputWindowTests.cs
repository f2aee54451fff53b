/*
 * Drives a window host with injected mouse and keyboard input, then checks what the game received
 * and which pixels it drew. Tests set up a scene through BuildScene, or a pad of their own for
 * dragging, and run a few frames before acting. Input is sampled frame by frame, so frames also
 * have to run between an action and its check. Window positions come from the host's Letterbox,
 * which must be read again after a size change.
 */
using System.Numerics;
using Tamblor.Desktop.Hosting;
using Tamblor.Engine;
using Tamblor.Engine.UI;

namespace Tamblor.Desktop.Tests.Window;

/// <summary>
/// A known scene in a window whose shape forces bars at the sides: a red canvas and a blue button that turns
/// the canvas green. Clicks arrive as window pixels, so they pass through the letterbox mapping; keys arrive
/// through Raylib's keyboard state.
/// </summary>
[Collection(WindowCollection.Name)]
public class InputWindowTests
{
    private static readonly Color Red = new(220, 30, 40);
    private static readonly Color Green = new(30, 180, 60);
    private static readonly Color Blue = new(20, 60, 230);
    private static readonly Vector2 ButtonCentre = new(760f, 1400f);
    /// <summary>
    /// At 700 x 900 the height limits the scale: 900 / 1920 = 0.46875, so the canvas is about 506
    /// pixels wide and a bar of about 97 pixels remains on each side.
    /// </summary>
    private static readonly WindowSettings Settings = new() { Width = 700, Height = 900 };

    [WindowFact]
    public void AClickOnTheButtonRunsItAndTheNextFrameShowsIt()
    {
        WindowSession.Run(Settings, session =>
        {
            var scene = BuildScene(session.Game);
            session.Frames(3);
            var before = session.Capture("click-before");

            // Click takes a canvas point and returns the window pixel it used, about (453, 656)
            // here, which is sampled again below to check the button's face.
            var pixel = session.Click(ButtonCentre);
            Assert.True(session.FramesUntil(() => scene.Clicks > 0, 10), "The button was not clicked.");
            session.Frames(15);
            var after = session.Capture("click-after");

            Assert.Equal(1, scene.Clicks);
            var box = session.Host.Letterbox;
            var canvasCentre = box.ToWindow(new Vector2(540f, 700f));
            var bar = new Vector2(box.Offset.X / 2f, 450f);
            before.AssertColour(canvasCentre, Red);
            before.AssertColour(pixel, Blue);
            before.AssertColour(bar, Settings.BarColor);
            after.AssertColour(canvasCentre, Green);
            after.AssertColour(pixel, Blue);
            after.AssertColour(bar, Settings.BarColor);
            Assert.Equal(700, after.Width);
            Assert.Equal(900, after.Height);
        });
    }

    [WindowFact]
    public void ClicksBesideTheButtonOrOnTheBarsDoNothing()
    {
        WindowSession.Run(Settings, session =>
        {
            var scene = BuildScene(session.Game);
            session.Frames(2);
            var box = session.Host.Letterbox;

            // The button spans canvas x 610 to 910, so 200 left of its centre is x 560, on the
            // canvas but 50 units short of the button.
            session.Click(ButtonCentre + new Vector2(-200f, 0f));
            session.ClickWindowPixel(new Vector2(box.Offset.X / 2f, box.ToWindow(ButtonCentre).Y));
            // A point right of the canvas at the button's height: inside the button only if the bars were ignored.
            session.ClickWindowPixel(new Vector2(box.Offset.X + 1080f * box.Scale + box.Offset.X / 2f, box.ToWindow(ButtonCentre).Y));
            session.Frames(5);

            Assert.Equal(0, scene.Clicks);
        });
    }

    [WindowFact]
    public void AfterAResizeTheCanvasRefitsAndClicksStillLand()
    {
        WindowSession.Run(Settings, session =>
        {
            var scene = BuildScene(session.Game);
            session.Frames(2);

            Raylib_cs.Raylib.SetWindowSize(900, 600);
            // The new size may take several frames to reach the host, so the letterbox is read
            // only once both dimensions match; an earlier one would map the click with the old
            // scale.
            Assert.True(session.FramesUntil(() => session.Host.WindowWidth == 900 && session.Host.WindowHeight == 600, 60), "The window did not take its new size.");
            var box = session.Host.Letterbox;
            session.Click(ButtonCentre);
            session.Frames(15);
            var shot = session.Capture("click-resized");

            Assert.Equal(1, scene.Clicks);
            // Height limits the scale again: 600 / 1920 = 0.3125, which leaves a canvas 337.5
            // pixels wide and bars of about 281 pixels.
            Assert.Equal(600f / 1920f, box.Scale, 4);
            shot.AssertColour(box.ToWindow(new Vector2(540f, 700f)), Green);
            shot.AssertColour(new Vector2(box.Offset.X / 2f, 300f), Settings.BarColor);
            shot.AssertColour(new Vector2(900f - box.Offset.X / 2f, 300f), Settings.BarColor);
        });
    }

    [WindowFact]
    public void KeysReachTheGameEscapeIsTheBackKeyAndQuitClosesTheWindow()
    {
        WindowSession.Run(Settings, session =>
        {
            BuildScene(session.Game);
            var backPresses = 0;
            session.Game.Input.BackPressed += () => backPresses++;
            var seen = new List<Key>();
            using (session.Game.Enter())
            {
                new GameObject(session.Game, "KeyWatcher").AddComponent<KeyWatcher>().Seen = seen;
            }
            session.Frames(2);

            // Q is outside KeyWatcher.Watched, so its tap adds no entry to seen, while Escape must
            // both raise BackPressed and be seen as a key.
            foreach (var key in new[] { Raylib_cs.KeyboardKey.Escape, Raylib_cs.KeyboardKey.Three, Raylib_cs.KeyboardKey.Enter, Raylib_cs.KeyboardKey.Q })
            {
                session.TapKey(key);
            }
            session.Frames(3);

            Assert.Equal(1, backPresses);
            Assert.Equal([Key.Escape, Key.Digit3, Key.Enter], seen);
            // Raylib's default exit key is Escape, so this shows that the earlier tap did not
            // close the window; the Quit call below does.
            Assert.False(session.Host.ShouldClose);
            using (session.Game.Enter())
            {
                session.Game.Quit();
            }
            Assert.True(session.Host.ShouldClose);
        });
    }

    [WindowFact]
    public void DragsAndTheWheelReachTheObjectUnderThePointer()
    {
        WindowSession.Run(Settings, session =>
        {
            var box = session.Host.Letterbox;
            DragRecorder recorder;
            using (session.Game.Enter())
            {
                var pad = new GameObject(session.Game, "Pad") { LocalPosition = new Vector2(540f, 600f), Size = new Vector2(800f, 400f) };
                recorder = pad.AddComponent<DragRecorder>();
            }
            session.Frames(2);

            // Both ends of the drag lie on the pad, which spans x 140 to 940 and y 400 to 800. A
            // frame runs after the press and another after the move, so the host samples them as
            // separate states and sees a drag of (200, 40).
            InjectedInput.MoveMouse(box.ToWindow(new Vector2(300f, 600f)));
            InjectedInput.PressMouse();
            session.Frames(1);
            InjectedInput.MoveMouse(box.ToWindow(new Vector2(500f, 640f)));
            session.Frames(1);
            InjectedInput.ReleaseMouse();
            session.Frames(1);
            InjectedInput.TurnWheel(-2);
            session.Frames(2);

            // Injected positions are whole window pixels, each worth about two canvas units here.
            Assert.InRange(recorder.Dragged.X, 200f - 2.5f, 200f + 2.5f);
            // Rounding shifts each end by up to half a pixel, so the distance can be off by one
            // pixel, 1 / 0.46875 = 2.13 canvas units, which fits within 2.5.
            Assert.InRange(recorder.Dragged.Y, 40f - 2.5f, 40f + 2.5f);
            Assert.Equal(1, recorder.DragsEnded);
            Assert.Equal([-2f], recorder.Scrolls);
        });
    }

    private static TestScene BuildScene(GameInstance game)
    {
        var scene = new TestScene();
        using (game.Enter())
        {
            var canvas = new GameObject(game, "Canvas") { LocalPosition = new Vector2(540f, 960f), Size = new Vector2(1080f, 1920f) };
            var background = canvas.AddComponent<Image>();
            background.Color = Red;
            // LocalPosition is relative to the parent, so the canvas centre is subtracted: (760,
            // 1400) becomes (220, 440).
            var buttonObject = new GameObject(game, "Button", canvas) { LocalPosition = ButtonCentre - new Vector2(540f, 960f), Size = new Vector2(300f, 200f) };
            var face = buttonObject.AddComponent<Image>();
            face.Shape = ShapeKind.RoundedRectangle;
            face.Color = Blue;
            var button = buttonObject.AddComponent<Button>();
            button.OnClick += () =>
            {
                // The count reveals a repeated click, which the colour cannot, since the
                // background stays green after the first.
                scene.Clicks++;
                background.Color = Green;
            };
        }
        return scene;
    }

    private sealed class TestScene
    {
        public int Clicks { get; set; }
    }

    private sealed class DragRecorder : Component, IPointerTarget, IDragHandler
    {
        public Vector2 Dragged { get; private set; }

        public int DragsEnded { get; private set; }

        public List<float> Scrolls { get; } = [];

        public bool BlocksPointer => true;

        /// <summary>
        /// Sums the deltas, so the total covers the whole drag however many frames it was split
        /// over.
        /// </summary>
        public void OnDrag(Vector2 canvasDelta) => Dragged += canvasDelta;

        public void OnEndDrag() => DragsEnded++;

        public void OnScroll(float amount) => Scrolls.Add(amount);
    }

    private sealed class KeyWatcher : Component
    {
        private static readonly Key[] Watched = [Key.Escape, Key.Digit3, Key.Enter];

        public List<Key> Seen { get; set; } = [];

        protected override void Update()
        {
            // Keys that go down in the same frame are added in the order of Watched, not in the
            // order of pressing.
            foreach (var key in Watched)
            {
                if (Game.Input.GetKeyDown(key))
                {
                    Seen.Add(key);
                }
            }
        }
    }
}
