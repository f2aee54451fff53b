/*
 * Fetches a node's Prometheus metrics page and reduces it to one record of totals, to be printed
 * as a table or serialized as JSON. ReadAsync downloads the text, has PrometheusText.Parse split
 * it into samples and hands them to From, which adds up the series of each name and takes the two
 * relay latencies from BucketQuantile. The figures are the page's values at that moment, not
 * differences between two readings.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Spectre.Console;

namespace Tamblor.Load;

/// <summary>One node's figures, read from its Prometheus endpoint and summed over the labels a reader does not need.</summary>
internal sealed record NodeFigures(
    [property: JsonPropertyName("server")] string Server,
    [property: JsonPropertyName("signIns")] double SignIns,
    [property: JsonPropertyName("recordReads")] double RecordReads,
    [property: JsonPropertyName("recordWrites")] double RecordWrites,
    [property: JsonPropertyName("rooms")] double Rooms,
    [property: JsonPropertyName("players")] double Players,
    [property: JsonPropertyName("connections")] double Connections,
    [property: JsonPropertyName("eventsIn")] double EventsIn,
    [property: JsonPropertyName("eventsOut")] double EventsOut,
    [property: JsonPropertyName("relayP50Ms")] double RelayP50Ms,
    [property: JsonPropertyName("relayP99Ms")] double RelayP99Ms,
    [property: JsonPropertyName("refusals")] IReadOnlyDictionary<string, double> Refusals,
    [property: JsonPropertyName("grainActivations")] double GrainActivations,
    [property: JsonPropertyName("gcPauseSeconds")] double GcPauseSeconds)
{
    public static async Task<NodeFigures> ReadAsync(Uri server, CancellationToken cancellationToken)
    {
        // A node that does not answer within ten seconds, or answers with an error status, makes
        // the call throw rather than return zeros.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var text = await http.GetStringAsync(new Uri(server, "metrics"), cancellationToken);
        return From(server.ToString(), PrometheusText.Parse(text));
    }

    public static NodeFigures From(string server, IReadOnlyList<PrometheusSample> samples)
    {
        // Adds the series of one name over all their labels. A name the node does not publish
        // gives 0, so a missing metric looks the same as an idle one.
        double Sum(string name) => samples.Where(s => s.Name == name).Sum(s => s.Value);
        // Bucket counts are cumulative, so series that share the same bounds can be added bound by
        // bound and stay cumulative. Bounds are sorted as numbers, since as text 10 would come
        // before 5; +Inf goes last.
        var buckets = samples.Where(s => s.Name == "tamblor_relay_latency_milliseconds_bucket")
            .GroupBy(s => s.Label("le"))
            .Select(g => (Bound: g.Key == "+Inf" ? double.PositiveInfinity : double.Parse(g.Key!, CultureInfo.InvariantCulture), Count: g.Sum(s => s.Value)))
            .OrderBy(b => b.Bound)
            .ToList();
        // Samples without a reason label share one group instead of failing as a null key.
        var refusals = samples.Where(s => s.Name == "tamblor_refusals_total")
            .GroupBy(s => s.Label("reason") ?? "")
            .ToDictionary(g => g.Key, g => g.Sum(s => s.Value), StringComparer.Ordinal);
        return new NodeFigures(
            server,
            Sum("tamblor_sign_ins_total"),
            Sum("tamblor_record_reads_total"),
            Sum("tamblor_record_writes_total"),
            Sum("tamblor_rooms"),
            Sum("tamblor_players"),
            Sum("tamblor_connections"),
            Sum("tamblor_events_in_total"),
            Sum("tamblor_events_out_total"),
            BucketQuantile(buckets, 0.50),
            BucketQuantile(buckets, 0.99),
            refusals,
            Sum("orleans_catalog_activations"),
            Sum("dotnet_gc_pause_time_seconds_total"));
    }

    /// <summary>The upper bound of the first bucket that holds the quantile: a histogram knows no finer.</summary>
    private static double BucketQuantile(List<(double Bound, double Count)> cumulative, double fraction)
    {
        // The last bucket holds the total, so an empty list or a total of zero means there is no
        // latency to report.
        if (cumulative.Count == 0 || cumulative[^1].Count == 0)
        {
            return 0;
        }
        var wanted = fraction * cumulative[^1].Count;
        // With buckets (1, 10), (5, 90), (+Inf, 100), p50 wants 50 and gives 5; p99 wants 99,
        // which only +Inf reaches, so the largest finite bound, again 5, is returned.
        var bucket = cumulative.First(b => b.Count >= wanted);
        return double.IsPositiveInfinity(bucket.Bound) ? cumulative[^2].Bound : bucket.Bound;
    }

    public void PrintSummary(TextWriter output)
    {
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(output) });
        var table = new Table().AddColumn("figure").AddColumn(new TableColumn("value").RightAligned());
        void Row(string name, double value) => table.AddRow(name, value.ToString("#,0.###", CultureInfo.InvariantCulture));
        Row("sign-ins", SignIns);
        Row("record reads", RecordReads);
        Row("record writes", RecordWrites);
        Row("rooms", Rooms);
        Row("players in rooms", Players);
        Row("connections", Connections);
        Row("events in", EventsIn);
        Row("events out", EventsOut);
        Row("relay p50 ms (at most)", RelayP50Ms);
        Row("relay p99 ms (at most)", RelayP99Ms);
        // Largest counts first, because the dictionary promises no order of its own.
        foreach (var (reason, count) in Refusals.OrderByDescending(r => r.Value))
        {
            Row("refused: " + reason, count);
        }
        Row("grain activations", GrainActivations);
        Row("GC pauses, s", GcPauseSeconds);
        console.Write(new Rule(Server).LeftJustified());
        console.Write(table);
    }

    public string ToJson() => JsonSerializer.Serialize(this);
}
