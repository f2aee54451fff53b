/*
 * Flattens the object tree depth first into one list, so a parent's graphics come before its
 * children's. Build clears the list, visits each root, then finds the first visible command, which
 * needs the finished clip pairs and group lengths. Visit passes matrix and tint down as arguments
 * and brackets subtrees with clip and group commands.
 */
using System.Numerics;

namespace Tamblor.Engine;

/// <summary>Walks the active tree in draw order and collects every live graphic's primitives.</summary>
internal static class DrawListBuilder
{
    public static void Build(IReadOnlyList<GameObject> roots, DrawList list)
    {
        list.Clear();
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i], Matrix3x2.Identity, Color.White, list);
        }
        list.FindVisibleStart();
    }

    private static void Visit(GameObject obj, in Matrix3x2 parentWorld, Color parentTint, DrawList list)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }
        var tint = parentTint.Multiply(obj.Tint).MultiplyAlpha(obj.Alpha);
        // Returning here drops the children too, and a layer on this object is not tracked this
        // frame.
        if (tint.A == 0)
        {
            return;
        }
        // Row-vector order: the local matrix applies first, then the parent's.
        var world = obj.LocalMatrix * parentWorld;
        var clips = false;
        var components = obj.Components;
        var layer = LiveLayer(components);
        var group = list.Count;
        if (layer is not null)
        {
            list.Add(DrawKind.CachedGroup).Layer = layer;
        }
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Graphic graphic && graphic.IsLive)
            {
                graphic.Draw(list, world, tint);
            }
            clips |= c is IClipsChildren && c.IsLive;
        }
        // Opened after the object's own graphics, so the clip limits only its descendants.
        if (clips)
        {
            ref var push = ref list.Add(DrawKind.PushClip);
            push.ClipRect = Bounds(world, obj.Size);
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], world, tint, list);
        }
        if (clips)
        {
            list.Add(DrawKind.PopClip);
        }
        if (layer is not null)
        {
            // With the group command at index 5 and 9 commands in the list, the length is 3:
            // indices 6 to 8.
            var length = list.Count - group - 1;
            // Written through the index because adds since then may have resized the buffer,
            // leaving an earlier ref on the old array.
            list[group].GroupLength = length;
            layer.Track(list.Commands.Slice(group + 1, length));
        }
    }

    private static StaticLayer? LiveLayer(IReadOnlyList<Component> components)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is StaticLayer { IsLive: true } layer)
            {
                return layer;
            }
        }
        return null;
    }

    /// <summary>The axis-aligned canvas rectangle (x, y, width, height) around a centred rectangle of <paramref name="size"/>.</summary>
    internal static Vector4 Bounds(in Matrix3x2 world, Vector2 size)
    {
        // All four corners are needed once the matrix turns: 100 by 40 turned 90° gives a box 40
        // wide and 100 high.
        var h = size / 2f;
        var a = Vector2.Transform(new Vector2(-h.X, -h.Y), world);
        var b = Vector2.Transform(new Vector2(h.X, -h.Y), world);
        var c = Vector2.Transform(new Vector2(h.X, h.Y), world);
        var d = Vector2.Transform(new Vector2(-h.X, h.Y), world);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Vector4(min, max.X - min.X, max.Y - min.Y);
    }
}
