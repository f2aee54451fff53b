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
        var parsed = ScenarioArguments.Parse(args, new Dictionary<string, int> { ["--players"] = 100, ["--seconds"] = 30 }, defaultWarmupSeconds: 5, out problem);
        return parsed is null
            ? null
            : new LoadOptions(parsed.Server, parsed.Counts["--players"], parsed.Counts["--seconds"], parsed.WarmupSeconds);
    }
}
