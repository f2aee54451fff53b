using System.Numerics;
using Tamblor.Engine;

namespace Tamblor.Desktop.Rendering;

/// <summary>
/// Draws the engine's shapes by turning each into triangles in its own centred space: a convex outline filled
/// as a fan from the centre, or the band between an outline and its inset copy for strokes and rings.
/// Rotation, scale and fill amounts therefore apply to every shape alike. Every edge gets a fringe one
/// window pixel wide that fades to transparent, so shapes are smooth whether or not the GPU multisamples.
/// </summary>
internal sealed class ShapeRenderer
{
    private const int MinSegments = 16;
    private const int MaxSegments = 128;
    private const float HalfPixel = 0.5f;

    private readonly TriangleWriter writer = new();
    private Vector2[] outer = new Vector2[MaxSegments + 8];
    private Vector2[] inner = new Vector2[MaxSegments + 8];
    private Vector2[] outerShift = new Vector2[MaxSegments + 8];
    private Vector2[] innerShift = new Vector2[MaxSegments + 8];

    /// <summary>Draws a shape command; <paramref name="textureId"/> is non-zero for textures.</summary>
    public void Draw(in DrawCommand cmd, in Matrix3x2 localToWindow, uint textureId)
    {
        var half = cmd.Size / 2f;
        if (half.X <= 0f || half.Y <= 0f)
        {
            return;
        }
        var pixelScale = PixelScale(localToWindow);
        var region = FillRegion.For(cmd.FillMethod, cmd.Fill, cmd.Size);
        var count = Outline(cmd, half, 0f, pixelScale, ref outer);
        EnsureCapacity(ref outerShift, count);
        HalfPixelShifts(outer, count, localToWindow, outerShift);
        var band = cmd.Kind switch
        {
            DrawKind.Ring => cmd.LineWidth,
            DrawKind.Texture => 0f,
            _ => cmd.Outline ? cmd.LineWidth : 0f,
        };
        if (band > 0f && band < MathF.Min(half.X, half.Y))
        {
            Outline(cmd, half, band, pixelScale, ref inner);
            EnsureCapacity(ref innerShift, count);
            HalfPixelShifts(inner, count, localToWindow, innerShift);
            writer.Begin(localToWindow, cmd.Color, region, textureId, cmd.Size, count * 6);
            Band(count, band * MinPixelScale(localToWindow));
        }
        else
        {
            writer.Begin(localToWindow, cmd.Color, region, textureId, cmd.Size, count * 3);
            Fill(count);
        }
        TriangleWriter.End();
    }

    private void Fill(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var j = (i + 1) % count;
            var a = At(outer[i] - outerShift[i], 1f);
            var b = At(outer[j] - outerShift[j], 1f);
            writer.Triangle(new Vector3(0f, 0f, 1f), a, b);
            writer.Quad(a, b, At(outer[j] + outerShift[j], 0f), At(outer[i] + outerShift[i], 0f));
        }
    }

    /// <summary>The band between the outer and inner outlines, with a fringe on both edges.</summary>
    private void Band(int count, float widthPixels)
    {
        // A band thinner than a pixel cannot give up a pixel to its fringes; it fades instead.
        var thin = widthPixels < 1f;
        var alpha = thin ? widthPixels : 1f;
        var shrink = thin ? 0f : 1f;
        var grow = thin ? 2f : 1f;
        for (var i = 0; i < count; i++)
        {
            var j = (i + 1) % count;
            var outerI = At(outer[i] - outerShift[i] * shrink, alpha);
            var outerJ = At(outer[j] - outerShift[j] * shrink, alpha);
            var innerI = At(inner[i] + innerShift[i] * shrink, alpha);
            var innerJ = At(inner[j] + innerShift[j] * shrink, alpha);
            writer.Quad(outerI, outerJ, innerJ, innerI);
            writer.Quad(outerI, outerJ, At(outer[j] + outerShift[j] * grow, 0f), At(outer[i] + outerShift[i] * grow, 0f));
            writer.Quad(innerI, innerJ, At(inner[j] - innerShift[j] * grow, 0f), At(inner[i] - innerShift[i] * grow, 0f));
        }
    }

    private static Vector3 At(Vector2 point, float alpha) => new(point, alpha);

    /// <summary>
    /// For each outline point, the local-space step away from the centre that moves it half a window pixel
    /// off its edges (mitred at corners).
    /// </summary>
    private static void HalfPixelShifts(Vector2[] points, int count, in Matrix3x2 localToWindow, Vector2[] shifts)
    {
        for (var i = 0; i < count; i++)
        {
            var p = points[i];
            var previous = Distinct(points, count, i, -1);
            var next = Distinct(points, count, i, 1);
            if (previous == p || next == p)
            {
                shifts[i] = Vector2.Zero;
                continue;
            }
            var n0 = OutwardNormal(previous, p);
            var n1 = OutwardNormal(p, next);
            var sum = n0 + n1;
            var direction = sum.LengthSquared() > 1e-12f ? Vector2.Normalize(sum) : n0;
            var miter = direction / MathF.Max(Vector2.Dot(direction, n0), 0.3f);
            var pixelsPerUnit = Vector2.TransformNormal(direction, localToWindow).Length();
            shifts[i] = pixelsPerUnit > 0f ? miter * (HalfPixel / pixelsPerUnit) : Vector2.Zero;
        }
    }

    /// <summary>The nearest point before or after <paramref name="index"/> that is not in the same place.</summary>
    private static Vector2 Distinct(Vector2[] points, int count, int index, int step)
    {
        var p = points[index];
        for (var k = 1; k < count; k++)
        {
            var candidate = points[((index + step * k) % count + count) % count];
            if (Vector2.DistanceSquared(candidate, p) > 1e-8f)
            {
                return candidate;
            }
        }
        return p;
    }

    /// <summary>The unit normal of edge a→b pointing away from the shape's centre (the origin).</summary>
    private static Vector2 OutwardNormal(Vector2 a, Vector2 b)
    {
        var edge = b - a;
        var normal = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
        return Vector2.Dot(normal, a + b) < 0f ? -normal : normal;
    }

    private static float MinPixelScale(in Matrix3x2 m) =>
        MathF.Min(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    /// <summary>Window pixels per local unit along the longer axis.</summary>
    private static float PixelScale(in Matrix3x2 m) =>
        MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    /// <summary>Enough segments that a curve of this radius stays within a fraction of a pixel of the true arc.</summary>
    private static int Segments(float radiusPixels) =>
        Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(MathF.Max(radiusPixels, 0f)) * 5f), MinSegments, MaxSegments);

    /// <summary>A point at an angle clockwise from straight up on an ellipse of half-size <paramref name="half"/>.</summary>
    private static Vector2 OnEllipse(Vector2 centre, Vector2 half, float angle) =>
        centre + new Vector2(MathF.Sin(angle) * half.X, -MathF.Cos(angle) * half.Y);

    /// <summary>Writes the shape's outline, moved inwards by <paramref name="inset"/>, and returns the point count.</summary>
    private static int Outline(in DrawCommand cmd, Vector2 half, float inset, float pixelScale, ref Vector2[] points)
    {
        var h = half - new Vector2(inset);
        switch (cmd.Kind)
        {
            case DrawKind.Circle:
            case DrawKind.Ring:
            {
                var n = Segments(MathF.Max(half.X, half.Y) * pixelScale);
                for (var i = 0; i < n; i++)
                {
                    points[i] = OnEllipse(Vector2.Zero, h, MathF.Tau * i / n);
                }
                return n;
            }
            case DrawKind.Polygon:
            {
                var n = Math.Max(3, cmd.Sides);
                EnsureCapacity(ref points, n);
                // Moving every side in by the inset moves the corners in by inset / cos(half the corner angle).
                var ph = Vector2.Max(Vector2.Zero, half - new Vector2(inset / MathF.Cos(MathF.PI / n)));
                for (var i = 0; i < n; i++)
                {
                    points[i] = OnEllipse(Vector2.Zero, ph, MathF.Tau * i / n);
                }
                return n;
            }
            case DrawKind.RoundedRectangle:
            {
                var radius = Math.Clamp(cmd.CornerRadius, 0f, MathF.Min(half.X, half.Y));
                var r = MathF.Max(0f, radius - inset);
                var perCorner = Math.Max(2, Segments(radius * pixelScale) / 4);
                var corner = new Vector2(r);
                var count = 0;
                for (var c = 0; c < 4; c++)
                {
                    var centre = c switch
                    {
                        0 => new Vector2(h.X - r, -h.Y + r),
                        1 => new Vector2(h.X - r, h.Y - r),
                        2 => new Vector2(-h.X + r, h.Y - r),
                        _ => new Vector2(-h.X + r, -h.Y + r),
                    };
                    for (var i = 0; i <= perCorner; i++)
                    {
                        points[count++] = OnEllipse(centre, corner, (c + (float)i / perCorner) * (MathF.PI / 2f));
                    }
                }
                return count;
            }
            default:
                points[0] = new Vector2(-h.X, -h.Y);
                points[1] = new Vector2(h.X, -h.Y);
                points[2] = new Vector2(h.X, h.Y);
                points[3] = new Vector2(-h.X, h.Y);
                return 4;
        }
    }

    private static void EnsureCapacity(ref Vector2[] points, int count)
    {
        if (points.Length < count)
        {
            Array.Resize(ref points, count);
        }
    }
}
