using Tamblor.Engine;

namespace Tamblor.Game.Screens.Emoji;

/// <summary>
/// The emoji pictures: every code point of <see cref="EmojiTable"/> as a square RGBA texture (see
/// <see cref="EmojiRasteriser"/>). The pixels are drawn once per process and copied into fresh textures for each
/// game instance.
/// </summary>
public static class EmojiPictures
{
    public const int Size = EmojiRasteriser.Size;

    private static readonly Lazy<byte[][]> Rasters = new(() => EmojiRasteriser.RasteriseAll(EmojiFont.Find()));

    /// <summary>Texture i shows emoji i of the set.</summary>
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
}
