/*
 * Composes the start screens' pictures from plain shapes, labels and nodes, without image files.
 * Each method adds its objects under the given parent and returns the root or text a caller may
 * need, apart from the title, which returns nothing. Child positions are offsets from the parent's
 * centre with y growing downwards, and later shapes lie over earlier ones, so the order of the
 * calls is part of the drawing. Emblem, coin and ring scale with the size passed in.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using static Tamblor.Game.Screens.Login.Widgets;

namespace Tamblor.Game.Screens.Login;

/// <summary>The start screens' art made by code: backdrop, game emblem, coin badge and progress ring.</summary>
public static class LoginArt
{
    /// <summary>
    /// Indexed together with the places array in Emblem: top left, top right, bottom right, bottom
    /// left.
    /// </summary>
    private static readonly Color[] Quarters = [new(0, 157, 255), new(250, 62, 58), new(71, 196, 49), new(255, 202, 40)];

    /// <summary>A full-canvas backdrop: two tones and soft glows.</summary>
    public static GameObject Backdrop(GameObject parent)
    {
        var root = Node(parent, "Backdrop", new Vector2(540f, 960f), new Vector2(GameInstance.CanvasWidth, GameInstance.CanvasHeight));
        Shape(root, "Bottom", Vector2.Zero, root.Size, LoginPalette.BackgroundBottom, ShapeKind.Rectangle);
        // Centred 480 above the middle and 960 tall, so it covers the upper half, from -960 to 0,
        // over the full-size bottom colour.
        Shape(root, "Top", new Vector2(0, -480f), new Vector2(1080f, 960f), LoginPalette.BackgroundTop, ShapeKind.Rectangle);
        // Spans -130 to 130 in the average of both tones, turning the hard edge at 0 into two
        // softer steps.
        Shape(root, "Blend", new Vector2(0, 0f), new Vector2(1080f, 260f), Mix(LoginPalette.BackgroundTop, LoginPalette.BackgroundBottom), ShapeKind.Rectangle);
        Shape(root, "GlowA", new Vector2(-380f, -700f), new Vector2(620f), LoginPalette.Glow, ShapeKind.Circle);
        Shape(root, "GlowB", new Vector2(420f, -180f), new Vector2(480f), LoginPalette.Glow, ShapeKind.Circle);
        Shape(root, "GlowC", new Vector2(-300f, 700f), new Vector2(560f), new Color(60, 40, 140, 50), ShapeKind.Circle);
        return root;
    }

    /// <summary>The game's emblem: a small four-coloured board with a die on top, and the name beneath.</summary>
    public static GameObject Emblem(GameObject parent, Vector2 position, float size)
    {
        var root = Node(parent, "Emblem", position, new Vector2(size));
        Shape(root, "Shadow", new Vector2(0, size * 0.04f), new Vector2(size), new Color(0, 0, 0, 80), radius: size * 0.16f);
        Shape(root, "Frame", Vector2.Zero, new Vector2(size), LoginPalette.White, radius: size * 0.16f);
        var quarter = size * 0.42f;
        // Each quarter reaches from 0.025 to 0.445 of the size away from the centre lines. At size
        // 400 that is 10 to 178, leaving a gap of 20 between quarters and 22 to the frame's edge
        // at 200.
        var offset = size * 0.235f;
        Vector2[] places = [new(-offset, -offset), new(offset, -offset), new(offset, offset), new(-offset, offset)];
        for (var i = 0; i < 4; i++)
        {
            var q = Shape(root, $"Quarter{i}", places[i], new Vector2(quarter), Quarters[i], radius: size * 0.09f);
            Shape(q.GameObject, "Pocket", Vector2.Zero, new Vector2(quarter * 0.55f), LoginPalette.White, ShapeKind.Circle);
            // Pocket and pawn are children of the quarter, so a zero offset centres them in it.
            // The pawn repeats the quarter's colour to stand out on the white pocket.
            Shape(q.GameObject, "Pawn", Vector2.Zero, new Vector2(quarter * 0.32f), Quarters[i], ShapeKind.Circle);
        }
        var die = Shape(root, "Die", Vector2.Zero, new Vector2(size * 0.3f), LoginPalette.White, radius: size * 0.06f);
        // The pips are added as children of the die, so they tilt with it.
        die.GameObject.Rotation = 12f;
        var pip = size * 0.05f;
        var d = size * 0.075f;
        // Four corners and the centre make a five. A pip's outer edge lies at 0.1 of the size,
        // inside the die's half width of 0.15.
        foreach (var p in new[] { new Vector2(-d, -d), new Vector2(d, d), Vector2.Zero, new Vector2(d, -d), new Vector2(-d, d) })
        {
            Shape(die.GameObject, "Pip", p, new Vector2(pip), LoginPalette.PanelText, ShapeKind.Circle);
        }
        return root;
    }

    public static void Title(GameObject parent, Vector2 position)
    {
        // The shadow is added first and 8 units lower, so the gold title covers all but its lower
        // edge.
        Label(parent, "TitleShadow", position + new Vector2(0, 8f), new Vector2(900f, 170f), "TAMBLOR", 150f, new Color(0, 0, 0, 110), bold: true);
        Label(parent, "Title", position, new Vector2(900f, 170f), "TAMBLOR", 150f, LoginPalette.Gold, bold: true);
        Label(parent, "Subtitle", position + new Vector2(0, 115f), new Vector2(900f, 60f), "LUDO  •  ONLINE  •  FRIENDS", 40f, new Color(220, 210, 255), bold: true);
    }

    /// <summary>A gold coin with an amount beside it, on a dark pill; returns the amount's text.</summary>
    public static Text CoinBadge(GameObject parent, string name, Vector2 position)
    {
        var root = Node(parent, name, position, new Vector2(230f, 64f));
        // A radius of half the 64-unit height gives fully round ends.
        Shape(root, "Pill", Vector2.Zero, root.Size, new Color(0, 0, 0, 90), radius: 32f);
        // The coin spans -108 to -56 and the amount's box starts at -51, so they do not touch, and
        // the coin stays within the pill's left end at -115.
        Coin(root, new Vector2(-82f, 0f), 52f);
        return Label(root, "Amount", new Vector2(24f, 0f), new Vector2(150f, 56f), "", 36f, LoginPalette.Gold, bold: true);
    }

    /// <summary>
    /// The mark is a four-sided polygon in the edge colour, placed on a face four fifths as wide as
    /// the coin.
    /// </summary>
    public static GameObject Coin(GameObject parent, Vector2 position, float size)
    {
        var edge = Shape(parent, "Coin", position, new Vector2(size), LoginPalette.CoinEdge, ShapeKind.Circle);
        Shape(edge.GameObject, "Face", Vector2.Zero, new Vector2(size * 0.8f), LoginPalette.Gold, ShapeKind.Circle);
        Shape(edge.GameObject, "Mark", Vector2.Zero, new Vector2(size * 0.34f, size * 0.34f), LoginPalette.CoinEdge, ShapeKind.Polygon).Sides = 4;
        return edge.GameObject;
    }

    /// <summary>A ring with a bright arc that turns while shown.</summary>
    public static GameObject ProgressRing(GameObject parent, Vector2 position, float size)
    {
        var root = Node(parent, "Progress", position, new Vector2(size));
        var track = Shape(root, "Track", Vector2.Zero, new Vector2(size), new Color(255, 255, 255, 50), ShapeKind.Ring);
        track.RingThickness = size * 0.12f;
        var arc = Node(root, "Arc", Vector2.Zero, new Vector2(size));
        var image = arc.AddComponent<Image>();
        image.Shape = ShapeKind.Ring;
        // Same thickness as the track, so the arc lies exactly over it.
        image.RingThickness = size * 0.12f;
        image.Color = LoginPalette.Gold;
        image.FillMethod = FillMethod.Radial;
        // Fills 0.28 of the circle, about 101 degrees.
        image.FillAmount = 0.28f;
        image.RaycastTarget = false;
        // Only the arc carries the spinner; the track beneath stays still.
        arc.AddComponent<Spinner>();
        return root;
    }

    /// <summary>
    /// Averages each channel with the fraction dropped: 255 and 200 give 227. Half the sum of two
    /// channels never exceeds 255, so the cast to byte loses nothing more.
    /// </summary>
    private static Color Mix(Color a, Color b) => new((byte)((a.R + b.R) / 2), (byte)((a.G + b.G) / 2), (byte)((a.B + b.B) / 2));
}
