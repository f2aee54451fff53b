using System.Globalization;

namespace Tamblor.Load;

internal sealed record RoomsOptions(Uri Server, int Rooms, int Rate, int Seconds, int WarmupSeconds)
{
    public const int SeatsPerRoom = 4;

    public const string Usage = """
        usage: Tamblor.Load rooms --server URL --rooms R --rate E --seconds S [--warmup W]
          rooms      4·R players signed in as guests, connected to the rooms hub, seated four to a room; each room
                     sends E events per second in all (E/4 per player) for W + S seconds
          --server   base address of the server (loopback only), default http://127.0.0.1:5280
          --rooms    rooms, default 100
          --rate     events per second per room, default 20
          --seconds  measured duration, default 30
          --warmup   seconds run before measuring, whose latencies are not counted, default 5
        The last line printed is one JSON object: events sent and received, lost and out of order, relay latency
        p50/p95/p99, and the server process's CPU seconds and peak memory (found by its listening port).
        """;

    public static RoomsOptions? Parse(ReadOnlySpan<string> args, out string problem)
    {
        var server = new Uri("http://127.0.0.1:5280/");
        int rooms = 100, rate = 20, seconds = 30, warmup = 5;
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
                case "--rooms" when Positive(value, out rooms):
                case "--rate" when Positive(value, out rate):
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
        return new RoomsOptions(server, rooms, rate, seconds, warmup);
    }

    private static bool Positive(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
}
