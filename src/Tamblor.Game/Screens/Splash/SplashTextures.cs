using Tamblor.Engine;

namespace Tamblor.Game.Screens.Splash;

/// <summary>The smooth pictures of the start scene, painted by code: the backdrop gradient and a soft glow.</summary>
public static class SplashTextures
{
    /// <summary>A vertical gradient, stretched over the canvas by the GPU's filtering.</summary>
    public static Texture VerticalGradient(Color top, Color bottom, int height = 256)
    {
        var texture = new Texture(2, height);
        for (var y = 0; y < height; y++)
        {
            // Ease the blend so the light gathers near the top, behind the logo.
            var t = y / (float)(height - 1);
            var c = Color.Lerp(top, bottom, t * t * (3f - 2f * t));
            texture.SetPixel(0, y, c);
            texture.SetPixel(1, y, c);
        }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>White with alpha falling smoothly from the centre to nothing at the edge; tint it to colour it.</summary>
    public static Texture RadialGlow(int size = 128)
    {
        var texture = new Texture(size, size);
        var centre = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x - centre) / centre;
                var dy = (y - centre) / centre;
                var d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                var falloff = 1f - d;
                texture.SetPixel(x, y, Color.White.WithAlpha(falloff * falloff));
            }
        }
        texture.MarkChanged();
        return texture;
    }
}
