using System.Buffers.Binary;

namespace Tamblor.Desktop.Rendering;

/// <summary>
/// The vertical metrics of a TrueType font file, read from its 'head' and 'hhea' tables. Raylib sizes glyphs
/// so that ascender to descender spans the requested pixel height; the engine's font size is the em, so the
/// ratio between the two is needed to draw and measure at the size layout asked for.
/// </summary>
internal readonly record struct TrueTypeMetrics(int UnitsPerEm, int Ascender, int Descender)
{
    /// <summary>Ascender to descender in ems.</summary>
    public float LineHeightEm => (Ascender - Descender) / (float)UnitsPerEm;

    public static TrueTypeMetrics? Read(ReadOnlySpan<byte> file)
    {
        var font = 0;
        if (file.Length >= 16 && file[..4].SequenceEqual("ttcf"u8))
        {
            font = (int)BinaryPrimitives.ReadUInt32BigEndian(file[12..]);
        }
        if (file.Length < font + 12)
        {
            return null;
        }
        var tables = BinaryPrimitives.ReadUInt16BigEndian(file[(font + 4)..]);
        int head = -1, hhea = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = font + 12 + i * 16;
            if (file.Length < record + 16)
            {
                return null;
            }
            var tag = file.Slice(record, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(file[(record + 8)..]);
            if (tag.SequenceEqual("head"u8))
            {
                head = offset;
            }
            else if (tag.SequenceEqual("hhea"u8))
            {
                hhea = offset;
            }
        }
        if (head < 0 || hhea < 0 || file.Length < head + 20 || file.Length < hhea + 8)
        {
            return null;
        }
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(file[(head + 18)..]);
        var ascender = BinaryPrimitives.ReadInt16BigEndian(file[(hhea + 4)..]);
        var descender = BinaryPrimitives.ReadInt16BigEndian(file[(hhea + 6)..]);
        return unitsPerEm == 0 || ascender <= descender ? null : new TrueTypeMetrics(unitsPerEm, ascender, descender);
    }
}
