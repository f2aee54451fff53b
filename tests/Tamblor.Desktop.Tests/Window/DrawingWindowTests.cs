using System.Numerics;
using Tamblor.Desktop.Hosting;
using Tamblor.Engine;
using Tamblor.Engine.UI;

namespace Tamblor.Desktop.Tests.Window;

/// <summary>
/// A gallery of the engine's primitives drawn by the window host, checked at pixels that only come out right
/// when fills, rotation, clipping, textures and text alignment are drawn as the engine describes them.
/// </summary>
[Collection(WindowCollection.Name)]
public class DrawingWindowTests
{
    private static readonly Color Background = new(40, 40, 46);
    private static readonly Color Red = new(230, 40, 40);
    private static readonly Color Green = new(40, 200, 60);
    private static readonly Color Blue = new(40, 90, 240);
    private static readonly Color Yellow = new(250, 210, 30);
    private static readonly Color Orange = new(250, 140, 20);

    [WindowFact]
    public void PrimitivesLandWhereTheEngineSaysTheyDo()
    {
        WindowSession.Run(new WindowSettings(), session =>
        {
            BuildGallery(session.Game);
            session.Frames(3);
            var shot = session.Capture("drawing-gallery");
            var box = session.Host.Letterbox;
            void Expect(float x, float y, Color colour, int tolerance = 8) => shot.AssertColour(box.ToWindow(new Vector2(x, y)), colour, tolerance);

            // A quarter radial fill is the quarter clockwise from the top: top right.
            Expect(180 + 60, 200 - 60, Red);
            Expect(180 - 60, 200 - 60, Background);
            Expect(180 + 60, 200 + 60, Background);
            // A half horizontal fill keeps the left half.
            Expect(540 - 60, 200, Green);
            Expect(540 + 60, 200, Background);
            // A square turned 45° is a diamond: its top point reaches past the square's edge, its corner box is empty.
            Expect(900, 200 - 125, Blue);
            Expect(900 - 90, 200 - 90, Background);
            // Three quarters of a ring leave the top-left quarter and the hole empty.
            Expect(180 + 105, 560, Yellow);
            Expect(180, 560 + 105, Yellow);
            Expect(180 - 74, 560 - 74, Background);
            Expect(180, 560, Background);
            // A clipping parent cuts its child at its own edge.
            Expect(540 + 150, 900, Orange);
            Expect(540 + 300, 900, Background);
            // Each corner of a 2 x 2 texture shows its own pixel.
            Expect(540 - 180, 1250 - 180, Red, 40);
            Expect(540 + 180, 1250 + 180, Color.White, 40);

            // Text drawn where it was measured: left-aligned starts at the box's left, right-aligned ends at its right.
            var (left, _) = BrightExtent(shot, box, 1590f);
            var (_, right) = BrightExtent(shot, box, 1710f);
            Assert.InRange(left, 90f - 4f, 90f + 14f);
            Assert.InRange(right, 990f - 14f, 990f + 4f);
        });
    }

    private static void BuildGallery(GameInstance game)
    {
        using var scope = game.Enter();
        var canvas = new GameObject(game, "Canvas") { LocalPosition = new Vector2(540f, 960f), Size = new Vector2(1080f, 1920f) };
        canvas.AddComponent<Image>().Color = Background;
        var origin = new Vector2(540f, 960f);

        Image Shape(string name, float x, float y, Vector2 size, ShapeKind kind, Color colour, GameObject? parent = null)
        {
            var owner = parent ?? canvas;
            var at = new Vector2(x, y) - (parent is null ? origin : parent.WorldPosition);
            var image = new GameObject(game, name, owner) { LocalPosition = at, Size = size }.AddComponent<Image>();
            image.Shape = kind;
            image.Color = colour;
            return image;
        }

        var pie = Shape("Pie", 180, 200, new Vector2(240f), ShapeKind.Circle, Red);
        pie.FillMethod = FillMethod.Radial;
        pie.FillAmount = 0.25f;
        var bar = Shape("Bar", 540, 200, new Vector2(240f, 160f), ShapeKind.Rectangle, Green);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.5f;
        Shape("Diamond", 900, 200, new Vector2(200f), ShapeKind.Rectangle, Blue).GameObject.Rotation = 45f;

        var ring = Shape("Ring", 180, 560, new Vector2(240f), ShapeKind.Ring, Yellow);
        ring.RingThickness = 30f;
        ring.FillMethod = FillMethod.Radial;
        ring.FillAmount = 0.75f;
        var hexagon = Shape("Hexagon", 540, 560, new Vector2(240f), ShapeKind.Polygon, Color.White);
        hexagon.Sides = 6;
        hexagon.Outline = true;
        hexagon.LineWidth = 12f;
        var card = Shape("Card", 900, 560, new Vector2(240f, 160f), ShapeKind.RoundedRectangle, new Color(220, 60, 200));
        card.Outline = true;
        card.LineWidth = 10f;
        card.CornerRadius = 40f;
        card.GameObject.Rotation = 20f;

        var window = new GameObject(game, "Clip", canvas) { LocalPosition = new Vector2(540f, 900f) - origin, Size = new Vector2(400f, 200f) };
        window.AddComponent<ClipChildren>();
        Shape("Wide", 540, 900, new Vector2(800f, 100f), ShapeKind.Rectangle, Orange, window);

        var checker = new Texture(2, 2);
        checker.SetPixel(0, 0, Red);
        checker.SetPixel(1, 0, Green);
        checker.SetPixel(0, 1, Blue);
        checker.SetPixel(1, 1, Color.White);
        checker.MarkChanged();
        Shape("Checker", 540, 1250, new Vector2(400f), ShapeKind.Texture, Color.White).Texture = checker;

        Label(canvas, "Left", new Vector2(540f, 1590f) - origin, TextAlign.Left, 0f);
        Label(canvas, "Right", new Vector2(540f, 1710f) - origin, TextAlign.Right, 0f);
        var symbols = Label(canvas, "Symbols", new Vector2(540f, 1830f) - origin, TextAlign.Center, 6f);
        symbols.Content = "₹ 1 000 • 3 × 2 … ✓ ★ é ü";
        symbols.Bold = false;
    }

    private static Text Label(GameObject canvas, string name, Vector2 at, TextAlign align, float rotation)
    {
        var node = new GameObject(canvas.Game, name, canvas) { LocalPosition = at, Size = new Vector2(900f, 100f), Rotation = rotation };
        var text = node.AddComponent<Text>();
        text.Content = "HTamblorH";
        text.FontSize = 70f;
        text.Bold = true;
        text.Align = align;
        text.Color = Color.White;
        return text;
    }

    /// <summary>The canvas x of the leftmost and rightmost bright pixels in a text line centred at <paramref name="canvasY"/>.</summary>
    private static (float Left, float Right) BrightExtent(Screenshot shot, Letterbox box, float canvasY)
    {
        var top = (int)box.ToWindow(new Vector2(0f, canvasY - 40f)).Y;
        var bottom = (int)box.ToWindow(new Vector2(0f, canvasY + 40f)).Y;
        int min = int.MaxValue, max = int.MinValue;
        for (var y = top; y <= bottom; y++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                if (shot.At(x, y).R > 150)
                {
                    min = Math.Min(min, x);
                    max = Math.Max(max, x + 1);
                }
            }
        }
        Assert.True(min <= max, $"No text was drawn near canvas y {canvasY}.");
        return (box.ToCanvas(new Vector2(min, 0f)).X, box.ToCanvas(new Vector2(max, 0f)).X);
    }

    private sealed class ClipChildren : Component, IClipsChildren;
}
