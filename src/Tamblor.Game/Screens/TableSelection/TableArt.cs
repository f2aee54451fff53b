/*
 * Builds the choice controls of the table and tournament screens out of plain shapes and labels.
 * ChoiceCard and ChoicePill each lay out a node around its own centre, with negative y pointing
 * up, and gather what marks the chosen state under one object. Both then go to Choice, which adds
 * the Toggle and gives it that object as its checkmark. Grouping the toggles and picking the
 * starting one is left to the caller.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.TableSelection;

/// <summary>The table screen's controls drawn by code: choice cards and choice pills.</summary>
public static class TableArt
{
    public static readonly Color Selected = KitPalette.Gold;
    public static readonly Color CardFace = new(250, 248, 255);
    /// <summary>
    /// White at alpha 34 of 255, about 13 percent, so a pill or panel tints the backdrop instead of
    /// hiding it.
    /// </summary>
    public static readonly Color Dim = new(255, 255, 255, 34);

    /// <summary>A card that toggles: a coloured band with a name, a short description, and a gold frame and tick while chosen.</summary>
    public static Toggle ChoiceCard(GameObject parent, string name, Vector2 position, Vector2 size, string title, string description, Color accent)
    {
        var node = Node(parent, name, position, size);
        Shape(node, "Shadow", new Vector2(0f, 10f), size, new Color(0, 0, 0, 90), radius: 36f);
        Shape(node, "Face", Vector2.Zero, size, CardFace, radius: 36f);
        var band = Shape(node, "Band", new Vector2(0f, -size.Y / 2f + 70f), new Vector2(size.X, 140f), accent, radius: 36f);
        // Squares off the band's lower rounded corners. On a card 330 high the band runs from -165
        // to -25 and this strip from -65 to -25; its height of 40 must not drop below the corner
        // radius of 36.
        Shape(node, "BandBase", new Vector2(0f, -size.Y / 2f + 120f), new Vector2(size.X, 40f), accent, ShapeKind.Rectangle);
        Label(band.GameObject, "Title", Vector2.Zero, new Vector2(size.X - 30f, 70f), title, 46f, KitPalette.White, bold: true);
        var text = Label(node, "Description", new Vector2(0f, 70f), new Vector2(size.X - 40f, size.Y - 180f), description, 30f, KitPalette.PanelText);
        text.Wrap = true;
        var chosen = Node(node, "Chosen", Vector2.Zero, size);
        var frame = Shape(chosen, "Frame", Vector2.Zero, size + new Vector2(20f), Selected, radius: 44f);
        frame.Outline = true;
        frame.LineWidth = 10f;
        var tick = Shape(chosen, "Tick", new Vector2(size.X / 2f - 10f, -size.Y / 2f + 10f), new Vector2(68f), KitPalette.Success, ShapeKind.Circle);
        Shape(tick.GameObject, "Ring", Vector2.Zero, new Vector2(68f), KitPalette.White, ShapeKind.Ring).RingThickness = 5f;
        Check(tick.GameObject, 32f);
        return Choice(node, chosen);
    }

    /// <summary>A rounded pill that toggles, lit gold while chosen.</summary>
    public static Toggle ChoicePill(GameObject parent, string name, Vector2 position, Vector2 size, string label)
    {
        var node = Node(parent, name, position, size);
        Shape(node, "Face", Vector2.Zero, size, Dim, radius: size.Y / 2f);
        // The lit face carries its own dark copy of the label, so showing or hiding this one
        // object swaps face and text colour together.
        var lit = Shape(node, "Chosen", Vector2.Zero, size, Selected, radius: size.Y / 2f);
        Label(lit.GameObject, "Label", Vector2.Zero, size - new Vector2(40f, 20f), label, 44f, KitPalette.PanelText, bold: true);
        Label(node, "Label", Vector2.Zero, size - new Vector2(40f, 20f), label, 44f, KitPalette.White, bold: true);
        // The white label was added after the lit face and would be drawn over it; moving the lit
        // face to the front covers that label while the pill is chosen.
        lit.GameObject.BringToFront();
        return Choice(node, lit.GameObject);
    }

    private static Toggle Choice(GameObject node, GameObject checkmark)
    {
        var toggle = node.AddComponent<Toggle>();
        toggle.Checkmark = checkmark;
        toggle.ClickSound = KitSounds.Tap;
        return toggle;
    }

    // A tick drawn as two rounded bars.
    private static void Check(GameObject parent, float size)
    {
        // Both bars are fractions of size: at 32 the short one is 14.4 by 5.12. The radius is half
        // the thickness, which rounds the ends fully.
        var shortArm = Shape(parent, "TickShort", new Vector2(-size * 0.22f, size * 0.1f), new Vector2(size * 0.45f, size * 0.16f), KitPalette.White, radius: size * 0.08f);
        shortArm.GameObject.Rotation = -45f;
        var longArm = Shape(parent, "TickLong", new Vector2(size * 0.14f, -size * 0.05f), new Vector2(size * 0.8f, size * 0.16f), KitPalette.White, radius: size * 0.08f);
        longArm.GameObject.Rotation = 50f;
    }
}
