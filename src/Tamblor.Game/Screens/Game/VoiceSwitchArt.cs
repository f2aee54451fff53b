/*
 * Builds each toggle from two stacked versions of one icon. Both public methods go through a
 * shared builder and hand it a drawing routine, which runs once in grey for the off state and once
 * in white for the on state. Nothing here hides the off art: it lies underneath, and the on disc,
 * given to the toggle as its checkmark, covers it while shown.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Game;

/// <summary>
/// The board's microphone and loudspeaker switches, drawn by code: on, a white icon on a lit disc; off, the lit disc
/// goes and leaves the icon greyed and struck through, so either state reads at a glance.
/// </summary>
public static class VoiceSwitchArt
{
    private static readonly Color Off = new(170, 180, 200);
    private static readonly Color Strike = new(235, 70, 70);

    public static Toggle Microphone(GameObject parent, Vector2 position, Color lit) => Switch(parent, "MicToggle", position, lit, DrawMicrophone);

    public static Toggle Speaker(GameObject parent, Vector2 position, Color lit) => Switch(parent, "SpeakerToggle", position, lit, DrawSpeaker);

    private static Toggle Switch(GameObject parent, string name, Vector2 position, Color lit, Action<GameObject, Color> icon)
    {
        var node = Node(parent, name, position, new Vector2(96f));
        Shape(node, "Face", Vector2.Zero, node.Size, new Color(255, 255, 255, 40), ShapeKind.Circle);
        var offIcon = Node(node, "OffIcon", Vector2.Zero, new Vector2(64f));
        icon(offIcon, Off);
        // The bar is 74 long, so turned about its centre it reaches 37 out and stays within the on
        // disc's radius of 42.
        var strike = Shape(node, "Strike", Vector2.Zero, new Vector2(8f, 74f), Strike, radius: 4f);
        strike.GameObject.Rotation = 45f;
        // Comes after the off art so that it lies on top, and holds its own icon as a child so
        // that disc and icon show and hide together. A translucent lit colour would let the strike
        // show through.
        var on = Shape(node, "On", Vector2.Zero, new Vector2(84f), lit, ShapeKind.Circle);
        var onIcon = Node(on.GameObject, "OnIcon", Vector2.Zero, new Vector2(64f));
        icon(onIcon, KitPalette.White);
        var toggle = node.AddComponent<Toggle>();
        toggle.Checkmark = on.GameObject;
        return toggle;
    }

    private static void DrawMicrophone(GameObject icon, Color color)
    {
        Shape(icon, "Capsule", new Vector2(0f, -9f), new Vector2(20f, 32f), color, radius: 10f);
        // Half a ring, turned to cradle the capsule from below. Its lowest point is -4 + 18 = 14,
        // just where the stem begins (19 - 5), so the two must move together.
        var holder = Shape(icon, "Holder", new Vector2(0f, -4f), new Vector2(36f), color, ShapeKind.Ring);
        holder.RingThickness = 4f;
        holder.FillMethod = FillMethod.Radial;
        holder.FillAmount = 0.5f;
        holder.GameObject.Rotation = -90f;
        Shape(icon, "Stem", new Vector2(0f, 19f), new Vector2(4f, 10f), color, ShapeKind.Rectangle);
        Shape(icon, "Base", new Vector2(0f, 25f), new Vector2(20f, 4f), color, radius: 2f);
    }

    private static void DrawSpeaker(GameObject icon, Color color)
    {
        Shape(icon, "Box", new Vector2(-16f, 0f), new Vector2(10f, 16f), color, ShapeKind.Rectangle);
        var cone = Shape(icon, "Cone", new Vector2(-6f, 0f), new Vector2(30f), color, ShapeKind.Polygon);
        cone.Sides = 3;
        cone.GameObject.Rotation = 90f;
        // Quarter rings around one centre, turned to face right, with outer radii of 11 and 19.
        foreach (var (name, size) in new[] { ("Near", 22f), ("Far", 38f) })
        {
            var wave = Shape(icon, name, new Vector2(6f, 0f), new Vector2(size), color, ShapeKind.Ring);
            wave.RingThickness = 4f;
            wave.FillMethod = FillMethod.Radial;
            wave.FillAmount = 0.25f;
            wave.GameObject.Rotation = -45f;
        }
    }
}
