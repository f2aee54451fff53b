namespace Tamblor.Desktop.Rendering;

/// <summary>The characters baked into the font atlases: Latin-1 and the symbols the game's texts use.</summary>
internal static class GlyphSet
{
    private static readonly int[] Symbols =
    [
        0x20B9, // ₹
        0x20AC, // €
        0x2022, // •
        0x2026, // …
        0x2013, 0x2014, // – —
        0x2018, 0x2019, 0x201C, 0x201D, // ‘ ’ “ ”
        0x2190, 0x2191, 0x2192, 0x2193, // ← ↑ → ↓
        0x2713, 0x2714, 0x2715, 0x2716, // ✓ ✔ ✕ ✖
        0x2605, 0x2606, // ★ ☆
        0x2665, 0x266A, // ♥ ♪
        0x25CF, 0x25CB, // ● ○
        0x25B2, 0x25B6, 0x25BC, 0x25C0, // ▲ ▶ ▼ ◀
        0x25A0, 0x25A1, // ■ □
        0x2699, // ⚙
    ];

    public static int[] Codepoints()
    {
        var list = new List<int>(256 + Symbols.Length);
        for (var c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }
        for (var c = 0xA0; c <= 0xFF; c++)
        {
            list.Add(c);
        }
        list.AddRange(Symbols);
        return [.. list];
    }

    /// <summary>The code point starting at <paramref name="index"/>, which moves past it (surrogate pairs count once).</summary>
    public static int Next(ReadOnlySpan<char> text, ref int index)
    {
        var c = text[index++];
        if (char.IsHighSurrogate(c) && index < text.Length && char.IsLowSurrogate(text[index]))
        {
            return char.ConvertToUtf32(c, text[index++]);
        }
        return c;
    }
}
