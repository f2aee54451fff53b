/*
 * Draws a two-by-two board of white rounded tiles, each with a coloured disc on it, scaled from
 * one size value.
 */
using System.Numerics;
using Tamblor.Engine;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.PassAndPlay;

/// <summary>The menu entry's picture: the four seat colours of one board, shared round a table.</summary>
public static class PassAndPlayIcon
{
    public static readonly Color Face = new(0, 150, 136);

    private static readonly Color[] Quarters = [new(0, 157, 255), new(250, 62, 58), new(234, 242, 5), new(71, 196, 49)];

    public static void Draw(GameObject node, float size)
    {
        var cell = size * 0.44f;
        var gap = size * 0.26f;
        for (var i = 0; i < Quarters.Length; i++)
        {
            // The index picks column by parity and row by half. At size 100 the tiles are 44 wide
            // with centres 26 from the middle, leaving 8 between neighbours and 2 at the edge.
            var at = new Vector2(i % 2 == 0 ? -gap : gap, i < 2 ? -gap : gap);
            Shape(node, $"Quarter{i}", at, new Vector2(cell), Color.White, radius: cell * 0.28f);
            Shape(node, $"Pawn{i}", at, new Vector2(cell * 0.62f), Quarters[i], Tamblor.Engine.UI.ShapeKind.Circle);
        }
    }
}
