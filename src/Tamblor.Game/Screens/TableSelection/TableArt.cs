using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Login;
using Tamblor.Game.Screens.Matchmaking;
using static Tamblor.Game.Screens.Login.Widgets;

namespace Tamblor.Game.Screens.TableSelection;

/// <summary>The table screen's controls drawn by code: choice cards, choice pills and round symbol buttons.</summary>
public static class TableArt
{
    public static readonly Color Selected = LoginPalette.Gold;
    public static readonly Color CardFace = new(250, 248, 255);
    public static readonly Color Dim = new(255, 255, 255, 34);

    /// <summary>A card that toggles: a coloured band with a name, a short description, and a gold frame and tick while chosen.</summary>
    public static Toggle ChoiceCard(GameObject parent, string name, Vector2 position, Vector2 size, string title, string description, Color accent)
    {
        var node = Node(parent, name, position, size);
        Shape(node, "Shadow", new Vector2(0f, 10f), size, new Color(0, 0, 0, 90), radius: 36f);
        Shape(node, "Face", Vector2.Zero, size, CardFace, radius: 36f);
        var band = Shape(node, "Band", new Vector2(0f, -size.Y / 2f + 70f), new Vector2(size.X, 140f), accent, radius: 36f);
        Shape(node, "BandBase", new Vector2(0f, -size.Y / 2f + 120f), new Vector2(size.X, 40f), accent, ShapeKind.Rectangle);
        Label(band.GameObject, "Title", Vector2.Zero, new Vector2(size.X - 30f, 70f), title, 46f, LoginPalette.White, bold: true);
        var text = Label(node, "Description", new Vector2(0f, 70f), new Vector2(size.X - 40f, size.Y - 180f), description, 30f, LoginPalette.PanelText);
        text.Wrap = true;
        var chosen = Node(node, "Chosen", Vector2.Zero, size);
        var frame = Shape(chosen, "Frame", Vector2.Zero, size + new Vector2(20f), Selected, radius: 44f);
        frame.Outline = true;
        frame.LineWidth = 10f;
        var tick = Shape(chosen, "Tick", new Vector2(size.X / 2f - 10f, -size.Y / 2f + 10f), new Vector2(68f), LoginPalette.Success, ShapeKind.Circle);
        Shape(tick.GameObject, "Ring", Vector2.Zero, new Vector2(68f), LoginPalette.White, ShapeKind.Ring).RingThickness = 5f;
        Check(tick.GameObject, 32f);
        return Choice(node, chosen);
    }

    /// <summary>A rounded pill that toggles, lit gold while chosen.</summary>
    public static Toggle ChoicePill(GameObject parent, string name, Vector2 position, Vector2 size, string label)
    {
        var node = Node(parent, name, position, size);
        Shape(node, "Face", Vector2.Zero, size, Dim, radius: size.Y / 2f);
        var lit = Shape(node, "Chosen", Vector2.Zero, size, Selected, radius: size.Y / 2f);
        Label(lit.GameObject, "Label", Vector2.Zero, size - new Vector2(40f, 20f), label, 44f, LoginPalette.PanelText, bold: true);
        Label(node, "Label", Vector2.Zero, size - new Vector2(40f, 20f), label, 44f, LoginPalette.White, bold: true);
        lit.GameObject.BringToFront();
        return Choice(node, lit.GameObject);
    }

    /// <summary>A round button with a minus, a plus or a left arrow on it.</summary>
    public static Button SymbolButton(GameObject parent, string name, Vector2 position, float size, Color color, char symbol)
    {
        var node = Node(parent, name, position, new Vector2(size));
        Shape(node, "Shadow", new Vector2(0f, 7f), new Vector2(size), Darker(color, 0.6f), ShapeKind.Circle);
        Shape(node, "Face", Vector2.Zero, new Vector2(size), color, ShapeKind.Circle);
        var bar = new Vector2(size * 0.46f, size * 0.12f);
        switch (symbol)
        {
            case '-':
                Shape(node, "Bar", Vector2.Zero, bar, LoginPalette.White, radius: bar.Y / 2f);
                break;
            case '+':
                Shape(node, "Bar", Vector2.Zero, bar, LoginPalette.White, radius: bar.Y / 2f);
                Shape(node, "Upright", Vector2.Zero, new Vector2(bar.Y, bar.X), LoginPalette.White, radius: bar.Y / 2f);
                break;
            default:
                var arrow = Shape(node, "Arrow", new Vector2(-size * 0.04f, 0f), new Vector2(size * 0.42f), LoginPalette.White, ShapeKind.Polygon);
                arrow.Sides = 3;
                arrow.GameObject.Rotation = 90f;
                break;
        }
        var button = node.AddComponent<Button>();
        button.ClickSound = LobbySounds.Tap;
        return button;
    }

    /// <summary>A rounded button with a darker lower edge and a centred label.</summary>
    public static Button Pill(GameObject parent, string name, Vector2 position, Vector2 size, string label, Color color, float fontSize)
    {
        var node = Node(parent, name, position, size);
        var radius = size.Y / 2f;
        Shape(node, "Edge", new Vector2(0f, 10f), size, Darker(color, 0.65f), radius: radius);
        Shape(node, "Face", Vector2.Zero, size, color, radius: radius);
        Shape(node, "Shine", new Vector2(0f, -size.Y * 0.22f), new Vector2(size.X - size.Y * 0.6f, size.Y * 0.26f), new Color(255, 255, 255, 45), radius: size.Y * 0.13f);
        Label(node, "Label", Vector2.Zero, new Vector2(size.X - 60f, size.Y - 20f), label, fontSize, LoginPalette.White, bold: true);
        var button = node.AddComponent<Button>();
        button.ClickSound = LobbySounds.Tap;
        return button;
    }

    private static Toggle Choice(GameObject node, GameObject checkmark)
    {
        var toggle = node.AddComponent<Toggle>();
        toggle.Checkmark = checkmark;
        toggle.ClickSound = LobbySounds.Tap;
        return toggle;
    }

    // A tick drawn as two rounded bars.
    private static void Check(GameObject parent, float size)
    {
        var shortArm = Shape(parent, "TickShort", new Vector2(-size * 0.22f, size * 0.1f), new Vector2(size * 0.45f, size * 0.16f), LoginPalette.White, radius: size * 0.08f);
        shortArm.GameObject.Rotation = -45f;
        var longArm = Shape(parent, "TickLong", new Vector2(size * 0.14f, -size * 0.05f), new Vector2(size * 0.8f, size * 0.16f), LoginPalette.White, radius: size * 0.08f);
        longArm.GameObject.Rotation = 50f;
    }
}
