using System.Globalization;

namespace Tamblor.Desktop.Hosting;

/// <summary>A window's top-left corner in screen pixels; negative on a monitor left of or above the primary one.</summary>
internal readonly record struct WindowPosition(int X, int Y)
{
    /// <summary>Reads "X,Y" in whole pixels.</summary>
    public static bool TryParse(string text, out WindowPosition position)
    {
        position = default;
        var parts = text.Split(',');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var x)
            || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var y))
        {
            return false;
        }
        position = new WindowPosition(x, y);
        return true;
    }
}
