using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tamblor.Load;

internal sealed record OperationFigures(
    [property: JsonPropertyName("count")] long Count,
    [property: JsonPropertyName("perSecond")] double PerSecond,
    [property: JsonPropertyName("p50Ms")] double P50Ms,
    [property: JsonPropertyName("p95Ms")] double P95Ms,
    [property: JsonPropertyName("p99Ms")] double P99Ms,
    [property: JsonPropertyName("maxMs")] double MaxMs)
{
    public static OperationFigures From(IEnumerable<IReadOnlyList<double>> logs, double seconds)
    {
        var all = logs.SelectMany(l => l).ToArray();
        Array.Sort(all);
        return new OperationFigures(
            all.Length,
            Round(all.Length / seconds),
            Percentile(all, 0.50),
            Percentile(all, 0.95),
            Percentile(all, 0.99),
            all.Length == 0 ? 0 : Round(all[^1]));
    }

    // Nearest-rank percentile.
    private static double Percentile(double[] sorted, double fraction) =>
        sorted.Length == 0 ? 0 : Round(sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)]);

    private static double Round(double value) => Math.Round(value, 2);
}

internal sealed record LoadReport(
    [property: JsonPropertyName("scenario")] string Scenario,
    [property: JsonPropertyName("server")] string Server,
    [property: JsonPropertyName("players")] int Players,
    [property: JsonPropertyName("seconds")] double Seconds,
    [property: JsonPropertyName("warmupSeconds")] int WarmupSeconds,
    [property: JsonPropertyName("requestsPerSecond")] double RequestsPerSecond,
    [property: JsonPropertyName("operations")] IReadOnlyDictionary<string, OperationFigures> Operations,
    [property: JsonPropertyName("errors")] long Errors,
    [property: JsonPropertyName("errorsByStatus")] IReadOnlyDictionary<string, IReadOnlyDictionary<string, long>> ErrorsByStatus)
{
    public const string RateLimitSettings =
        "--RateLimits:SignIn:PermitLimit=1000000000 --RateLimits:Account:PermitLimit=1000000000 --RateLimits:PlayerDataWrites:PermitLimit=1000000000";

    public string ToJson() => JsonSerializer.Serialize(this, LoadJson.Default.LoadReport);

    /// <summary>What to do when the server's rate limits refused calls (429), which then measure the limits, not the server.</summary>
    public string? RateLimitHint()
    {
        var refused = ErrorsByStatus
            .Where(operation => operation.Value.ContainsKey("429"))
            .Select(operation => string.Create(CultureInfo.InvariantCulture, $"{operation.Key} {operation.Value["429"]}"))
            .ToList();
        return refused.Count == 0
            ? null
            : $"{Scenario}: the server's rate limits refused calls with 429 ({string.Join(", ", refused)}), so these figures measure its limits. " +
              $"To measure the server, start it with {RateLimitSettings}.";
    }

    public void PrintSummary(TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Scenario}: {Players} players for {Seconds:F1} s against {Server}: {RequestsPerSecond:F0} requests/s, {Errors} errors"));
        foreach (var (name, figures) in Operations)
        {
            var refused = ErrorsByStatus.TryGetValue(name, out var kinds) && kinds.Count > 0
                ? "   errors " + string.Join(", ", kinds.Select(kind => string.Create(CultureInfo.InvariantCulture, $"{kind.Key}: {kind.Value}")))
                : "";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name,-8} {figures.Count,9} ops {figures.PerSecond,9:F0}/s   p50 {figures.P50Ms,7:F2} ms   p95 {figures.P95Ms,7:F2} ms   p99 {figures.P99Ms,7:F2} ms   max {figures.MaxMs,8:F2} ms{refused}"));
        }
    }
}

[JsonSerializable(typeof(LoadReport))]
internal sealed partial class LoadJson : JsonSerializerContext;
