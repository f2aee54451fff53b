using System.Globalization;
using System.Text;

namespace Tamblor.Game.Rules;

/// <summary>
/// An event's content as a log line may show it: another device wrote it, so it is cut short and its control
/// characters are escaped, and a line break in it cannot forge a log line of its own.
/// </summary>
public static class EventContentText
{
    public const int MaxShown = 64;

    public static string ForLog(object? content)
    {
        var text = content switch
        {
            null => null,
            IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
            _ => content.ToString(),
        };
        if (text is null)
        {
            return "(none)";
        }
        var shown = new StringBuilder(Math.Min(text.Length, MaxShown) + 24).Append('"');
        foreach (var c in text.AsSpan(0, Math.Min(text.Length, MaxShown)))
        {
            if (char.IsControl(c))
            {
                shown.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            }
            else
            {
                shown.Append(c);
            }
        }
        shown.Append('"');
        if (text.Length > MaxShown)
        {
            shown.Append(CultureInfo.InvariantCulture, $" ({text.Length} characters)");
        }
        return shown.ToString();
    }
}
