/*
 * Turns the bytes of a PNG into a texture in three steps. Decode walks the chunks and gathers the
 * header, the palette and the compressed pixel data, then inflates that data as one stream.
 * Unfilter undoes the per-row filters, and the last loop maps each pixel's bytes to a colour by
 * colour type. Refusals are thrown as InvalidDataException and too little pixel data as
 * EndOfStreamException, both of which WebPictures.Load turns into its failure callback.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tamblor.Engine;

namespace Tamblor.Game.Platform.Pictures;

/// <summary>
/// Reads non-interlaced 8-bit PNG pictures (grey, grey with alpha, RGB, RGBA, palette) into a texture, which is
/// what profile-picture services serve. Anything else is refused with a clear message.
/// </summary>
public static class PngDecoder
{
    /// <summary>
    /// Bounds what a header can make Decode allocate: at 4096 by 4096 RGBA the inflated rows take
    /// (16384 + 1) * 4096 = 67,112,960 bytes. The refusal message in Decode spells the number out,
    /// so change both together.
    /// </summary>
    public const int MaxSide = 4096;

    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static Texture Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
        {
            throw new InvalidDataException("Not a PNG picture.");
        }
        var position = Signature.Length;
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var compressed = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, so 8 bytes
        // must remain to read its head and 12 are added to the data length to reach the next one.
        // A 13-byte header chunk at position 8 has its data at 16, and the next chunk starts at
        // 33.
        while (position + 8 <= png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png[position..]);
            var type = png.Slice(position + 4, 4);
            if (length < 0 || position + 12 + length > png.Length)
            {
                throw new InvalidDataException("The PNG picture is cut short.");
            }
            var data = png.Slice(position + 8, length);
            // Moves on before the type is looked at, so chunk types not handled below are simply
            // skipped.
            position += 12 + length;
            if (type.SequenceEqual("IHDR"u8))
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                colorType = data[9];
                // Byte 8 is the bit depth and byte 12 the interlace method. The later steps rely
                // on this check: they read one byte per sample and rows in plain top-to-bottom
                // order.
                if (data[8] != 8 || data[12] != 0 || width is <= 0 or > MaxSide || height is <= 0 or > MaxSide)
                {
                    throw new InvalidDataException("Only non-interlaced 8-bit PNG pictures up to 4096 pixels a side are read.");
                }
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                palette = data.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                paletteAlpha = data.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // The pixel data is one zlib stream that may be cut at any byte into several
                // chunks, so the pieces are joined before inflating.
                compressed.Write(data);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
        }
        // Bytes per pixel; a palette pixel is a single index. Without a header chunk colorType is
        // still -1 and ends in the refusing arm.
        var channels = colorType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException("The PNG picture has no readable header."),
        };
        if (colorType == 3 && palette is null)
        {
            throw new InvalidDataException("The palette PNG picture has no palette.");
        }
        // Each row is stored with one filter byte in front of it: a 2 by 2 RGB picture has a
        // stride of 6 and inflates to (6 + 1) * 2 = 14 bytes.
        var stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        compressed.Position = 0;
        using (var zlib = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            zlib.ReadExactly(raw);
        }
        var pixels = Unfilter(raw, stride, height, channels);
        var texture = new Texture(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = y * stride + x * channels;
                texture.SetPixel(x, y, colorType switch
                {
                    0 => new Color(pixels[i], pixels[i], pixels[i]),
                    2 => new Color(pixels[i], pixels[i + 1], pixels[i + 2]),
                    3 => PaletteColor(palette!, paletteAlpha, pixels[i]),
                    4 => new Color(pixels[i], pixels[i], pixels[i], pixels[i + 1]),
                    _ => new Color(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]),
                });
            }
        }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>
    /// Entries are three bytes each, so index 2 needs bytes 6 to 8 and a palette of at least 9
    /// bytes. The transparency table may be shorter than the palette; indexes past its end are
    /// opaque.
    /// </summary>
    private static Color PaletteColor(byte[] palette, byte[]? alpha, byte index)
    {
        if (index * 3 + 2 >= palette.Length)
        {
            throw new InvalidDataException("A PNG pixel names a colour beyond the palette.");
        }
        var a = alpha is not null && index < alpha.Length ? alpha[index] : (byte)255;
        return new Color(palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2], a);
    }

    /// <summary>
    /// Rebuilds the rows without their filter bytes. Filters predict a byte from already restored
    /// neighbours, so these are read from the output, and rows must be handled top down and left to
    /// right. The left neighbour is the same channel one pixel back, hence bpp; neighbours outside
    /// the picture count as 0.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        var output = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var source = y * (stride + 1) + 1;
            var row = y * stride;
            var previous = row - stride;
            for (var x = 0; x < stride; x++)
            {
                int left = x >= bpp ? output[row + x - bpp] : 0;
                int up = y > 0 ? output[previous + x] : 0;
                int upLeft = y > 0 && x >= bpp ? output[previous + x - bpp] : 0;
                var value = raw[source + x];
                // Sums wrap at 256 by the cast, as the format requires: 250 plus a left of 10
                // gives 4. The average is taken on ints before wrapping, so 200 and 100 give 150.
                output[row + x] = filter switch
                {
                    0 => value,
                    1 => (byte)(value + left),
                    2 => (byte)(value + up),
                    3 => (byte)(value + ((left + up) >> 1)),
                    4 => (byte)(value + Paeth(left, up, upLeft)),
                    _ => throw new InvalidDataException($"Unknown PNG row filter {filter}."),
                };
            }
        }
        return output;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, preferring a, then b, on a tie; another order
    /// would decode wrong pixels. For a = 10, b = 20, c = 12 the estimate is 18, the distances are
    /// 8, 2 and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
