/*
 * Load decodes a PNG into a managed Color array that the lookups, colour checks and comparisons
 * read, so the Raylib image can be released before the object is used.
 */
using Raylib_cs;
using Color = Tamblor.Engine.Color;

namespace Tamblor.Desktop.Tests.Window;

/// <summary>A PNG read back from disk, with its pixels to check.</summary>
internal sealed class Screenshot
{
    private readonly Color[] pixels;

    private Screenshot(string path, int width, int height, Color[] pixels)
    {
        Path = path;
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public string Path { get; }

    public int Width { get; }

    public int Height { get; }

    public static Screenshot Load(string path)
    {
        Assert.True(File.Exists(path), $"No screenshot was written to {path}.");
        var image = Raylib.LoadImage(path);
        try
        {
            // Raylib returns an image without a size when it cannot decode a file, so this stops
            // before the pixels are read.
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable PNG.");
            var pixels = new Color[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    pixels[y * image.Width + x] = new Color(c.R, c.G, c.B, c.A);
                }
            }
            // A PNG has an 8-byte signature, an 8-byte chunk header, then width and height at 4
            // bytes each, so bit depth is byte 24 and colour type byte 25.
            var header = File.ReadAllBytes(path).AsSpan(0, 26);
            return new Screenshot(path, image.Width, image.Height, pixels) { IsRgb24 = header[24] == 8 && header[25] == 2 };
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>8 bits per channel, colour type 2 (RGB without alpha), from the PNG header.</summary>
    public bool IsRgb24 { get; private init; }

    /// <summary>
    /// Pixels lie row after row: in a shot 700 wide, (3, 2) is index 2 * 700 + 3 = 1403.
    /// </summary>
    public Color At(int x, int y) => pixels[y * Width + x];

    /// <summary>
    /// The casts drop the fraction, so x 453.9 reads column 453.
    /// </summary>
    public Color At(System.Numerics.Vector2 windowPixel) => At((int)windowPixel.X, (int)windowPixel.Y);

    public void AssertColour(System.Numerics.Vector2 windowPixel, Color expected, int tolerance = 6)
    {
        var actual = At(windowPixel);
        // The limit is inclusive and per channel: 230 with tolerance 6 accepts 224 to 236. Alpha
        // is not compared.
        var close = Math.Abs(actual.R - expected.R) <= tolerance
            && Math.Abs(actual.G - expected.G) <= tolerance
            && Math.Abs(actual.B - expected.B) <= tolerance;
        Assert.True(close, $"Pixel {windowPixel} of {Path} is {actual}, expected {expected}.");
    }

    /// <summary>How many pixels differ between two screenshots inside a window rectangle.</summary>
    public int Differences(Screenshot other, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        // x1 and y1 are exclusive, and both shots must contain the rectangle; an empty one gives
        // 0.
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (At(x, y) != other.At(x, y))
                {
                    count++;
                }
            }
        }
        return count;
    }
}
