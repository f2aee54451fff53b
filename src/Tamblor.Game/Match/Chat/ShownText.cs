using System.Globalization;
using System.Text;

namespace Tamblor.Game.Match.Chat;

/// <summary>
/// Text from another device made fit to show: control and formatting characters (line breaks, direction
/// overrides) become spaces, runs of spaces shrink to one, and anything longer than its cap is cut at a whole
/// character and marked with "...". Texts are never interpreted, only drawn.
/// </summary>
public static class ShownText
{
    public const int BubbleCap = 40;

    public const int NameCap = 24;

    public const string Ellipsis = "...";

    public static string Of(string text, int cap)
    {
        var clean = new StringBuilder(Math.Min(text.Length, cap * 2));
        var elements = StringInfo.GetTextElementEnumerator(text);
        var count = 0;
        var cut = false;
        while (elements.MoveNext())
        {
            var element = elements.GetTextElement();
            var shown = IsHidden(element) ? " " : element;
            if (shown == " " && (clean.Length == 0 || clean[^1] == ' '))
            {
                continue;
            }
            if (count == cap)
            {
                cut = true;
                break;
            }
            clean.Append(shown);
            count++;
        }
        var result = clean.ToString().TrimEnd();
        return cut ? result + Ellipsis : result;
    }

    private static bool IsHidden(string element)
    {
        foreach (var rune in element.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.SpaceSeparator or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned)
            {
                return true;
            }
        }
        return false;
    }
}
