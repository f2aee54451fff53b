namespace Tamblor.Engine.UI;

/// <summary>Which characters an <see cref="InputField"/> accepts as they are typed.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>0 to 9 only, for codes and amounts.</summary>
    Digits,

    /// <summary>Letters and digits only, for names and referral codes.</summary>
    Alphanumeric,

    /// <summary>The characters of an e-mail address, with at most one '@'.</summary>
    Email,
}

internal static class InputCharacterFilter
{
    private const string EmailSymbols = "!#$%&'*+-/=?^_`{|}~.@";

    /// <summary>Whether <paramref name="c"/> may be inserted into <paramref name="current"/>.</summary>
    public static bool Accepts(InputContentType type, string current, char c)
    {
        // Surrogates arrive one at a time and the UI font has no glyphs beyond the basic plane.
        if (char.IsControl(c) || char.IsSurrogate(c))
        {
            return false;
        }
        return type switch
        {
            InputContentType.Digits => c is >= '0' and <= '9',
            InputContentType.Alphanumeric => char.IsLetterOrDigit(c),
            InputContentType.Email => IsEmailChar(c) && (c != '@' || !current.Contains('@', StringComparison.Ordinal)),
            _ => true,
        };
    }

    private static bool IsEmailChar(char c) =>
        c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') || EmailSymbols.Contains(c, StringComparison.Ordinal);
}
