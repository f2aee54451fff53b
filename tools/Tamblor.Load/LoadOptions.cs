using System.Globalization;

namespace Tamblor.Load;

internal sealed record LoadOptions(Uri Server, int Players, int Seconds, int WarmupSeconds)
{
    public const string Usage = """
        usage: Tamblor.Load signin --server URL --players N --seconds S [--warmup W]
          signin     each of N virtual players, in a loop for S seconds: guest sign-in, read its record, five record writes
          --server   base address of the server (loopback only), default http://127.0.0.1:5280
          --players  concurrent virtual players, default 100
          --seconds  measured duration, default 30
          --warmup   seconds run before measuring, not counted, default 5
        The last line printed is one JSON object: requests per second, p50/p95/p99 latency per operation, errors.
        """;

    public static LoadOptions? Parse(ReadOnlySpan<string> args, out string problem)
    {
        var server = new Uri("http://127.0.0.1:5280/");
        int players = 100, seconds = 30, warmup = 5;
        for (var i = 0; i < args.Length; i++)
        {
            if (i + 1 >= args.Length)
            {
                problem = $"{args[i]} needs a value.";
                return null;
            }
            var value = args[++i];
            switch (args[i - 1])
            {
                case "--server" when Uri.TryCreate(value.TrimEnd('/') + "/", UriKind.Absolute, out var parsed) && parsed.Scheme is "http" or "https":
                    server = parsed;
                    break;
                case "--players" when Positive(value, out players):
                case "--seconds" when Positive(value, out seconds):
                    break;
                case "--warmup" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out warmup):
                    break;
                default:
                    problem = $"{args[i - 1]} {value} is not understood.";
                    return null;
            }
        }
        problem = "";
        return new LoadOptions(server, players, seconds, warmup);
    }

    private static bool Positive(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
}
