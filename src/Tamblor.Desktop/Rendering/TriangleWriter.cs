using System.Numerics;
using Raylib_cs;
using TColor = Tamblor.Engine.Color;

namespace Tamblor.Desktop.Rendering;

/// <summary>
/// Sends triangles given in a primitive's local space to Raylib's batch, in window pixels, clipped to the
/// primitive's fill region. A textured primitive maps its rectangle of <c>size</c> onto the whole texture.
/// </summary>
internal sealed class TriangleWriter
{
    private Matrix3x2 transform;
    private FillRegion region;
    private Vector2 uvSize;
    private bool textured;

    /// <summary>Starts a primitive; pass texture id 0 for a flat colour.</summary>
    public void Begin(in Matrix3x2 localToWindow, TColor color, in FillRegion fill, uint textureId, Vector2 size, int expectedTriangles)
    {
        transform = localToWindow;
        region = fill;
        textured = textureId != 0;
        uvSize = size;
        // A clipped triangle can become up to three.
        Rlgl.CheckRenderBatchLimit(Math.Min(expectedTriangles * (fill.IsWhole ? 3 : 9), 4096));
        Batch.BeginTriangles(textured ? textureId : Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
    }

    public void End() => Rlgl.End();

    public void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        if (region.IsWhole)
        {
            Vertex(a);
            Vertex(b);
            Vertex(c);
            return;
        }
        Span<Vector2> polygon = stackalloc Vector2[PolygonClipper.MaxVertices];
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

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    private void Vertex(Vector2 local)
    {
        if (textured)
        {
            Rlgl.TexCoord2f(local.X / uvSize.X + 0.5f, local.Y / uvSize.Y + 0.5f);
        }
        var p = Vector2.Transform(local, transform);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
