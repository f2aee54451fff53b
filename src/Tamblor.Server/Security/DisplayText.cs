using System.Globalization;
using System.Text;

namespace Tamblor.Server.Security;

/// <summary>
/// The one rule for names and short texts that the server stores or passes on to other players (display names,
/// player names, room names, statuses, social user names): letters of any script are welcome, but nothing that
/// hides or fakes what a reader sees.
/// </summary>
internal static class DisplayText
{
    public const string Refused = "no control characters and no invisible formatting characters (such as direction overrides or zero-width spaces)";

    /// <summary>
    /// False for control characters (NUL, escape), format characters (bidi overrides such as U+202E, zero-width
    /// spaces and joiners, the byte-order mark), line and paragraph separators, and lone surrogates.
    /// </summary>
    public static bool IsClean(string text)
    {
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out var rune, out var used) != System.Buffers.OperationStatus.Done)
            {
                return false;
            }
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate)
            {
                return false;
            }
            rest = rest[used..];
        }
        return true;
    }
}
