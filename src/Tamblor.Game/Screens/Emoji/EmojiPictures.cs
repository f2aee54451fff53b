using SkiaSharp;
using Tamblor.Engine;

namespace Tamblor.Game.Screens.Emoji;

/// <summary>
/// The emoji pictures: every code point of <see cref="EmojiTable"/> rasterised from Noto Color Emoji into a square
/// RGBA texture. The pixels are drawn once per process and copied into fresh textures for each game instance.
/// </summary>
public static class EmojiPictures
{
    public const int Size = 128;

    private static readonly Lazy<byte[][]> Rasters = new(RasteriseAll);

    /// <summary>Texture i shows emoji i of the set. Throws with the package to install when the font is missing.</summary>
    public static Texture[] Create()
    {
        var rasters = Rasters.Value;
        var textures = new Texture[rasters.Length];
        for (var i = 0; i < rasters.Length; i++)
        {
            var texture = new Texture(Size, Size);
            rasters[i].CopyTo(texture.Pixels, 0);
            texture.MarkChanged();
            textures[i] = texture;
        }
        return textures;
    }

    private static byte[][] RasteriseAll()
    {
        using var typeface = SKTypeface.FromFile(EmojiFont.Locate())
            ?? throw new InvalidOperationException($"{EmojiFont.FileName} could not be read as a font.");
        // The colour font's bitmaps are 136 pixels tall at this size; scaling them to fit keeps a small margin.
        using var font = new SKFont(typeface, 109f);
        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var rasters = new byte[EmojiTable.Count][];
        for (var i = 0; i < rasters.Length; i++)
        {
            rasters[i] = Rasterise(font, EmojiTable.CodePoint(i), info);
        }
        return rasters;
    }

    private static byte[] Rasterise(SKFont font, int codePoint, SKImageInfo info)
    {
        if (font.GetGlyph(codePoint) == 0)
        {
            throw new InvalidOperationException($"{EmojiFont.FileName} has no picture for U+{codePoint:X4}.");
        }
        var text = char.ConvertFromUtf32(codePoint);
        font.MeasureText(text, out var box);
        var scale = Math.Min((Size - 4f) / box.Width, (Size - 4f) / box.Height);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(Size / 2f, Size / 2f);
            canvas.Scale(scale);
            canvas.Translate(-box.MidX, -box.MidY);
            using var paint = new SKPaint { IsAntialias = true };
            canvas.DrawText(text, 0f, 0f, font, paint);
        }
        return bitmap.GetPixelSpan().ToArray();
    }
}
