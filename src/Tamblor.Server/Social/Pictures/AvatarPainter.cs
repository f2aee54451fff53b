/*
 * Paints a user's picture from the SHA-256 hash of the id, with no stored image. PaintPng takes
 * the colour and the cell pattern from the hash, fills an RGB buffer pixel by pixel, and hands it
 * to PngEncoder.
 */
using System.Security.Cryptography;
using System.Text;

namespace Tamblor.Server.Social.Pictures;

/// <summary>
/// A profile picture for a social user: a mirrored 5 x 5 pattern in one colour, both taken from a hash of the
/// user id, so each user keeps the same picture at every size.
/// </summary>
internal static class AvatarPainter
{
    public const int MinSize = 16;
    public const int MaxSize = 1024;
    private const int Cells = 5;

    public static byte[] PaintPng(string userId, int width, int height)
    {
        // Clamping comes before the buffer is allocated, which keeps it to 1024 * 1024 * 3 bytes,
        // about 3 MB.
        width = Math.Clamp(width, MinSize, MaxSize);
        height = Math.Clamp(height, MinSize, MaxSize);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(userId));
        // Dividing by 256 keeps the hue below 360, since the largest byte, 255, gives about 358.6.
        var colour = FromHue(hash[0] * 360.0 / 256.0);
        var pattern = new bool[Cells * Cells];
        for (var row = 0; row < Cells; row++)
        {
            // Columns 0 to 2 are drawn from the hash and copied to 4, 3 and 2, so the middle
            // column is its own mirror. The bytes used are 1 to 15, one low bit per cell.
            for (var column = 0; column < (Cells + 1) / 2; column++)
            {
                var on = (hash[1 + (row * 3) + column] & 1) == 1;
                pattern[(row * Cells) + column] = on;
                pattern[(row * Cells) + Cells - 1 - column] = on;
            }
        }

        var side = Math.Min(width, height);
        // The pattern is a centred square with a tenth of its side as margin. At 200 x 100, side
        // is 100, margin 10, cell 16, left 60 and top 10.
        var margin = side / 10.0;
        var cell = (side - (2 * margin)) / Cells;
        var left = (width - side) / 2.0 + margin;
        var top = (height - side) / 2.0 + margin;
        var pixels = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Floor is needed because a plain cast rounds toward zero: -0.5 would become
                // column 0 and colour part of the margin.
                var column = (int)Math.Floor((x - left) / cell);
                var row = (int)Math.Floor((y - top) / cell);
                var inside = column is >= 0 and < Cells && row is >= 0 and < Cells && pattern[(row * Cells) + column];
                var (r, g, b) = inside ? colour : ((byte)240, (byte)240, (byte)240);
                var at = ((y * width) + x) * 3;
                pixels[at] = r;
                pixels[at + 1] = g;
                pixels[at + 2] = b;
            }
        }
        return PngEncoder.Encode(width, height, pixels);
    }

    // A saturated, mid-light colour of the given hue.
    private static (byte R, byte G, byte B) FromHue(double hue)
    {
        const double chroma = 0.6;
        const double lightBase = 0.2;
        // At hue 90, h is 1.5 and x is 0.3, which gives (0.3, 0.6, 0) and, with the base added,
        // about (127, 204, 51). Channels stay at or below about 204, so the byte casts do not
        // overflow.
        var h = hue / 60.0;
        var x = chroma * (1 - Math.Abs((h % 2) - 1));
        var (r, g, b) = h switch
        {
            < 1 => (chroma, x, 0.0),
            < 2 => (x, chroma, 0.0),
            < 3 => (0.0, chroma, x),
            < 4 => (0.0, x, chroma),
            < 5 => (x, 0.0, chroma),
            _ => (chroma, 0.0, x),
        };
        return ((byte)((r + lightBase) * 255), (byte)((g + lightBase) * 255), (byte)((b + lightBase) * 255));
    }
}
