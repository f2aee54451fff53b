using System.Text.RegularExpressions;

namespace Tamblor.Game.Account;

/// <summary>The address form registration accepts, matched against the whole text, case-sensitively.</summary>
public static partial class EmailAddressPattern
{
    // Local part: a quoted string up to an unescaped quote right before the at sign, or a run from a lower-case
    // letter or digit through dots (never two in a row), word characters and the listed symbols, ending on a
    // lower-case letter or digit. Domain: a bracketed dotted IPv4 address, or labels each ending with a dot and a
    // last label of 2 to 24 lower-case letters, digits and inner hyphens.
    private const string Pattern =
        """^(?(")(".+?(?<!\\)"@)|(([0-9a-z]((\.(?!\.))|[-!#\$%&'\*\+/=\?\^`\{\}\|~\w])*)(?<=[0-9a-z])@))(?(\[)(\[([0-9]{1,3}\.){3}[0-9]{1,3}\])|(([0-9a-z][-\w]*\.)+[a-z0-9][\-a-z0-9]{0,22}[a-z0-9]))\z""";

    public static bool IsMatch(string text)
    {
        try
        {
            return Address().IsMatch(text);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    [GeneratedRegex(Pattern, RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 250)]
    private static partial Regex Address();
}
