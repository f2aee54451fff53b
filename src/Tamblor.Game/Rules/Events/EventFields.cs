using System.Globalization;

namespace Tamblor.Game.Rules.Events;

/// <summary>The ";"-separated fields of an event's text, as every device writes and reads them.</summary>
public static class EventFields
{
    public const char Separator = ';';

    public static string Join(int first, int second) =>
        string.Create(CultureInfo.InvariantCulture, $"{first};{second}");

    public static string Join(int first, int second, int third) =>
        string.Create(CultureInfo.InvariantCulture, $"{first};{second};{third}");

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
            var cut = rest.IndexOf(Separator);
            var last = i == fields.Length - 1;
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

    /// <summary>Reads a decimal of at most nine digits, so that it fits an int whatever the peer wrote.</summary>
    public static bool TryParseDecimal(ReadOnlySpan<char> field, out int value)
    {
        value = 0;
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

    public static bool IsDiceValue(int value) => value is >= 1 and <= 6;

    public static bool IsPawnIndex(int value) => value is >= 0 and <= 3;
}
