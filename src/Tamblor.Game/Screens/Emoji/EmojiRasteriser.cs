using SkiaSharp;

namespace Tamblor.Game.Screens.Emoji;

/// <summary>
/// Draws the emoji of <see cref="EmojiTable"/> into square RGBA rasters. Noto Color Emoji draws them all; without it
/// each emoji comes from whichever installed font has it, and one that no font has becomes a plain coloured badge, so
/// the picker and the chat bubbles still tell every emoji apart.
/// </summary>
public static class EmojiRasteriser
{
    public const int Size = 128;

    /// <summary>One raster per emoji; <paramref name="colourFontPath"/> null draws without the colour font.</summary>
    public static byte[][] RasteriseAll(string? colourFontPath)
    {
        using var colourFace = colourFontPath is null ? null : SKTypeface.FromFile(colourFontPath)
            ?? throw new InvalidOperationException($"{colourFontPath} could not be read as a font.");
        // The colour font's bitmaps are 136 pixels tall at this size; scaling them to fit keeps a small margin.
        using var colourFont = colourFace is null ? null : new SKFont(colourFace, 109f);
        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var rasters = new byte[EmojiTable.Count][];
        for (var i = 0; i < rasters.Length; i++)
        {
            var codePoint = EmojiTable.CodePoint(i);
            if (colourFont is not null)
            {
                if (colourFont.GetGlyph(codePoint) == 0)
                {
                    throw new InvalidOperationException($"{EmojiFont.FileName} has no picture for U+{codePoint:X4}.");
                }
                rasters[i] = Draw(info, canvas => DrawGlyph(canvas, colourFont, codePoint));
                continue;
            }
            using var face = SKFontManager.Default.MatchCharacter(codePoint);
            using var font = face is null ? null : new SKFont(face, 100f);
            rasters[i] = font is not null && font.GetGlyph(codePoint) != 0
                ? Draw(info, canvas => DrawGlyph(canvas, font, codePoint))
                : Draw(info, canvas => DrawBadge(canvas, i));
        }
        return rasters;
    }

    private static byte[] Draw(SKImageInfo info, Action<SKCanvas> paint)
    {
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
        }
        return bitmap.GetPixelSpan().ToArray();
    }

    private static void DrawGlyph(SKCanvas canvas, SKFont font, int codePoint)
    {
        var text = char.ConvertFromUtf32(codePoint);
        font.MeasureText(text, out var box);
        var scale = Math.Min((Size - 4f) / box.Width, (Size - 4f) / box.Height);
        canvas.Translate(Size / 2f, Size / 2f);
        canvas.Scale(scale);
        canvas.Translate(-box.MidX, -box.MidY);
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.Goldenrod };
        canvas.DrawText(text, 0f, 0f, font, paint);
    }

    // Hues a golden angle apart, so neighbours in the picker never look alike.
    private static void DrawBadge(SKCanvas canvas, int index)
    {
        var colour = SKColor.FromHsv(index * 137.508f % 360f, 70f, 90f);
        using var fill = new SKPaint { IsAntialias = true, Color = colour };
        using var rim = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 8f };
        canvas.DrawCircle(Size / 2f, Size / 2f, Size * 0.42f, fill);
        canvas.DrawCircle(Size / 2f, Size / 2f, Size * 0.42f, rim);
        using var dot = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(220) };
        canvas.DrawCircle(Size / 2f, Size / 2f, Size * 0.12f, dot);
    }
}
