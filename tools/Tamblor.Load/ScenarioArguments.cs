/*
 * Turns a scenario's command-line words into a server address, a warm-up in seconds and named
 * counts, starting from defaults and overriding them pair by pair. Parse stops at the first pair
 * it cannot use and returns null with the reason in problem, which is empty on success.
 */
using System.Globalization;

namespace Tamblor.Load;

/// <summary>The "--name value" pairs every scenario takes: the server, the warm-up, and its own positive counts.</summary>
internal sealed record ScenarioArguments(Uri Server, int WarmupSeconds, IReadOnlyDictionary<string, int> Counts)
{
    public static ScenarioArguments? Parse(
        ReadOnlySpan<string> args, IReadOnlyDictionary<string, int> countDefaults, int defaultWarmupSeconds, out string problem)
    {
        var server = new Uri("http://127.0.0.1:5280/");
        var warmup = defaultWarmupSeconds;
        var counts = new Dictionary<string, int>(countDefaults);
        for (var i = 0; i < args.Length; i++)
        {
            if (i + 1 >= args.Length)
            {
                problem = $"{args[i]} needs a value.";
                return null;
            }
            var name = args[i];
            var value = args[++i];
            switch (name)
            {
                // The address ends in exactly one slash, so relative paths such as connectivity
                // resolve below it instead of replacing its last segment.
                case "--server" when Uri.TryCreate(value.TrimEnd('/') + "/", UriKind.Absolute, out var parsed) && parsed.Scheme is "http" or "https":
                    server = parsed;
                    break;
                case "--warmup" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out warmup):
                    break;
                // A count's name must be a key of countDefaults exactly as typed. Zero is refused
                // here, though a warm-up of 0 passes; a repeated name keeps its last value.
                case var count when counts.ContainsKey(count) && Positive(value, out var number):
                    counts[count] = number;
                    break;
                default:
                    problem = $"{name} {value} is not understood.";
                    return null;
            }
        }
        problem = "";
        return new ScenarioArguments(server, warmup, counts);
    }

    private static bool Positive(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
}
