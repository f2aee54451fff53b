/*
 * Holds the tournament screens' colours and draws their pictures from basic shapes, scaled to the
 * size passed in. The icon methods make a node at the position and add parts from back to front,
 * since later children cover earlier ones, so reordering the calls changes the picture. BusyPill
 * and Status are a pair: the first builds a button with a hidden-or-shown ring, the second finds
 * that ring and the label by name for the request code. Silhouette paints a texture pixel by
 * pixel, which Portrait takes as its starting picture.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Tournament;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Tournament;

/// <summary>The tournament screens' pictures made by code: the cup, the podium, the wallet, and busy buttons.</summary>
public static class TournamentArt
{
    public static readonly Color Accent = new(255, 176, 32);
    public static readonly Color Deep = new(38, 20, 88);
    /// <summary>
    /// White at alpha 30 of 255, so the backdrop shows through the card.
    /// </summary>
    public static readonly Color Card = new(255, 255, 255, 30);
    public static readonly Color Silver = new(196, 204, 222);
    public static readonly Color Bronze = new(214, 134, 72);
    public static readonly Color Leaderboard = new(0, 157, 255);
    public static readonly Color Rewards = new(156, 39, 176);
    public static readonly Color Payout = new(0, 168, 132);

    /// <summary>A gold cup with two handles on a stepped base, drawn inside a square of <paramref name="size"/>.</summary>
    public static GameObject Cup(GameObject parent, string name, Vector2 position, float size, Color? colour = null)
    {
        var gold = colour ?? KitPalette.Gold;
        var dark = Darker(gold, 0.78f);
        var root = Node(parent, name, position, new Vector2(size));
        // The parts are measured on a grid of 100 units and scaled by this factor: at size 300 it
        // is 3, and the bowl of 60 by 50 becomes 180 by 150.
        var s = size / 100f;
        foreach (var side in new[] { -1f, 1f })
        {
            // Each handle is a full ring from 13 to 47 units off centre. The bowl, added later and
            // 30 wide on each side, hides the inner part and leaves a curved handle.
            var handle = Shape(root, side < 0 ? "HandleLeft" : "HandleRight", new Vector2(side * 30f * s, -20f * s), new Vector2(34f * s), dark, ShapeKind.Ring);
            handle.RingThickness = 7f * s;
        }
        Shape(root, "Bowl", new Vector2(0f, -22f * s), new Vector2(60f * s, 50f * s), gold, radius: 24f * s);
        Shape(root, "Rim", new Vector2(0f, -44f * s), new Vector2(66f * s, 10f * s), dark, radius: 5f * s);
        Shape(root, "Shine", new Vector2(-14f * s, -24f * s), new Vector2(8f * s, 28f * s), new Color(255, 255, 255, 110), radius: 4f * s);
        // Stem, step and base overlap their neighbours by a unit or two (1 to 23, 22 to 34, 33 to
        // 47), so no gaps show at any scale.
        Shape(root, "Stem", new Vector2(0f, 12f * s), new Vector2(14f * s, 22f * s), dark, ShapeKind.Rectangle);
        Shape(root, "Step", new Vector2(0f, 28f * s), new Vector2(40f * s, 12f * s), gold, radius: 4f * s);
        Shape(root, "Base", new Vector2(0f, 40f * s), new Vector2(56f * s, 14f * s), dark, radius: 5f * s);
        KitArt.Star(root, "Star", new Vector2(0f, -22f * s), 24f * s, KitPalette.White);
        return root;
    }

    /// <summary>Three bars of a podium, the middle one highest.</summary>
    public static void PodiumIcon(GameObject parent, Vector2 position, float size, Color colour)
    {
        var root = Node(parent, "Podium", position, new Vector2(size));
        var w = size * 0.3f;
        // The three bars share a foot at 0.35 of the size below centre: 0.15 + 0.2, 0 + 0.35 and
        // 0.22 + 0.13. When changing a height, move the centre by half the difference.
        Shape(root, "Second", new Vector2(-w, size * 0.15f), new Vector2(w * 0.92f, size * 0.4f), colour, radius: size * 0.05f);
        Shape(root, "First", new Vector2(0f, 0f), new Vector2(w * 0.92f, size * 0.7f), colour, radius: size * 0.05f);
        Shape(root, "Third", new Vector2(w, size * 0.22f), new Vector2(w * 0.92f, size * 0.26f), colour, radius: size * 0.05f);
        KitArt.Star(root, "Star", new Vector2(0f, -size * 0.46f), size * 0.26f, colour);
    }

    /// <summary>A wallet with a coin peeking out.</summary>
    public static void WalletIcon(GameObject parent, Vector2 position, float size, Color colour)
    {
        var root = Node(parent, "Wallet", position, new Vector2(size));
        // Added before the body so that the body covers its lower part. The coin's centre is at
        // -0.26 of the size and the body's top at -0.2, so more than half of it shows.
        KitArt.Coin(root, new Vector2(size * 0.12f, -size * 0.26f), size * 0.42f);
        Shape(root, "Body", new Vector2(0f, size * 0.1f), new Vector2(size * 0.86f, size * 0.6f), colour, radius: size * 0.1f);
        Shape(root, "Clasp", new Vector2(size * 0.3f, size * 0.1f), new Vector2(size * 0.3f, size * 0.2f), Darker(colour, 0.8f), radius: size * 0.06f);
        Shape(root, "Stud", new Vector2(size * 0.3f, size * 0.1f), new Vector2(size * 0.09f), KitPalette.Gold, ShapeKind.Circle);
    }

    /// <summary>A gift box: the reward screen's picture.</summary>
    public static void GiftIcon(GameObject parent, Vector2 position, float size, Color colour)
    {
        var root = Node(parent, "Gift", position, new Vector2(size));
        Shape(root, "Box", new Vector2(0f, size * 0.14f), new Vector2(size * 0.72f, size * 0.52f), colour, radius: size * 0.06f);
        Shape(root, "Lid", new Vector2(0f, -size * 0.16f), new Vector2(size * 0.84f, size * 0.18f), Darker(colour, 0.85f), radius: size * 0.05f);
        // Runs from -0.29 to 0.41 of the size, slightly past the lid's top and the box's foot, so
        // it crosses both without a gap.
        Shape(root, "RibbonUp", new Vector2(0f, size * 0.06f), new Vector2(size * 0.14f, size * 0.7f), KitPalette.Gold, ShapeKind.Rectangle);
        foreach (var side in new[] { -1f, 1f })
        {
            // The two loops nearly meet at the middle, from 0.01 to 0.25 of the size on each side,
            // and their lower edge rests on the lid's top at -0.25.
            var bow = Shape(root, side < 0 ? "BowLeft" : "BowRight", new Vector2(side * size * 0.13f, -size * 0.33f), new Vector2(size * 0.24f, size * 0.16f), KitPalette.Gold, ShapeKind.Ring);
            bow.RingThickness = size * 0.05f;
        }
    }

    /// <summary>A pill whose label gives way to a turning ring while its request is under way.</summary>
    public static Button BusyPill(GameObject parent, string name, Vector2 position, Vector2 size, string label, Color colour, float fontSize = 44f)
    {
        var button = KitButtons.Pill(parent, name, position, size, label, colour, fontSize);
        // Adds the ring that Status later looks up inside the button by ButtonBusy.ProgressName; a
        // plain pill has not been given one.
        KitArt.BusyRing(button);
        return button;
    }

    /// <summary>The tournament screens' status wiring for a busy pill and its line.</summary>
    public static TournamentStatus Status(Button button, Text line) => new()
    {
        button = button,
        progress = button.GameObject.Find(ButtonBusy.ProgressName),
        label = button.GameObject.Find(ButtonBusy.LabelName),
        line = line,
    };

    /// <summary>A round picture frame: a coloured ring round the picture, which starts as a plain silhouette.</summary>
    public static Image Portrait(GameObject parent, string name, Vector2 position, float size, Color ring, Texture silhouette)
    {
        var frame = Shape(parent, name, position, new Vector2(size), ring, ShapeKind.Circle);
        // At 0.86 of the frame the picture leaves a ring 7 percent of the size wide: 129 inside
        // 150 gives 10.5 on each side. This inner image is what the caller gets, so a new texture
        // leaves the ring alone.
        var picture = Shape(frame.GameObject, "Picture", Vector2.Zero, new Vector2(size * 0.86f), Color.White, ShapeKind.Texture);
        picture.Texture = silhouette;
        return picture;
    }

    /// <summary>The picture of a player without a built-in avatar: a light head and shoulders on a violet disc.</summary>
    public static Texture Silhouette()
    {
        const int size = 128;
        var texture = new Texture(size, size);
        // Pixel indexes run from 0 to 127, so their middle is 63.5 and not 64; without the half
        // pixel the disc would sit off centre.
        var centre = new Vector2(size / 2f - 0.5f);
        var head = centre + new Vector2(0f, -size * 0.1f);
        // The shoulders are a circle centred on the disc's lower edge, so just its upper part
        // shows. Its top is near y 84 and the head ends near 75, which leaves a neck gap of about
        // 9 pixels.
        var shoulders = centre + new Vector2(0f, size * 0.5f);
        var disc = new Color(112, 100, 168);
        var figure = new Color(206, 200, 236);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x, y);
                // Coverage of the disc, fading over the last pixel of its radius: a distance of
                // 63.25 gives 0.75 and alpha 191, and 64 or more gives 0. This smooths the rim and
                // leaves the corners clear.
                var inside = Math.Clamp(size / 2f - Vector2.Distance(p, centre), 0f, 1f);
                var inFigure = Vector2.Distance(p, head) < size * 0.19f || Vector2.Distance(p, shoulders) < size * 0.34f;
                var c = inFigure ? figure : disc;
                // The figure takes its alpha from the disc as well, so shoulders that reach past
                // the rim are cut off by it.
                texture.SetPixel(x, y, new Color(c.R, c.G, c.B, (byte)(255 * inside)));
            }
        }
        // Called once after the loops, so the finished pixels are announced together rather than
        // one by one.
        texture.MarkChanged();
        return texture;
    }
}
