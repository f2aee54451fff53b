/*
 * Turns the text of a fields parameter into a list of names with their modifiers. Parse cuts the
 * text at top-level commas through SplitTopLevel, then cuts each part at its dots, and returns
 * null for the whole list if one part is malformed. IntModifier later reads a modifier as a
 * number.
 */
using System.Globalization;

namespace Tamblor.Server.Social;

/// <summary>
/// The "fields" parameter of the Graph API: comma-separated names, each with optional modifiers such as
/// picture.width(200).height(200).
/// </summary>
internal sealed record GraphField(string Name, IReadOnlyDictionary<string, string> Modifiers)
{
    /// <summary>
    /// Null covers a missing modifier, text other than plain digits, and a number beyond int, so
    /// callers can supply a default with ??.
    /// </summary>
    public int? IntModifier(string name) =>
        Modifiers.TryGetValue(name, out var text) && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : null;

    public static IReadOnlyList<GraphField>? Parse(string? fields, params string[] defaults)
    {
        if (string.IsNullOrWhiteSpace(fields))
        {
            return defaults.Select(d => new GraphField(d, new Dictionary<string, string>())).ToList();
        }
        var result = new List<GraphField>();
        foreach (var part in SplitTopLevel(fields))
        {
            var pieces = part.Trim().Split('.');
            var modifiers = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var modifier in pieces.Skip(1))
            {
                var open = modifier.IndexOf('(', StringComparison.Ordinal);
                // The bracket must exist and have a name before it: "width" and "(200)" both fail,
                // while "width(200)" gives width = 200.
                if (open <= 0 || !modifier.EndsWith(')'))
                {
                    return null;
                }
                modifiers[modifier[..open]] = modifier[(open + 1)..^1];
            }
            if (pieces[0].Length == 0)
            {
                return null;
            }
            result.Add(new GraphField(pieces[0], modifiers));
        }
        return result;
    }

    /// <summary>
    /// Commas inside brackets do not split: "a(1,2),b" gives "a(1,2)" and "b". A trailing comma
    /// yields an empty last part, which Parse rejects.
    /// </summary>
    private static IEnumerable<string> SplitTopLevel(string text)
    {
        var depth = 0;
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            depth += text[i] switch { '(' => 1, ')' => -1, _ => 0 };
            if (text[i] == ',' && depth == 0)
            {
                yield return text[start..i];
                start = i + 1;
            }
        }
        yield return text[start..];
    }
}
