namespace Tamblor.Load;

internal sealed record RoomsOptions(Uri Server, int Rooms, int Rate, int Seconds, int WarmupSeconds, int Flooders)
{
    public const int SeatsPerRoom = 4;

    // A server started just before the run is still compiling its hot paths to optimized code for about ten
    // seconds of this traffic; that start-up cost is not relay latency.
    private const int DefaultWarmupSeconds = 10;

    public const string Usage = """
        usage: Tamblor.Load rooms --server URL --rooms R --rate E --seconds S [--warmup W] [--flood F]
          rooms      4·R players signed in as guests, connected to the rooms hub, seated four to a room; each room
                     sends E events per second in all (E/4 per player) for W + S seconds
          --server   base address of the server (loopback only), default http://127.0.0.1:5280
          --rooms    rooms, default 100
          --rate     events per second per room, default 20
          --seconds  measured duration, default 30
          --warmup   seconds run before measuring, whose latencies are not counted, default 10
          --flood    F more guests, each alone in a room of its own, send 4 KB events as fast as they can while
                     measured, connecting again whenever the server drops them; default none
        The last line printed is one JSON object: events sent and received, lost and out of order, relay latency
        p50/p95/p99, and the server process's CPU seconds and peak memory (found by its listening port).
        """;

    public static RoomsOptions? Parse(ReadOnlySpan<string> args, out string problem)
    {
        var parsed = ScenarioArguments.Parse(
            args, new Dictionary<string, int> { ["--rooms"] = 100, ["--rate"] = 20, ["--seconds"] = 30, ["--flood"] = 0 }, DefaultWarmupSeconds, out problem);
        return parsed is null
            ? null
            : new RoomsOptions(parsed.Server, parsed.Counts["--rooms"], parsed.Counts["--rate"], parsed.Counts["--seconds"], parsed.WarmupSeconds, parsed.Counts["--flood"]);
    }
}
