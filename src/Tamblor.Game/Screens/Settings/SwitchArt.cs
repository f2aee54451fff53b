using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Settings;

/// <summary>An on/off switch: a track that turns green and a knob that slides across when it is on.</summary>
public static class SwitchArt
{
    public static readonly Vector2 TrackSize = new(150f, 84f);
    public static readonly Color OnColor = new(46, 190, 96);
    public static readonly Color OffColor = new(196, 190, 214);

    /// <summary>A switch laid out on; its toggle is on the returned object.</summary>
    public static Toggle Build(GameObject parent, string name, Vector2 position)
    {
        var node = Node(parent, name, position, TrackSize + new Vector2(40f, 30f));
        Shape(node, "Track", Vector2.Zero, TrackSize, OffColor, radius: TrackSize.Y / 2f);
        var lit = Shape(node, "On", Vector2.Zero, TrackSize, OnColor, radius: TrackSize.Y / 2f);
        var knobSize = TrackSize.Y - 14f;
        var knob = Node(node, "Knob", Vector2.Zero, new Vector2(knobSize));
        Shape(knob, "Shadow", new Vector2(0f, 4f), new Vector2(knobSize), new Color(0, 0, 0, 60), ShapeKind.Circle);
        Shape(knob, "Face", Vector2.Zero, new Vector2(knobSize), KitPalette.White, ShapeKind.Circle);
        var toggle = node.AddComponent<Toggle>();
        toggle.Checkmark = lit.GameObject;
        toggle.ClickSound = KitSounds.Tap;
        toggle.IsOn = true;
        var slide = node.AddComponent<SwitchKnob>();
        slide.knob = knob;
        slide.travel = (TrackSize.X - TrackSize.Y) / 2f;
        return toggle;
    }
}
