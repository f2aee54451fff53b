using System.Numerics;
using Raylib_cs;
using Tamblor.Engine;

namespace Tamblor.Desktop.Rendering;

/// <summary>
/// One font baked into a glyph atlas at a large base size, with mipmaps so text stays smooth when the window
/// shows it small. Measuring and drawing use the same advances, so layout matches what is drawn.
/// Sizes are in ems, as the engine's font size is.
/// </summary>
internal sealed class FontFace : IDisposable
{
    public const int BaseSize = 96;
    public const int Padding = 6;

    private readonly Glyph[] glyphs;
    private readonly int[] latin1 = new int[256];
    private readonly Dictionary<int, int> others = [];
    private readonly int fallback;
    private readonly bool owned;

    private FontFace(Texture2D atlas, Glyph[] glyphs, float basePixels, float lineHeightEm, float spacing, bool owned)
    {
        Atlas = atlas;
        this.glyphs = glyphs;
        BasePixels = basePixels;
        LineHeightEm = lineHeightEm;
        Spacing = spacing;
        this.owned = owned;
        Array.Fill(latin1, -1);
        for (var i = 0; i < glyphs.Length; i++)
        {
            var cp = glyphs[i].Codepoint;
            if (cp is >= 0 and < 256)
            {
                latin1[cp] = i;
            }
            else
            {
                others[cp] = i;
            }
        }
        fallback = latin1['?'] >= 0 ? latin1['?'] : 0;
    }

    public Texture2D Atlas { get; }

    public string Name { get; private init; } = "";

    /// <summary>Atlas pixels from ascender to descender.</summary>
    public float BasePixels { get; }

    /// <summary>Ascender to descender in ems.</summary>
    public float LineHeightEm { get; }

    /// <summary>Extra atlas pixels between glyphs (only the built-in bitmap font needs any).</summary>
    public float Spacing { get; }

    /// <summary>Puts a baked atlas on the GPU; the bake's picture is released.</summary>
    public static FontFace Upload(FontBake bake)
    {
        var atlas = Raylib.LoadTextureFromImage(bake.Atlas);
        bake.ReleaseAtlas();
        Raylib.SetTextureFilter(atlas, TextureFilter.Trilinear);
        return new FontFace(atlas, bake.Glyphs, BaseSize, bake.LineHeightEm, 0f, owned: true) { Name = bake.Name };
    }

    /// <summary>Raylib's own small bitmap font, for machines without DejaVu Sans.</summary>
    public static unsafe FontFace BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        var glyphs = new Glyph[font.GlyphCount];
        for (var i = 0; i < glyphs.Length; i++)
        {
            var g = font.Glyphs[i];
            glyphs[i] = new Glyph(g.Value, g.AdvanceX, g.OffsetX, g.OffsetY, font.Recs[i]);
        }
        return new FontFace(font.Texture, glyphs, font.BaseSize, 1f, 1f, owned: false) { Name = "built-in" };
    }

    /// <summary>Canvas units per atlas pixel at <paramref name="emSize"/>.</summary>
    public float ScaleFor(float emSize) => emSize * LineHeightEm / BasePixels;

    public float AtlasPadding => owned ? Padding : 0f;

    public ref readonly Glyph GlyphFor(int codepoint)
    {
        var index = codepoint is >= 0 and < 256 ? latin1[codepoint] : others.GetValueOrDefault(codepoint, -1);
        return ref glyphs[index >= 0 ? index : fallback];
    }

    /// <summary>Width of a line in canvas units at <paramref name="emSize"/>.</summary>
    public float Measure(ReadOnlySpan<char> text, float emSize)
    {
        var pixels = 0f;
        var count = 0;
        for (var i = 0; i < text.Length;)
        {
            pixels += GlyphFor(GlyphSet.Next(text, ref i)).AdvancePixels;
            count++;
        }
        if (count > 1)
        {
            pixels += Spacing * (count - 1);
        }
        return pixels * ScaleFor(emSize);
    }

    public void Dispose()
    {
        if (owned)
        {
            Raylib.UnloadTexture(Atlas);
        }
    }

    internal readonly record struct Glyph(int Codepoint, float Advance, float OffsetX, float OffsetY, Rectangle Source)
    {
        /// <summary>Raylib's rule: the advance, or for fonts without advances the glyph's width.</summary>
        public float AdvancePixels => Advance != 0f ? Advance : Source.Width + OffsetX;

        public Vector2 Offset => new(OffsetX, OffsetY);
    }
}
