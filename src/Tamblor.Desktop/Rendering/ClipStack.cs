using System.Numerics;
using Raylib_cs;

namespace Tamblor.Desktop.Rendering;

/// <summary>Nested clip rectangles in window pixels, each the intersection with the one below, applied as a scissor.</summary>
internal sealed class ClipStack
{
    private (int X, int Y, int Width, int Height)[] rects = new (int, int, int, int)[16];
    private int depth;

    /// <summary>Starts the frame clipped to <paramref name="area"/> (x, y, width, height in window pixels).</summary>
    public void Reset(Vector4 area)
    {
        depth = 0;
        Push(area);
    }

    public void Push(Vector4 area)
    {
        var x0 = (int)MathF.Floor(area.X);
        var y0 = (int)MathF.Floor(area.Y);
        var x1 = (int)MathF.Ceiling(area.X + area.Z);
        var y1 = (int)MathF.Ceiling(area.Y + area.W);
        if (depth > 0)
        {
            var top = rects[depth - 1];
            x0 = Math.Max(x0, top.X);
            y0 = Math.Max(y0, top.Y);
            x1 = Math.Min(x1, top.X + top.Width);
            y1 = Math.Min(y1, top.Y + top.Height);
        }
        if (depth == rects.Length)
        {
            Array.Resize(ref rects, depth * 2);
        }
        rects[depth++] = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        Apply();
    }

    /// <summary>Returns to the enclosing clip; the frame's own clip is never popped.</summary>
    public void Pop()
    {
        if (depth > 1)
        {
            depth--;
            Apply();
        }
    }

    /// <summary>Sets the scissor again after something else changed it, such as drawing into a texture.</summary>
    public void Reapply() => Apply();

    public void End()
    {
        depth = 0;
        Raylib.EndScissorMode();
    }

    private void Apply()
    {
        var r = rects[depth - 1];
        Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
    }
}
