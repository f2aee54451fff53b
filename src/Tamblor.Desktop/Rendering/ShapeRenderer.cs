using System.Numerics;
using Tamblor.Engine;

namespace Tamblor.Desktop.Rendering;

/// <summary>
/// Draws the engine's shapes by turning each into triangles in its own centred space: a convex outline filled
/// as a fan from the centre, or the band between an outline and its inset copy for strokes and rings.
/// Rotation, scale and fill amounts therefore apply to every shape alike.
/// </summary>
internal sealed class ShapeRenderer
{
    private const int MinSegments = 16;
    private const int MaxSegments = 128;

    private readonly TriangleWriter writer = new();
    private Vector2[] outer = new Vector2[MaxSegments + 8];
    private Vector2[] inner = new Vector2[MaxSegments + 8];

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
        var band = cmd.Kind switch
        {
            DrawKind.Ring => cmd.LineWidth,
            DrawKind.Texture => 0f,
            _ => cmd.Outline ? cmd.LineWidth : 0f,
        };
        var banded = band > 0f && band < MathF.Min(half.X, half.Y);
        writer.Begin(localToWindow, cmd.Color, region, textureId, cmd.Size, banded ? count * 2 : count);
        if (banded)
        {
            Outline(cmd, half, band, pixelScale, ref inner);
            for (var i = 0; i < count; i++)
            {
                var next = (i + 1) % count;
                writer.Quad(outer[i], outer[next], inner[next], inner[i]);
            }
        }
        else
        {
            for (var i = 0; i < count; i++)
            {
                writer.Triangle(Vector2.Zero, outer[i], outer[(i + 1) % count]);
            }
        }
        writer.End();
    }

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
