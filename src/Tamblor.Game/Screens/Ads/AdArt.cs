/*
 * Builds advert pictures out of simple shapes under one square node. Draw lays down two faint
 * discs, then picks a private method by the picture's name, and that method adds its shapes as
 * children, with later ones meant to lie over earlier ones. Shape positions and sizes are
 * fractions of the size passed in, so the same picture serves the full-screen face at 640 and the
 * banner at 140. No state is kept between calls. The wheel is the one picture that carries its own
 * AdMotion.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Ads;

/// <summary>The pictures of the house adverts, drawn by code from the advert's picture name and colours.</summary>
public static class AdArt
{
    /// <summary>
    /// The wheel's coloured sectors use all four and the friends use the first three. Both index
    /// the array directly, so reordering it recolours both pictures and shortening it breaks them.
    /// </summary>
    private static readonly Color[] SeatColours = [new(229, 57, 53), new(30, 136, 229), new(67, 160, 71), new(253, 216, 53)];

    /// <summary>The picture, <paramref name="size"/> across, centred in a new node of <paramref name="parent"/>; returns the node.</summary>
    public static GameObject Draw(GameObject parent, string art, Vector2 position, float size, Color accent)
    {
        var root = Node(parent, "Art", position, new Vector2(size));
        Shape(root, "Halo", Vector2.Zero, new Vector2(size * 1.05f), new Color(255, 255, 255, 28), ShapeKind.Circle);
        Shape(root, "Disc", Vector2.Zero, new Vector2(size * 0.86f), new Color(255, 255, 255, 36), ShapeKind.Circle);
        switch (art)
        {
            case "coins":
                Coins(root, size);
                break;
            case "wheel":
                Wheel(root, size, accent);
                break;
            case "trophy":
                Trophy(root, size, accent);
                break;
            case "friends":
                Friends(root, size);
                break;
            // A name without its own case, such as an empty one or "Coins" with a capital, gets
            // the dice, so the advert still has a picture.
            default:
                Dice(root, size);
                break;
        }
        return root;
    }

    private static void Dice(GameObject root, float size)
    {
        Die(root, "DieLeft", new Vector2(-size * 0.17f, size * 0.06f), size * 0.38f, -14f, [1, 3, 5]);
        Die(root, "DieRight", new Vector2(size * 0.19f, -size * 0.08f), size * 0.38f, 12f, [0, 2, 3, 4, 6, 8]);
    }

    // Pips on a 3 × 3 grid, numbered 0 to 8 row by row.
    private static void Die(GameObject parent, string name, Vector2 position, float side, float rotation, int[] pips)
    {
        var die = Node(parent, name, position, new Vector2(side));
        // Shadow, face and pips are children of this node, so one rotation tilts the whole die.
        die.Rotation = rotation;
        Shape(die, "Shadow", new Vector2(0f, side * 0.07f), die.Size, new Color(0, 0, 0, 70), radius: side * 0.2f);
        Shape(die, "Face", Vector2.Zero, die.Size, Color.White, radius: side * 0.2f);
        Shape(die, "Shine", new Vector2(0f, -side * 0.3f), new Vector2(side * 0.7f, side * 0.18f), new Color(255, 255, 255, 120), radius: side * 0.09f);
        foreach (var pip in pips)
        {
            // The remainder gives the column and the quotient the row, both shifted to -1, 0 or 1
            // around the centre. Pip 5 has column 2 and row 1, so it sits at (0.28, 0) of the
            // side. Pip 9 would land 0.56 of the side from the centre, off the face, which ends at
            // 0.5.
            var at = new Vector2((pip % 3 - 1) * side * 0.28f, (pip / 3 - 1) * side * 0.28f);
            Shape(die, $"Pip{pip}", at, new Vector2(side * 0.17f), new Color(40, 30, 60), ShapeKind.Circle);
        }
    }

    private static void Coins(GameObject root, float size)
    {
        for (var i = 0; i < 4; i++)
        {
            // Each coin is 0.12 of the size high but only 0.07 away from the one before, so
            // neighbours overlap and read as a stack. The centres run from 0.22 for the first to
            // 0.01 for the fourth.
            var coin = Shape(root, $"Stack{i}", new Vector2(-size * 0.2f, size * 0.22f - i * size * 0.07f), new Vector2(size * 0.34f, size * 0.12f), KitPalette.CoinEdge, ShapeKind.RoundedRectangle, size * 0.06f);
            Shape(coin.GameObject, "Top", new Vector2(0f, -size * 0.015f), new Vector2(size * 0.32f, size * 0.08f), KitPalette.Gold, ShapeKind.RoundedRectangle, size * 0.04f);
        }
        KitArt.Coin(root, new Vector2(size * 0.13f, -size * 0.02f), size * 0.46f);
        KitArt.Star(root, "Sparkle", new Vector2(size * 0.33f, -size * 0.3f), size * 0.12f, Color.White);
    }

    private static void Wheel(GameObject root, float size, Color accent)
    {
        // Rim, sectors and hub hang from this node so that they turn together.
        var wheel = Node(root, "Wheel", Vector2.Zero, new Vector2(size * 0.7f));
        Shape(wheel, "Rim", Vector2.Zero, new Vector2(size * 0.74f), KitPalette.Gold, ShapeKind.Circle);
        for (var i = 0; i < 8; i++)
        {
            // Each sector is a full circle cut to an eighth by the radial fill, then turned by its
            // own multiple of 45 degrees, so eight of them close the wheel. The sector count,
            // 0.125 and 45 must change together. Even sectors take seat colours 0 to 3 (sector 6
            // gives 6 / 2 = 3) and odd ones are white.
            var sector = Shape(wheel, $"Sector{i}", Vector2.Zero, wheel.Size, i % 2 == 0 ? SeatColours[i / 2 % 4] : Color.White, ShapeKind.Circle);
            sector.FillMethod = FillMethod.Radial;
            sector.FillAmount = 0.125f;
            sector.GameObject.Rotation = i * 45f;
        }
        Shape(wheel, "Hub", Vector2.Zero, new Vector2(size * 0.14f), KitPalette.Gold, ShapeKind.Circle);
        // A spin other than zero makes AdMotion add to the rotation instead of swaying; 40 degrees
        // a second is a full turn in nine seconds.
        wheel.AddComponent<AdMotion>().spin = 40f;
        // The pointer belongs to the root, not the wheel, so it does not turn with the sectors.
        // Its centre, 0.38 of the size out, lies just past the rim's radius of 0.37.
        var pointer = Shape(root, "Pointer", new Vector2(0f, -size * 0.38f), new Vector2(size * 0.12f, size * 0.12f), accent, ShapeKind.Polygon);
        pointer.Sides = 3;
        pointer.GameObject.Rotation = 180f;
    }

    private static void Trophy(GameObject root, float size, Color accent)
    {
        var gold = KitPalette.Gold;
        var handle = Shape(root, "HandleLeft", new Vector2(-size * 0.2f, -size * 0.12f), new Vector2(size * 0.2f), gold, ShapeKind.Ring);
        handle.RingThickness = size * 0.04f;
        var right = Shape(root, "HandleRight", new Vector2(size * 0.2f, -size * 0.12f), new Vector2(size * 0.2f), gold, ShapeKind.Ring);
        right.RingThickness = size * 0.04f;
        // The cup comes after the handles to cover their inner parts: each ring spans 0.1 to 0.3
        // of the size from the middle, and the cup reaches 0.18.
        Shape(root, "Cup", new Vector2(0f, -size * 0.1f), new Vector2(size * 0.36f, size * 0.34f), gold, radius: size * 0.14f);
        Shape(root, "CupShine", new Vector2(-size * 0.08f, -size * 0.14f), new Vector2(size * 0.06f, size * 0.2f), new Color(255, 255, 255, 120), radius: size * 0.03f);
        // The parts overlap slightly so no gap shows: the cup ends at 0.07 of the size, the stem
        // runs from 0.05 to 0.17, and the base starts at 0.16.
        Shape(root, "Stem", new Vector2(0f, size * 0.11f), new Vector2(size * 0.08f, size * 0.12f), KitPalette.CoinEdge, ShapeKind.Rectangle);
        Shape(root, "Base", new Vector2(0f, size * 0.2f), new Vector2(size * 0.3f, size * 0.08f), accent, radius: size * 0.03f);
        KitArt.Star(root, "Star", new Vector2(0f, -size * 0.11f), size * 0.14f, Color.White);
    }

    private static void Friends(GameObject root, float size)
    {
        // Each entry is x and y as fractions of the size, then an index into SeatColours. The
        // middle friend comes last so that it stands in front of the other two.
        var seats = new[] { (-0.22f, 0.04f, 0), (0.22f, 0.04f, 1), (0f, -0.04f, 2) };
        foreach (var (x, y, colour) in seats)
        {
            var person = Node(root, $"Friend{colour}", new Vector2(size * x, size * y), new Vector2(size * 0.3f));
            Shape(person, "Body", new Vector2(0f, size * 0.14f), new Vector2(size * 0.28f, size * 0.22f), SeatColours[colour], radius: size * 0.11f);
            Shape(person, "Head", new Vector2(0f, -size * 0.04f), new Vector2(size * 0.17f), SeatColours[colour], ShapeKind.Circle);
            // The face is the seat colour moved 45 percent towards white: (229, 57, 53) becomes
            // (240, 146, 143).
            Shape(person, "Face", new Vector2(0f, -size * 0.04f), new Vector2(size * 0.12f), AdColours.Lighter(SeatColours[colour], 0.45f), ShapeKind.Circle);
        }
    }
}
