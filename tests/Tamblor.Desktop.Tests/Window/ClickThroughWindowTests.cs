/*
 * Checks the path from a window pixel through the letterbox to a button and back to the drawn
 * frame. Both tests build the same small scene and count its clicks: one hits the button and
 * compares colours before and after, the other clicks where nothing should respond. Points are
 * given in canvas units of 1080 by 1920 and converted with the letterbox, except where a bar is
 * aimed at directly in window pixels.
 */
using System.Numerics;
using Tamblor.Desktop.Hosting;
using Tamblor.Engine;
using Tamblor.Engine.UI;

namespace Tamblor.Desktop.Tests.Window;

/// <summary>
/// A known scene in a window whose shape forces bars at the sides: a red canvas and a blue button that turns
/// the canvas green. Clicks arrive as window pixels, so they pass through the letterbox mapping.
/// </summary>
[Collection(WindowCollection.Name)]
public class ClickThroughWindowTests
{
    private static readonly Color Red = new(220, 30, 40);
    private static readonly Color Green = new(30, 180, 60);
    private static readonly Color Blue = new(20, 60, 230);
    /// <summary>
    /// In canvas units. With a size of 300 by 200, the button covers 610 to 910 across and 1300 to
    /// 1500 along the other axis.
    /// </summary>
    private static readonly Vector2 ButtonCentre = new(760f, 1400f);
    /// <summary>
    /// Height is the limit: 900 / 1920 gives a scale of 0.46875, so the canvas is 506.25 pixels
    /// wide and a bar of about 97 remains on each side.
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

            // Click returns the window pixel it hit, so the colour checks below sample the very
            // point that was clicked.
            var pixel = session.Click(ButtonCentre);
            Assert.True(session.FramesUntil(() => scene.Clicks > 0, 10), "The button was not clicked.");
            session.Frames(15);
            var after = session.Capture("click-after");

            // Checked after the extra frames, so a click that fired twice would be noticed.
            Assert.Equal(1, scene.Clicks);
            var box = session.Host.Letterbox;
            // Centred across the canvas but well clear of the button, which begins at 1300.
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

            // Lands at 560 across, 50 units outside the button's edge at 610.
            session.Click(ButtonCentre + new Vector2(-200f, 0f));
            session.ClickWindowPixel(new Vector2(box.Offset.X / 2f, box.ToWindow(ButtonCentre).Y));
            // A point right of the canvas at the button's height: inside the button only if the bars were ignored.
            session.ClickWindowPixel(new Vector2(box.Offset.X + 1080f * box.Scale + box.Offset.X / 2f, box.ToWindow(ButtonCentre).Y));
            // Gives a wrongly accepted click time to be handled before the count is read.
            session.Frames(5);

            Assert.Equal(0, scene.Clicks);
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
            // The child's position is relative to the canvas centre, so the button sits at (220,
            // 440) from it.
            var buttonObject = new GameObject(game, "Button", canvas) { LocalPosition = ButtonCentre - new Vector2(540f, 960f), Size = new Vector2(300f, 200f) };
            var face = buttonObject.AddComponent<Image>();
            face.Shape = ShapeKind.RoundedRectangle;
            face.Color = Blue;
            var button = buttonObject.AddComponent<Button>();
            button.OnClick += () =>
            {
                scene.Clicks++;
                background.Color = Green;
            };
        }
        return scene;
    }

    /// <summary>
    /// A class, so the click handler and the test share one counter after the scene is built.
    /// </summary>
    private sealed class TestScene
    {
        public int Clicks { get; set; }
    }
}
