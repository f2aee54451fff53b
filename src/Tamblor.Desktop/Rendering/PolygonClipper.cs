using System.Numerics;

namespace Tamblor.Desktop.Rendering;

/// <summary>Clips convex polygons to half-planes (Sutherland–Hodgman), without allocating.</summary>
internal static class PolygonClipper
{
    /// <summary>Largest polygon a triangle clipped by two half-planes can become, with room to spare.</summary>
    public const int MaxVertices = 8;

    /// <summary>Keeps the part of <paramref name="input"/> where p · (plane.X, plane.Y) ≥ plane.Z; returns its vertex count.</summary>
    public static int Clip(ReadOnlySpan<Vector2> input, Span<Vector2> output, Vector3 plane)
    {
        var normal = new Vector2(plane.X, plane.Y);
        var count = 0;
        for (var i = 0; i < input.Length; i++)
        {
            var current = input[i];
            var next = input[(i + 1) % input.Length];
            var dc = Vector2.Dot(current, normal) - plane.Z;
            var dn = Vector2.Dot(next, normal) - plane.Z;
            if (dc >= 0f)
            {
                output[count++] = current;
            }
            if ((dc >= 0f) != (dn >= 0f))
            {
                output[count++] = Vector2.Lerp(current, next, dc / (dc - dn));
            }
        }
        return count;
    }

    /// <summary>The triangle's part inside one convex piece of a fill region; returns the vertex count.</summary>
    public static int ClipTriangle(Vector2 a, Vector2 b, Vector2 c, in FillRegion region, int piece, Span<Vector2> result)
    {
        Span<Vector2> scratch = stackalloc Vector2[MaxVertices];
        result[0] = a;
        result[1] = b;
        result[2] = c;
        var count = 3;
        var planes = region.PlaneCount(piece);
        for (var i = 0; i < planes && count > 0; i++)
        {
            count = Clip(result[..count], scratch, region.Plane(piece, i));
            scratch[..count].CopyTo(result);
        }
        return count;
    }
}
