using System.Diagnostics.CodeAnalysis;
using Tamblor.Engine;

namespace Tamblor.Desktop.Rendering;

/// <summary>
/// The regular and bold faces the game's text uses: DejaVu Sans found on the system, or Raylib's built-in font
/// when it is missing. Also the game's text measurer, so layout uses exactly the widths that are drawn.
/// </summary>
internal sealed class FontSet : ITextMeasurer, IDisposable
{
    private FontSet(FontFace regular, FontFace bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    /// <summary>Finds and rasterises both faces on a worker thread; no window is needed yet.</summary>
    public static Task<(FontBake? Regular, FontBake? Bold)> BakeSystemFonts(Logger log) => Task.Run(() =>
    {
        var codepoints = GlyphSet.Codepoints();
        var regular = Bake(bold: false, codepoints, log);
        return (regular, regular is null ? null : Bake(bold: true, codepoints, log));
    });

    /// <summary>Uploads the baked faces; needs the window's graphics context.</summary>
    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Whatever stops the font worker leaves the built-in font: the window opens either way.")]
    public static FontSet Upload(Task<(FontBake? Regular, FontBake? Bold)> baking, Logger log)
    {
        FontBake? regular = null, bold = null;
        try
        {
            (regular, bold) = baking.GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            log.Error($"Loading the system fonts failed: {ex}");
        }
        if (regular is null)
        {
            log.Warning("DejaVu Sans was not found; text uses the built-in font.");
            var builtIn = FontFace.BuiltIn();
            return new FontSet(builtIn, builtIn);
        }
        if (bold is null)
        {
            log.Warning("DejaVu Sans Bold was not found; bold text uses the regular face.");
        }
        var regularFace = FontFace.Upload(regular);
        return new FontSet(regularFace, bold is null ? regularFace : FontFace.Upload(bold));
    }

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => Face(bold).Measure(text, fontSize);

    public void Dispose()
    {
        if (!ReferenceEquals(Bold, Regular))
        {
            Bold.Dispose();
        }
        Regular.Dispose();
    }

    private static FontBake? Bake(bool bold, int[] codepoints, Logger log) =>
        SystemFontLocator.Find(bold, log) is { } path ? FontBake.Run(path, codepoints, log) : null;
}
