/*
 * Composes small pictures out of plain shapes under one new node, which each method returns so
 * that the caller can move or hide the whole picture. Measures are fractions of the height or size
 * passed in, so a picture scales without losing its proportions. Offsets are from the node's
 * centre, with y growing downwards, so a negative y lies higher. Later shapes cover earlier ones,
 * which makes the order of the Shape calls part of the drawing.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Menu;

/// <summary>The menu's small pictures drawn by code: pawns, a padlock, a robot and a gear.</summary>
public static class MenuIcons
{
    /// <summary>A pawn standing on <paramref name="position"/>'s centre: a head over a cone on a round base.</summary>
    public static GameObject Pawn(GameObject parent, string name, Vector2 position, float height, Color color)
    {
        // With a height of 100 the head reaches from -49 to -11, the body from -25 to 37 and the
        // base from 30 to 50, so the parts overlap without gaps and the base ends on the node's
        // lower edge.
        var pawn = Node(parent, name, position, new Vector2(height * 0.72f, height));
        var shade = Darker(color, 0.72f);
        Shape(pawn, "Base", new Vector2(0f, height * 0.4f), new Vector2(height * 0.72f, height * 0.2f), shade, radius: height * 0.1f);
        var body = Shape(pawn, "Body", new Vector2(0f, height * 0.06f), new Vector2(height * 0.62f, height * 0.62f), color, ShapeKind.Polygon);
        // Three sides turn the polygon into the triangle that stands for the cone.
        body.Sides = 3;
        Shape(pawn, "Collar", new Vector2(0f, -height * 0.12f), new Vector2(height * 0.36f, height * 0.1f), shade, radius: height * 0.05f);
        Shape(pawn, "Head", new Vector2(0f, -height * 0.3f), new Vector2(height * 0.38f), color, ShapeKind.Circle);
        Shape(pawn, "Shine", new Vector2(-height * 0.06f, -height * 0.35f), new Vector2(height * 0.1f), new Color(255, 255, 255, 150), ShapeKind.Circle);
        return pawn;
    }

    /// <summary>A closed padlock: a shackle above a body with a keyhole.</summary>
    public static GameObject Padlock(GameObject parent, Vector2 position, float size, Color color, Color hole)
    {
        var root = Node(parent, "Padlock", position, new Vector2(size));
        // Drawn before the body, which hides the ring's lower part: at size 100 the ring spans -48
        // to 8 and the body starts at -12, so only an arch remains visible.
        var shackle = Shape(root, "Shackle", new Vector2(0f, -size * 0.2f), new Vector2(size * 0.56f), color, ShapeKind.Ring);
        shackle.RingThickness = size * 0.11f;
        Shape(root, "Body", new Vector2(0f, size * 0.18f), new Vector2(size * 0.8f, size * 0.6f), color, radius: size * 0.12f);
        Shape(root, "Keyhole", new Vector2(0f, size * 0.12f), new Vector2(size * 0.16f), hole, ShapeKind.Circle);
        Shape(root, "KeySlot", new Vector2(0f, size * 0.22f), new Vector2(size * 0.07f, size * 0.2f), hole, radius: size * 0.035f);
        return root;
    }

    /// <summary>A friendly robot's head: antenna, face, eyes and a grille for a mouth.</summary>
    public static GameObject Robot(GameObject parent, Vector2 position, float size, Color color, Color features)
    {
        var root = Node(parent, "Robot", position, new Vector2(size));
        // The antenna's foot, at -0.26 of the size, meets the top edge of the head, so moving or
        // resizing the head means moving the antenna too.
        Shape(root, "Antenna", new Vector2(0f, -size * 0.36f), new Vector2(size * 0.06f, size * 0.2f), color, ShapeKind.Rectangle);
        Shape(root, "AntennaTip", new Vector2(0f, -size * 0.46f), new Vector2(size * 0.15f), color, ShapeKind.Circle);
        Shape(root, "LeftEar", new Vector2(-size * 0.44f, size * 0.06f), new Vector2(size * 0.1f, size * 0.26f), color, radius: size * 0.04f);
        Shape(root, "RightEar", new Vector2(size * 0.44f, size * 0.06f), new Vector2(size * 0.1f, size * 0.26f), color, radius: size * 0.04f);
        Shape(root, "Head", new Vector2(0f, size * 0.06f), new Vector2(size * 0.8f, size * 0.64f), color, radius: size * 0.16f);
        Shape(root, "LeftEye", new Vector2(-size * 0.17f, -size * 0.02f), new Vector2(size * 0.16f), features, ShapeKind.Circle);
        Shape(root, "RightEye", new Vector2(size * 0.17f, -size * 0.02f), new Vector2(size * 0.16f), features, ShapeKind.Circle);
        Shape(root, "Mouth", new Vector2(0f, size * 0.2f), new Vector2(size * 0.38f, size * 0.08f), features, radius: size * 0.04f);
        return root;
    }

    /// <summary>A cog wheel: eight teeth around a disc with a hole of <paramref name="hole"/>'s colour.</summary>
    public static GameObject Gear(GameObject parent, Vector2 position, float size, Color color, Color hole)
    {
        var root = Node(parent, "Gear", position, new Vector2(size));
        const int teeth = 8;
        for (var i = 0; i < teeth; i++)
        {
            // Spaces the teeth evenly over a full turn: 45 degrees apart, with tooth 0 pointing
            // right and tooth 2 pointing down.
            var angle = i * MathF.Tau / teeth;
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * size * 0.38f;
            var tooth = Shape(root, $"Tooth{i}", at, new Vector2(size * 0.26f, size * 0.24f), color, radius: size * 0.04f);
            // Rotation is in degrees and takes the opposite sign to the placement angle, so that
            // each tooth points outwards: tooth 1 sits at 45 degrees and is turned by -45.
            tooth.GameObject.Rotation = -i * 360f / teeth;
        }
        // The disc goes over the teeth and hides their inner ends. Its radius is 0.4 of the size
        // and the teeth reach 0.51, so about a tenth of the size sticks out.
        Shape(root, "Wheel", Vector2.Zero, new Vector2(size * 0.8f), color, ShapeKind.Circle);
        // Nothing is cut out; the hole is a painted disc, so its colour has to match whatever lies
        // behind the gear.
        Shape(root, "Hole", Vector2.Zero, new Vector2(size * 0.32f), hole, ShapeKind.Circle);
        return root;
    }
}
