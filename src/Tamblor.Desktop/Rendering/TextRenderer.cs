/*
 * Lays out one line of text around the command's local origin, which is the middle of its box, and
 * sends two triangles per visible glyph to Raylib's batch. Draw works in local units and Corner
 * turns each point into window pixels, which is what makes text follow rotation and scale. The
 * colour is set once, after the batch begins, and holds for the vertices that follow.
 */
using System.Numerics;
using Raylib_cs;
using Tamblor.Engine;

namespace Tamblor.Desktop.Rendering;

/// <summary>Draws text lines as textured glyph quads, so they rotate and scale with their object.</summary>
internal sealed class TextRenderer
{
    private readonly FontSet fonts;

    public TextRenderer(FontSet fonts) => this.fonts = fonts;

    public void Draw(in DrawCommand cmd, in Matrix3x2 localToWindow)
    {
        var text = cmd.Text.AsSpan();
        if (text.IsEmpty || cmd.FontSize <= 0f)
        {
            return;
        }
        var face = fonts.Face(cmd.Bold);
        var scale = face.ScaleFor(cmd.FontSize);
        var width = face.Measure(text, cmd.FontSize);
        // With a box 200 wide and text 60 wide, x starts at -100 for left, 40 for right and -30
        // otherwise.
        var x = cmd.Align switch
        {
            TextAlign.Left => -cmd.Size.X / 2f,
            TextAlign.Right => cmd.Size.X / 2f - width,
            _ => -width / 2f,
        };
        var top = -face.BasePixels * scale / 2f;
        var pad = face.AtlasPadding;
        var atlasSize = new Vector2(face.Atlas.Width, face.Atlas.Height);
        var advanceSpacing = face.Spacing * scale;

        // Room is requested before the triangles begin, at six vertices per glyph.
        Rlgl.CheckRenderBatchLimit(Math.Min(text.Length * 6, 4096));
        Batch.BeginTriangles(face.Atlas.Id);
        Rlgl.Color4ub(cmd.Color.R, cmd.Color.G, cmd.Color.B, cmd.Color.A);
        // The loop has no step of its own because GlyphSet.Next moves i forward by reference.
        for (var i = 0; i < text.Length;)
        {
            var codepoint = GlyphSet.Next(text, ref i);
            ref readonly var glyph = ref face.GlyphFor(codepoint);
            var source = glyph.Source;
            if (source.Width > 0f && source.Height > 0f && !char.IsWhiteSpace((char)codepoint))
            {
                // The quad and its texture area both grow by pad on each side, so the glyph keeps
                // its size. A 10 by 12 source with pad 4 and scale 0.5 gives a 9 by 10 quad.
                var min = new Vector2(x, top) + (glyph.Offset - new Vector2(pad)) * scale;
                var max = min + new Vector2(source.Width + pad * 2f, source.Height + pad * 2f) * scale;
                var uvMin = new Vector2(source.X - pad, source.Y - pad) / atlasSize;
                var uvMax = new Vector2(source.X + source.Width + pad, source.Y + source.Height + pad) / atlasSize;
                Corner(min.X, min.Y, uvMin.X, uvMin.Y, localToWindow);
                Corner(min.X, max.Y, uvMin.X, uvMax.Y, localToWindow);
                Corner(max.X, max.Y, uvMax.X, uvMax.Y, localToWindow);
                Corner(min.X, min.Y, uvMin.X, uvMin.Y, localToWindow);
                Corner(max.X, max.Y, uvMax.X, uvMax.Y, localToWindow);
                Corner(max.X, min.Y, uvMax.X, uvMin.Y, localToWindow);
            }
            // Runs for blank glyphs too, so spaces still take up width.
            x += glyph.AdvancePixels * scale + advanceSpacing;
        }
        Rlgl.End();
    }

    private static void Corner(float x, float y, float u, float v, in Matrix3x2 localToWindow)
    {
        var p = Vector2.Transform(new Vector2(x, y), localToWindow);
        // Must precede the vertex, which takes the texture coordinate current at that moment.
        VertexCalls.TexCoord2f(u, v);
        VertexCalls.Vertex2f(p.X, p.Y);
    }
}
