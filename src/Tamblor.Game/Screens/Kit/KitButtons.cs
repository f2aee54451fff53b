/*
 * Assembles buttons from flat shapes laid over one another: a darker copy of the face set slightly
 * lower, the face itself, then the symbol or label. The Button component goes on the parent node
 * once its shapes are there, and gets the tap sound. Callers attach their own click handlers.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Kit;

/// <summary>The raised buttons of the table, matchmaking and board screens: round symbol buttons and pills.</summary>
public static class KitButtons
{
    /// <summary>A round button with a minus, a plus or a left arrow on it.</summary>
    public static Button SymbolButton(GameObject parent, string name, Vector2 position, float size, Color color, char symbol)
    {
        var node = Node(parent, name, position, new Vector2(size));
        Shape(node, "Shadow", new Vector2(0f, 7f), new Vector2(size), Darker(color, 0.6f), ShapeKind.Circle);
        Shape(node, "Face", Vector2.Zero, new Vector2(size), color, ShapeKind.Circle);
        // The symbol scales with the button: at size 100 the bar is 46 by 12, and the plus reuses
        // it with the sides swapped for its upright.
        var bar = new Vector2(size * 0.46f, size * 0.12f);
        switch (symbol)
        {
            case '-':
                Shape(node, "Bar", Vector2.Zero, bar, KitPalette.White, radius: bar.Y / 2f);
                break;
            case '+':
                Shape(node, "Bar", Vector2.Zero, bar, KitPalette.White, radius: bar.Y / 2f);
                Shape(node, "Upright", Vector2.Zero, new Vector2(bar.Y, bar.X), KitPalette.White, radius: bar.Y / 2f);
                break;
            // Every symbol other than minus and plus ends up as the arrow, a triangle turned to
            // point left.
            default:
                var arrow = Shape(node, "Arrow", new Vector2(-size * 0.04f, 0f), new Vector2(size * 0.42f), KitPalette.White, ShapeKind.Polygon);
                arrow.Sides = 3;
                arrow.GameObject.Rotation = 90f;
                break;
        }
        var button = node.AddComponent<Button>();
        button.ClickSound = KitSounds.Tap;
        return button;
    }

    /// <summary>A rounded button with a darker lower edge and a centred label.</summary>
    public static Button Pill(GameObject parent, string name, Vector2 position, Vector2 size, string label, Color color, float fontSize)
    {
        var node = Node(parent, name, position, size);
        var radius = size.Y / 2f;
        // The edge shows 10 units below the given size whatever the height, so leave room for it
        // under the button.
        Shape(node, "Edge", new Vector2(0f, 10f), size, Darker(color, 0.65f), radius: radius);
        Shape(node, "Face", Vector2.Zero, size, color, radius: radius);
        // The shine is shorter than the face so that it keeps clear of the round ends: a 390 by
        // 110 pill gets one of 324 by 28.6.
        Shape(node, "Shine", new Vector2(0f, -size.Y * 0.22f), new Vector2(size.X - size.Y * 0.6f, size.Y * 0.26f), new Color(255, 255, 255, 45), radius: size.Y * 0.13f);
        // The margins are fixed, so a pill must be wider than 60 and taller than 20 to leave its
        // label any room.
        Label(node, "Label", Vector2.Zero, new Vector2(size.X - 60f, size.Y - 20f), label, fontSize, KitPalette.White, bold: true);
        var button = node.AddComponent<Button>();
        button.ClickSound = KitSounds.Tap;
        return button;
    }
}
