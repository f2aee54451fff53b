using Tamblor.Engine;

namespace Tamblor.Game.Screens.Wheel;

/// <summary>
/// The wheel's face painted once per wheel: one coloured sector per prize, centred where its angle brings it under
/// the pointer, lit towards the hub, with white spokes between sectors and a smooth rim.
/// </summary>
public static class WheelDiscTexture
{
    public static Texture Paint(int sectors, int size = 640)
    {
        var texture = new Texture(size, size);
        var centre = (size - 1) / 2f;
        var radius = size / 2f - 1f;
        var step = 360f / sectors;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x - centre;
                var dy = y - centre;
                var distance = MathF.Sqrt(dx * dx + dy * dy);
                if (distance > radius + 1f)
                {
                    texture.SetPixel(x, y, new Color(0, 0, 0, 0));
                    continue;
                }
                // Clockwise from the top, as the wheel's sector angles count.
                var angle = MathF.Atan2(dx, -dy) * 180f / MathF.PI;
                if (angle < 0f)
                {
                    angle += 360f;
                }
                // Sector i (1 to n) is centred at i steps; sector n sits at the top.
                var nearest = (int)MathF.Round(angle / step) % sectors;
                var index = nearest == 0 ? sectors - 1 : nearest - 1;
                var colour = WheelPalette.Sectors[index % WheelPalette.Sectors.Length];
                var r = distance / radius;
                var light = 1.12f - 0.3f * r * r;
                var lit = Shade(colour, light);

                // Spokes lie half a step from each centre.
                var fromEdge = MathF.Abs(angle / step % 1f - 0.5f);
                var spokePixels = fromEdge * step * MathF.PI / 180f * distance;
                var spoke = Math.Clamp(2.6f - spokePixels, 0f, 1f) * Math.Clamp(r * 6f - 0.6f, 0f, 1f);
                lit = Color.Lerp(lit, new Color(255, 255, 255), spoke * 0.9f);

                var alpha = Math.Clamp(radius + 1f - distance, 0f, 1f);
                texture.SetPixel(x, y, lit.WithAlpha(alpha));
            }
        }
        texture.MarkChanged();
        return texture;
    }

    private static Color Shade(Color c, float light) => new(
        (byte)Math.Clamp(c.R * light, 0f, 255f),
        (byte)Math.Clamp(c.G * light, 0f, 255f),
        (byte)Math.Clamp(c.B * light, 0f, 255f),
        c.A);
}
