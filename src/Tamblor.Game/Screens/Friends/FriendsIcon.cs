/*
 * Composes the icon from two head-and-body figures whose measures are all fractions of one size,
 * so it scales to whatever node it is drawn on.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Friends;

/// <summary>The friends entry's picture: two people side by side, the nearer one in front.</summary>
public static class FriendsIcon
{
    public static readonly Color Face = new(236, 64, 122);

    public static void Draw(GameObject node, float size)
    {
        // Drawn first, smaller and translucent, so the opaque front figure covers it where they
        // overlap.
        Person(node, "Back", new Vector2(size * 0.2f, -size * 0.06f), size * 0.8f, new Color(255, 255, 255, 170));
        Person(node, "Front", new Vector2(-size * 0.14f, size * 0.04f), size, Color.White);
    }

    private static void Person(GameObject parent, string name, Vector2 position, float size, Color color)
    {
        var person = Node(parent, name, position, new Vector2(size));
        // At size 100 the head spans -40 to 0 and the body 8 to 52, leaving a gap of 8 as the
        // neck.
        Shape(person, "Head", new Vector2(0f, -size * 0.2f), new Vector2(size * 0.4f), color, ShapeKind.Circle);
        Shape(person, "Body", new Vector2(0f, size * 0.3f), new Vector2(size * 0.7f, size * 0.44f), color, radius: size * 0.22f);
    }
}
