/*
 * Creates the nodes, shapes, texts and controls from which the screens are put together.
 * Everything goes through Node, which sets the parent, position and size; Shape and Label add one
 * visual to such a node, and the larger builders stack several of them and usually finish by
 * adding the interactive component. Children are placed from their parent's centre with y
 * downwards, and those added later lie over earlier ones, so the order of calls is the drawing
 * order. Click handlers and sounds are left to the caller.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;

namespace Tamblor.Game.Screens.Kit;

/// <summary>Small builders for the screen elements the start and menu screens are made of.</summary>
public static class Widgets
{
    public static GameObject Node(GameObject? parent, string name, Vector2 position, Vector2 size)
    {
        // A child joins its parent's game; without a parent the node is created from its name
        // alone.
        var node = parent is null ? new GameObject(name) : new GameObject(parent.Game, name, parent);
        node.LocalPosition = position;
        node.Size = size;
        return node;
    }

    public static Image Shape(GameObject parent, string name, Vector2 position, Vector2 size, Color color, ShapeKind shape = ShapeKind.RoundedRectangle, float radius = 24f)
    {
        var image = Node(parent, name, position, size).AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        image.CornerRadius = radius;
        // Shapes are decoration by default and let taps through. A caller that wants one to take
        // them must turn this back on, as PillButton does for its face.
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(GameObject parent, string name, Vector2 position, Vector2 size, string content, float fontSize, Color color, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var text = Node(parent, name, position, size).AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Align = align;
        // Lets a text too long for its box shrink, so fontSize is the largest size and the box
        // should be chosen with care.
        text.AutoShrink = true;
        return text;
    }

    /// <summary>A rounded button with a centred label and a darker lower edge; it shrinks while pressed. Its "Face" takes the taps.</summary>
    public static Button PillButton(GameObject parent, string name, Vector2 position, Vector2 size, string label, Color color, Color? textColor = null, float fontSize = 46f)
    {
        var node = Node(parent, name, position, size);
        Shape(node, "Shadow", new Vector2(0, 8), size, Darker(color, 0.7f), radius: size.Y / 2f);
        Shape(node, "Face", Vector2.Zero, size, color, radius: size.Y / 2f).RaycastTarget = true;
        // Narrower than the face by 0.6 of the height, which keeps the highlight off the rounded
        // ends.
        Shape(node, "Shine", new Vector2(0, -size.Y * 0.22f), new Vector2(size.X - size.Y * 0.6f, size.Y * 0.28f), new Color(255, 255, 255, 40), radius: size.Y * 0.14f);
        Label(node, "Label", Vector2.Zero, new Vector2(size.X - 60f, size.Y - 16f), label, fontSize, textColor ?? KitPalette.White, bold: true);
        return node.AddComponent<Button>();
    }

    /// <summary>A text button without a face, for links such as "Forgot password?".</summary>
    public static Button LinkButton(GameObject parent, string name, Vector2 position, Vector2 size, string label, Color color, float fontSize = 36f)
    {
        var node = Node(parent, name, position, size);
        var hit = node.AddComponent<Image>();
        // Fully transparent: the image is there to give the link a tap area of its whole size, not
        // to be seen.
        hit.Color = new Color(0, 0, 0, 0);
        Label(node, "Label", Vector2.Zero, size, label, fontSize, color, bold: true);
        return node.AddComponent<Button>();
    }

    /// <summary>A round close control with a cross.</summary>
    public static Button CloseButton(GameObject parent, Vector2 position)
    {
        // The disc is an image on the node itself, not a Shape child, so it keeps the engine's own
        // setting for taps.
        var node = Node(parent, "Close", position, new Vector2(96f));
        var face = node.AddComponent<Image>();
        face.Shape = ShapeKind.Circle;
        face.Color = KitPalette.Error;
        var bar1 = Shape(node, "Bar1", Vector2.Zero, new Vector2(52f, 12f), KitPalette.White, radius: 6f);
        bar1.GameObject.Rotation = 45f;
        var bar2 = Shape(node, "Bar2", Vector2.Zero, new Vector2(52f, 12f), KitPalette.White, radius: 6f);
        bar2.GameObject.Rotation = -45f;
        return node.AddComponent<Button>();
    }

    /// <summary>A labelled single-line text field.</summary>
    public static InputField Field(GameObject parent, string name, Vector2 position, float width, string caption, string placeholder, bool masked = false, InputContentType type = InputContentType.Standard)
    {
        // The caption is a sibling of the field, so hiding or moving the field leaves it behind.
        // It reaches 100 units above the field's centre (78 + 22), room that the layout must leave
        // free.
        Label(parent, name + "Caption", position + new Vector2(0, -78f), new Vector2(width, 44f), caption, 32f, KitPalette.MutedText, bold: true, align: TextAlign.Left);
        var node = Node(parent, name, position, new Vector2(width, 100f));
        var background = node.AddComponent<Image>();
        background.Shape = ShapeKind.RoundedRectangle;
        background.CornerRadius = 22f;
        background.Color = KitPalette.Field;
        var field = node.AddComponent<InputField>();
        field.Color = KitPalette.FieldText;
        field.FontSize = 40f;
        field.Placeholder = placeholder;
        field.PlaceholderColor = new Color(150, 144, 178);
        field.CaretColor = KitPalette.Link;
        field.Masked = masked;
        field.ContentType = type;
        // A default that callers may replace on the returned field.
        field.CharacterLimit = 100;
        return field;
    }

    /// <summary>A modal dialog: a dimmed backdrop that swallows taps, a white card with a title and a close control.</summary>
    public static (GameObject Root, GameObject Card, Button Close) Dialog(GameObject parent, string name, string title, float height)
    {
        // The root has a fixed place in its parent and spans the canvas, while the card and its
        // contents are laid out from the centre. The dialog is returned visible; callers that want
        // it hidden at first do that themselves.
        var root = Node(parent, name, new Vector2(540f, 960f), new Vector2(GameInstance.CanvasWidth, GameInstance.CanvasHeight));
        var backdrop = root.AddComponent<Image>();
        backdrop.Color = KitPalette.Backdrop;
        var card = Node(root, "Card", Vector2.Zero, new Vector2(920f, height));
        Shape(card, "Shadow", new Vector2(0, 14f), card.Size, new Color(0, 0, 0, 90), radius: 48f);
        Shape(card, "Face", Vector2.Zero, card.Size, KitPalette.Panel, radius: 48f);
        // A square-cornered strip behind the header's lower part. It hides the rounding there, so
        // the header meets the card in a straight line and only its upper corners stay round.
        Shape(card, "HeaderBase", new Vector2(0, -height / 2f + 115f), new Vector2(920f, 50f), KitPalette.BackgroundTop, ShapeKind.Rectangle);
        var header = Shape(card, "Header", new Vector2(0, -height / 2f + 70f), new Vector2(920f, 140f), KitPalette.BackgroundTop, radius: 48f);
        Label(header.GameObject, "Title", Vector2.Zero, new Vector2(700f, 90f), title, 56f, KitPalette.White, bold: true);
        // With a size of 96 the cross rises 28 above the card's edge. Its left side is at 352,
        // just clear of the title box, which ends at 350.
        var close = CloseButton(card, new Vector2(400f, -height / 2f + 20f));
        return (root, card, close);
    }

    /// <summary>
    /// Scales the three channels and keeps alpha, dropping fractions: (0, 168, 132) at 0.65 gives
    /// (0, 109, 85). The factor should lie between 0 and 1, as a larger one can exceed what a byte
    /// holds.
    /// </summary>
    public static Color Darker(Color color, float factor) =>
        new((byte)(color.R * factor), (byte)(color.G * factor), (byte)(color.B * factor), color.A);
}
