/*
 * Paints round medal textures pixel by pixel and shares them through one array. The first read of
 * All runs Medal for the four colours, and later reads return the same array, so callers must not
 * change its entries.
 */
using Tamblor.Engine;

namespace Tamblor.Game.Screens.Game;

/// <summary>The place badge pictures, painted once per process: gold, silver and bronze medals and a plain fourth.</summary>
public static class PlaceBadges
{
    public const int Size = 96;

    /// <summary>
    /// The order is the place order: place 1 is entry 0, and an index of 4 or more throws.
    /// </summary>
    private static readonly Lazy<Texture[]> badges = new(() =>
        [Medal(GamePalette.Gold), Medal(GamePalette.Silver), Medal(GamePalette.Bronze), Medal(GamePalette.Steel)]);

    /// <summary>Entry n-1 is the badge of place n.</summary>
    public static Texture[] All => badges.Value;

    private static Texture Medal(Color face)
    {
        var texture = new Texture(Size, Size);
        var rim = face.Shade(-0.35f);
        var shine = face.Shade(0.35f);
        const float centre = Size / 2f;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Half a pixel is added to measure from pixel centres, which keeps the disc
                // symmetrical: x 0 gives -47.5 and x 95 gives 47.5.
                var dx = x + 0.5f - centre;
                var dy = y + 0.5f - centre;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > centre)
                {
                    continue;
                }
                // Fades the last pixel of the edge: at distance 47.5 the alpha is 0.5 × 255, cut
                // to 127.
                var alpha = (byte)(Math.Clamp(centre - d, 0f, 1f) * 255);
                // Beyond distance 40 lies the rim. Inside, the shine blends into the face colour
                // and is gone at dy 12, where 60 / 96 × 1.6 reaches 1.
                var colour = d > centre - 8f ? rim : Color.Lerp(shine, face, Math.Clamp((dy + centre) / Size * 1.6f, 0f, 1f));
                texture.SetPixel(x, y, colour with { A = alpha });
            }
        }
        texture.MarkChanged();
        return texture;
    }
}
