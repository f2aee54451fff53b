/*
 * Makes the child objects that code-drawn pictures consist of: Node creates a bare object under a
 * parent, Shape puts an Image on such a node, and Square and Outline are shorthands built on that.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;

namespace Tamblor.Game.Screens.Board;

/// <summary>Small helpers for the board's code-drawn pictures.</summary>
internal static class BoardShapes
{
    public static GameObject Node(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var node = new GameObject(parent.Game, name, parent) { LocalPosition = position, Size = size };
        return node;
    }

    public static Image Shape(GameObject parent, string name, Vector2 position, Vector2 size, ShapeKind shape, Color color, bool catchesTaps = false)
    {
        var node = Node(parent, name, position, size);
        var image = node.AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        image.RaycastTarget = catchesTaps;
        return image;
    }

    public static Image Square(GameObject parent, string name, Vector2 position, float side, Color color) =>
        Shape(parent, name, position, new Vector2(side), ShapeKind.Rectangle, color);

    /// <summary>
    /// Changes the image it is given and returns that same one, so the call can wrap a Square call
    /// in one expression.
    /// </summary>
    public static Image Outline(Image image, float width)
    {
        image.Outline = true;
        image.LineWidth = width;
        return image;
    }
}
