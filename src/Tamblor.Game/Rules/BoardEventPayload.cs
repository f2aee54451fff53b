/*
 * Splits a text at its semicolons and fills the caller's span, whose length sets how many numbers
 * must be there. On false, the span may already hold some of the fields.
 */
namespace Tamblor.Game.Rules;

/// <summary>Reads the ";"-separated decimal fields of a board event's text.</summary>
public static class BoardEventPayload
{
    /// <summary>True when <paramref name="content"/> is a text of exactly <paramref name="fields"/>.Length unsigned decimal numbers.</summary>
    public static bool TryParse(object? content, Span<int> fields)
    {
        if (content is not string text)
        {
            return false;
        }
        var rest = text.AsSpan();
        for (var i = 0; i < fields.Length; i++)
        {
            var cut = rest.IndexOf(';');
            var last = i == fields.Length - 1;
            // Only the last field may lack a separator after it: with two fields, "5;2" passes,
            // while "5" fails at the first and "5;2;1" at the second.
            if (last != (cut < 0))
            {
                return false;
            }
            var field = last ? rest : rest[..cut];
            if (!TryParseDecimal(field, out fields[i]))
            {
                return false;
            }
            rest = last ? default : rest[(cut + 1)..];
        }
        return true;
    }

    private static bool TryParseDecimal(ReadOnlySpan<char> field, out int value)
    {
        value = 0;
        // Nine digits give at most 999999999, which fits an int, so the sum below cannot overflow.
        if (field.IsEmpty || field.Length > 9)
        {
            return false;
        }
        foreach (var c in field)
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
            value = value * 10 + (c - '0');
        }
        return true;
    }
}
