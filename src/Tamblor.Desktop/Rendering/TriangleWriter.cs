using System.Numerics;
using Raylib_cs;
using TColor = Tamblor.Engine.Color;

namespace Tamblor.Desktop.Rendering;

/// <summary>
/// Sends triangles given in a primitive's local space to Raylib's batch, in window pixels, clipped to the
/// primitive's fill region. Vertices are (x, y, alpha), alpha scaling the primitive's colour for edge fringes.
/// A textured primitive maps its rectangle of <c>size</c> onto the whole texture.
/// </summary>
internal sealed class TriangleWriter
{
    private Matrix3x2 transform;
    private FillRegion region;
    private Vector2 uvSize;
    private TColor color;
    private int lastAlpha;
    private bool textured;

    /// <summary>Starts a primitive; pass texture id 0 for a flat colour.</summary>
    public void Begin(in Matrix3x2 localToWindow, TColor primitiveColor, in FillRegion fill, uint textureId, Vector2 size, int expectedTriangles)
    {
        transform = localToWindow;
        region = fill;
        color = primitiveColor;
        textured = textureId != 0;
        uvSize = size;
        lastAlpha = -1;
        // A clipped triangle can become up to three.
        Rlgl.CheckRenderBatchLimit(Math.Min(expectedTriangles * (fill.IsWhole ? 3 : 9), 4096));
        Batch.BeginTriangles(textured ? textureId : Rlgl.GetTextureIdDefault());
    }

    public static void End() => Rlgl.End();

    public void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        if (region.IsWhole)
        {
            Vertex(a);
            Vertex(b);
            Vertex(c);
            return;
        }
        Span<Vector3> polygon = stackalloc Vector3[PolygonClipper.MaxVertices];
        for (var piece = 0; piece < region.PieceCount; piece++)
        {
            var count = PolygonClipper.ClipTriangle(a, b, c, region, piece, polygon);
            for (var i = 1; i + 1 < count; i++)
            {
                Vertex(polygon[0]);
                Vertex(polygon[i]);
                Vertex(polygon[i + 1]);
            }
        }
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    private void Vertex(Vector3 local)
    {
        var alpha = (int)(color.A * Math.Clamp(local.Z, 0f, 1f) + 0.5f);
        if (alpha != lastAlpha)
        {
            // Raylib keeps the colour for every vertex that follows.
            VertexCalls.Color4ub(color.R, color.G, color.B, (byte)alpha);
            lastAlpha = alpha;
        }
        if (textured)
        {
            VertexCalls.TexCoord2f(local.X / uvSize.X + 0.5f, local.Y / uvSize.Y + 0.5f);
        }
        var p = Vector2.Transform(new Vector2(local.X, local.Y), transform);
        VertexCalls.Vertex2f(p.X, p.Y);
    }
}
