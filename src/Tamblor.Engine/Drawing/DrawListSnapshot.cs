using System.Numerics;

namespace Tamblor.Engine;

/// <summary>
/// A copy of draw commands, kept to tell whether a later frame's commands would draw anything different:
/// a primitive moved, recoloured, shown, hidden or retextured, a texture's pixels or a cached layer's version
/// moved on.
/// </summary>
public sealed class DrawListSnapshot
{
    private DrawCommand[] kept = [];
    private int[] versions = [];
    private int keptCount = -1;

    /// <summary>
    /// Keeps <paramref name="commands"/> and says whether they differ from those kept before (always the first
    /// time). With a <paramref name="tolerance"/> (canvas units), primitives that moved or grew by less than it
    /// count as the same, and the copy kept before stays, so slow movement adds up until it shows.
    /// </summary>
    public bool Refresh(ReadOnlySpan<DrawCommand> commands, float tolerance = 0f)
    {
        if (Matches(commands, tolerance))
        {
            return false;
        }
        if (kept.Length < commands.Length)
        {
            kept = new DrawCommand[commands.Length];
            versions = new int[commands.Length];
        }
        commands.CopyTo(kept);
        for (var i = 0; i < commands.Length; i++)
        {
            versions[i] = VersionOf(commands[i]);
        }
        keptCount = commands.Length;
        return true;
    }

    private static int VersionOf(in DrawCommand command) => command.Texture?.Version ?? command.Layer?.Version ?? 0;

    private bool Matches(ReadOnlySpan<DrawCommand> commands, float tolerance)
    {
        if (commands.Length != keptCount)
        {
            return false;
        }
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var a = ref commands[i];
            ref readonly var b = ref kept[i];
            if (!Same(a, b) || VersionOf(a) != versions[i] || (Moved(a, b) && Displacement(a, b) >= tolerance))
            {
                return false;
            }
            // The layer compared its group exactly this frame: an unchanged version means unchanged commands.
            if (a.Kind == DrawKind.CachedGroup)
            {
                i += a.GroupLength;
            }
        }
        return true;
    }

    private static bool Moved(in DrawCommand a, in DrawCommand b) => a.Transform != b.Transform || a.Size != b.Size || a.ClipRect != b.ClipRect;

    /// <summary>About how far, in canvas units, a corner of the primitive or its clip moved from one to the other.</summary>
    private static float Displacement(in DrawCommand a, in DrawCommand b)
    {
        var m = a.Transform;
        var n = b.Transform;
        var reach = MathF.Max(a.Size.X, a.Size.Y) / 2f;
        var turn = MathF.Max(MathF.Max(MathF.Abs(m.M11 - n.M11), MathF.Abs(m.M12 - n.M12)), MathF.Max(MathF.Abs(m.M21 - n.M21), MathF.Abs(m.M22 - n.M22)));
        var shift = MathF.Max(MathF.Abs(m.M31 - n.M31), MathF.Abs(m.M32 - n.M32));
        var scale = MathF.Max(MathF.Abs(m.M11) + MathF.Abs(m.M21), MathF.Abs(m.M12) + MathF.Abs(m.M22));
        var growth = MathF.Max(MathF.Abs(a.Size.X - b.Size.X), MathF.Abs(a.Size.Y - b.Size.Y)) / 2f * scale;
        var clip = Vector4.Abs(a.ClipRect - b.ClipRect);
        var clipMove = MathF.Max(MathF.Max(clip.X, clip.Y), MathF.Max(clip.Z, clip.W));
        return MathF.Max(shift + turn * reach + growth, clipMove);
    }

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind
        && a.Color == b.Color
        && a.Outline == b.Outline
        && a.LineWidth == b.LineWidth
        && a.CornerRadius == b.CornerRadius
        && a.Sides == b.Sides
        && a.Fill == b.Fill
        && a.FillMethod == b.FillMethod
        && ReferenceEquals(a.Texture, b.Texture)
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal)
        && a.FontSize == b.FontSize
        && a.Bold == b.Bold
        && a.Align == b.Align
        && ReferenceEquals(a.Layer, b.Layer)
        && a.GroupLength == b.GroupLength;
}
