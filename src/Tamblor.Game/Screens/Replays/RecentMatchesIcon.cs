/*
 * Draws the replay picture from three white shapes added to the given node, with offsets and sizes
 * taken from the size argument so that it scales as a whole.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Replays;

/// <summary>The menu entry's picture: a play mark inside a ring that turns back, for matches played again.</summary>
public static class RecentMatchesIcon
{
    public static readonly Color Face = new(214, 96, 40);

    public static void Draw(GameObject node, float size)
    {
        var ring = Shape(node, "Ring", Vector2.Zero, new Vector2(size), Color.White, ShapeKind.Ring);
        ring.RingThickness = size * 0.12f;
        ring.FillMethod = FillMethod.Radial;
        // Leaves 18% of the ring open, about 65 degrees. At size 100 the arrow's centre is 49
        // units from the middle, close to the outer edge.
        ring.FillAmount = 0.82f;
        var arrow = Shape(node, "Arrow", new Vector2(-size * 0.28f, -size * 0.4f), new Vector2(size * 0.3f), Color.White, ShapeKind.Polygon);
        arrow.Sides = 3;
        arrow.GameObject.Rotation = -30f;
        var play = Shape(node, "Play", new Vector2(size * 0.05f, 0f), new Vector2(size * 0.48f), Color.White, ShapeKind.Polygon);
        play.Sides = 3;
        play.GameObject.Rotation = -90f;
    }
}
