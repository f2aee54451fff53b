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

    public static FontSet LoadSystem(Logger log)
    {
        var codepoints = GlyphSet.Codepoints();
        var regular = Load(bold: false, codepoints, log);
        if (regular is null)
        {
            log.Warning("DejaVu Sans was not found; text uses the built-in font.");
            var builtIn = FontFace.BuiltIn();
            return new FontSet(builtIn, builtIn);
        }
        var bold = Load(bold: true, codepoints, log);
        if (bold is null)
        {
            log.Warning("DejaVu Sans Bold was not found; bold text uses the regular face.");
        }
        return new FontSet(regular, bold ?? regular);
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

    private static FontFace? Load(bool bold, int[] codepoints, Logger log) =>
        SystemFontLocator.Find(bold, log) is { } path ? FontFace.Load(path, codepoints, log) : null;
}
