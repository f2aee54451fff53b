/*
 * Draws a small wheel and a coin under the given node, both sized as fractions of size, then adds
 * a WheelAnimations to the node and hands it the two parts to move.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Wheel;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Wheel;

/// <summary>The menu entry's picture: a small wheel of eight colours with a coin in front, kept moving.</summary>
public static class WheelIcon
{
    public static readonly Color Face = new(124, 58, 237);

    public static void Draw(GameObject node, float size)
    {
        var wheel = Node(node, "MiniWheel", Vector2.Zero, new Vector2(size));
        Shape(wheel, "Rim", Vector2.Zero, new Vector2(size), WheelPalette.Rim, ShapeKind.Circle);
        for (var i = 0; i < WheelPalette.Sectors.Length; i++)
        {
            var slice = Shape(wheel, $"Slice{i}", Vector2.Zero, new Vector2(size * 0.86f), WheelPalette.Sectors[i], ShapeKind.Circle);
            slice.FillMethod = FillMethod.Radial;
            slice.FillAmount = 1f / WheelPalette.Sectors.Length;
            // Each slice is a whole circle filled to 1/8, or 45 degrees, and turned to its place:
            // slice 2 is at -90. The step is fixed, so the slices fit together only while the
            // palette holds eight colours.
            slice.GameObject.Rotation = -45f * i;
        }
        Shape(wheel, "Hub", Vector2.Zero, new Vector2(size * 0.22f), WheelPalette.Rim, ShapeKind.Circle);
        var coins = Node(node, "Coins", new Vector2(size * 0.34f, size * 0.3f), new Vector2(size * 0.44f));
        KitArt.Coin(coins, Vector2.Zero, size * 0.44f);
        var motion = node.AddComponent<WheelAnimations>();
        motion.Wheel = wheel;
        motion.Coins = coins;
        // The entry is small: the icon rises and shakes in proportion.
        motion.BobHeight = size * 0.08f;
        motion.ShakeDistance = size * 0.05f;
    }
}
