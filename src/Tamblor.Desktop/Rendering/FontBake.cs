using Raylib_cs;
using Tamblor.Engine;

namespace Tamblor.Desktop.Rendering;

/// <summary>
/// The CPU half of loading a font: its glyphs rasterised and packed into an atlas picture. It needs no window,
/// so it runs on a worker thread while the window opens; <see cref="FontFace.Upload"/> finishes it.
/// </summary>
internal sealed class FontBake
{
    private FontBake(string name, Image atlas, FontFace.Glyph[] glyphs, float lineHeightEm)
    {
        Name = name;
        Atlas = atlas;
        Glyphs = glyphs;
        LineHeightEm = lineHeightEm;
    }

    public string Name { get; }

    public Image Atlas { get; private set; }

    public FontFace.Glyph[] Glyphs { get; }

    public float LineHeightEm { get; }

    public static unsafe FontBake? Run(string path, int[] codepoints, Logger log)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot read font {path}: {ex.Message}");
            return null;
        }
        if (TrueTypeMetrics.Read(file) is not { } metrics)
        {
            log.Warning($"{path} is not a TrueType font this host can read.");
            return null;
        }
        GlyphInfo* infos;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            infos = Raylib.LoadFontData(data, file.Length, FontFace.BaseSize, cps, codepoints.Length, FontType.Default);
        }
        if (infos is null)
        {
            log.Warning($"Raylib could not load glyphs from {path}.");
            return null;
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(infos, &recs, codepoints.Length, FontFace.BaseSize, FontFace.Padding, 1);
        var glyphs = new FontFace.Glyph[codepoints.Length];
        for (var i = 0; i < glyphs.Length; i++)
        {
            glyphs[i] = new FontFace.Glyph(infos[i].Value, infos[i].AdvanceX, infos[i].OffsetX, infos[i].OffsetY, recs[i]);
        }
        Raylib.UnloadFontData(infos, codepoints.Length);
        Raylib.MemFree(recs);
        // Smaller copies for text shown small, made here rather than on the GPU thread.
        Raylib.ImageMipmaps(&atlas);
        return new FontBake(Path.GetFileName(path), atlas, glyphs, metrics.LineHeightEm);
    }

    public void ReleaseAtlas()
    {
        Raylib.UnloadImage(Atlas);
        Atlas = default;
    }
}
