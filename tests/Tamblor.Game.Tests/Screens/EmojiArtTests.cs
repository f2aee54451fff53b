/*
 * Renders the emoji pictures and judges them by their pixels, since no reference images are kept.
 * Distinctness is tested by hashing the pixel data, while Inspect measures how much of the square
 * is covered, how much of that is coloured, and where the drawing sits. The same measures serve
 * the colour font and the drawing without it, with looser limits for the latter.
 */
using Tamblor.Engine;
using Tamblor.Game.Screens.Emoji;

namespace Tamblor.Game.Tests.Screens;

public class EmojiArtTests
{
    [Fact]
    public void Every_emoji_of_every_pack_is_a_distinct_colour_picture_centred_in_its_square()
    {
        // Stops with the missing-font message first, so that a machine without the font is not
        // reported as a drawing error.
        Assert.True(EmojiFont.Find() is not null, EmojiFont.MissingMessage);
        var pictures = EmojiPictures.Create();

        Assert.Equal(EmojiTable.PerPack * EmojiTable.Packs, pictures.Length);
        Assert.Equal(72, pictures.Length);
        Assert.Equal(pictures.Length, Enumerable.Range(0, pictures.Length).Select(EmojiTable.CodePoint).Distinct().Count());
        // Two emoji with identical pixels, such as one placeholder drawn for several missing
        // glyphs, would share a hash and lower the count.
        Assert.Equal(pictures.Length, pictures.Select(p => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(p.Pixels))).Distinct().Count());
        // Counts pictures in which more than 5% of the opaque pixels are coloured. Of 72 pictures
        // at least 65 must qualify, as 0.9 × 72 is 64.8.
        var inColour = 0;
        foreach (var (picture, i) in pictures.Select((p, i) => (p, i)))
        {
            var (covered, colourful, centre) = Inspect(picture);
            Assert.True(covered > 0.1, $"Emoji {i} covers only {covered:P0} of its square.");
            inColour += colourful > 0.05 ? 1 : 0;
            Assert.InRange(centre.X, EmojiPictures.Size * 0.4, EmojiPictures.Size * 0.6);
            Assert.InRange(centre.Y, EmojiPictures.Size * 0.4, EmojiPictures.Size * 0.6);
        }
        // A few are black and white by nature (the panda, the skull); a font drawn without its colours makes them all so.
        Assert.True(inColour > pictures.Length * 0.9, $"Only {inColour} emoji are in colour.");
    }

    [Fact]
    public void Without_the_colour_font_every_emoji_is_still_a_distinct_centred_picture()
    {
        // A null path makes the rasteriser work without the colour font, even on a machine that
        // has it.
        var rasters = EmojiRasteriser.RasteriseAll(colourFontPath: null);

        Assert.Equal(EmojiTable.Count, rasters.Length);
        Assert.Equal(rasters.Length, rasters.Select(r => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(r))).Distinct().Count());
        foreach (var (raster, i) in rasters.Select((r, i) => (r, i)))
        {
            // The raw bytes are copied into a texture so that Inspect can read them like a
            // finished picture.
            var picture = new Texture(EmojiRasteriser.Size, EmojiRasteriser.Size);
            raster.CopyTo(picture.Pixels, 0);
            var (covered, _, centre) = Inspect(picture);
            Assert.True(covered > 0.05, $"Emoji {i} covers only {covered:P0} of its square.");
            Assert.InRange(centre.X, EmojiRasteriser.Size * 0.3, EmojiRasteriser.Size * 0.7);
            Assert.InRange(centre.Y, EmojiRasteriser.Size * 0.3, EmojiRasteriser.Size * 0.7);
        }
    }

    [Fact]
    public void Two_game_instances_get_their_own_textures_with_the_same_pixels()
    {
        var first = EmojiPictures.Create();
        var second = EmojiPictures.Create();

        // The textures must be separate objects with their own ids, while drawing the same emoji
        // twice must give equal pixels.
        Assert.NotSame(first[0], second[0]);
        Assert.NotEqual(first[0].Id, second[0].Id);
        Assert.Equal(first[40].Pixels, second[40].Pixels);
    }

    /// <summary>
    /// Returns shares between 0 and 1 and a centre in pixels. The centre is the middle of the box
    /// around the opaque pixels, not their average: columns 10 to 20 give 15 however the pixels are
    /// spread.
    /// </summary>
    private static (double Covered, double Colourful, (double X, double Y) Centre) Inspect(Texture picture)
    {
        int opaque = 0, colourful = 0;
        // The limits start inside out, so the first opaque pixel sets all four.
        int left = picture.Width, right = -1, top = picture.Height, bottom = -1;
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                var c = picture.GetPixel(x, y);
                if (c.A < 128)
                {
                    continue;
                }
                opaque++;
                (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
                // Greys have nearly equal channels, so a spread above 60 marks a colour: (200, 40,
                // 40) has a spread of 160.
                if (Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 60)
                {
                    colourful++;
                }
            }
        }
        var area = (double)picture.Width * picture.Height;
        // The divisor is at least 1, so a fully clear picture yields a coloured share of 0 and not
        // NaN.
        return (opaque / area, colourful / Math.Max(1.0, opaque), ((left + right) / 2.0, (top + bottom) / 2.0));
    }
}
