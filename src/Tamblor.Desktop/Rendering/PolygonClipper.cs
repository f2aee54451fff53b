using System.Numerics;

namespace Tamblor.Desktop.Rendering;

/// <summary>
/// Clips convex polygons to half-planes (Sutherland–Hodgman) without allocating. Vertices are (x, y, alpha):
/// the plane tests x and y, and new vertices take the alpha of where they fall, so edge fringes stay smooth.
/// </summary>
internal static class PolygonClipper
{
    /// <summary>Largest polygon a triangle clipped by two half-planes can become, with room to spare.</summary>
    public const int MaxVertices = 8;

    /// <summary>Keeps the part of <paramref name="input"/> where p · (plane.X, plane.Y) ≥ plane.Z; returns its vertex count.</summary>
    public static int Clip(ReadOnlySpan<Vector3> input, Span<Vector3> output, Vector3 plane)
    {
        var count = 0;
        for (var i = 0; i < input.Length; i++)
        {
            var current = input[i];
            var next = input[(i + 1) % input.Length];
            var dc = current.X * plane.X + current.Y * plane.Y - plane.Z;
            var dn = next.X * plane.X + next.Y * plane.Y - plane.Z;
            if (dc >= 0f)
            {
                output[count++] = current;
            }
            if ((dc >= 0f) != (dn >= 0f))
            {
                output[count++] = Vector3.Lerp(current, next, dc / (dc - dn));
            }
        }
        return count;
    }

    /// <summary>The triangle's part inside one convex piece of a fill region; returns the vertex count.</summary>
    public static int ClipTriangle(Vector3 a, Vector3 b, Vector3 c, in FillRegion region, int piece, Span<Vector3> result)
    {
        Span<Vector3> scratch = stackalloc Vector3[MaxVertices];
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
