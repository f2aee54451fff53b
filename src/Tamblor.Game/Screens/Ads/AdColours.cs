using System.Globalization;
using Tamblor.Engine;

namespace Tamblor.Game.Screens.Ads;

/// <summary>An advert's colours come as "#RRGGBB"; anything else falls back, so a bad colour never hides the text.</summary>
public static class AdColours
{
    public static Color Parse(string? text, Color fallback)
    {
        if (text is not { Length: 7 } || text[0] != '#'
            || !int.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb))
        {
            return fallback;
        }
        return new Color((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    }

    public static Color Lighter(Color color, float amount) => new(
        (byte)(color.R + (255 - color.R) * amount), (byte)(color.G + (255 - color.G) * amount), (byte)(color.B + (255 - color.B) * amount), color.A);

    /// <summary>Dark text on a light colour, white on a dark one.</summary>
    public static Color InkOn(Color face) =>
        0.299f * face.R + 0.587f * face.G + 0.114f * face.B > 150f ? new Color(40, 28, 20) : Color.White;
}
