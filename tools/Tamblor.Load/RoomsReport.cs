/*
 * Holds the results of a rooms run and writes them out, for people through PrintSummary and for
 * programs through ToJson. RoomsScenario computes the figures beforehand; apart from dividing CPU
 * seconds by the measured time, the code here only formats them. A null stands for a figure that
 * could not be measured, and the optional lines and the node table depend on which figures are
 * present. PrintNodes adds one row per node and a closing row taken from the run's own totals.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Spectre.Console;

namespace Tamblor.Load;

internal sealed record RoomsReport(
    [property: JsonPropertyName("scenario")] string Scenario,
    [property: JsonPropertyName("server")] string Server,
    [property: JsonPropertyName("rooms")] int Rooms,
    [property: JsonPropertyName("clients")] int Clients,
    [property: JsonPropertyName("ratePerRoom")] int RatePerRoom,
    [property: JsonPropertyName("seconds")] double Seconds,
    [property: JsonPropertyName("warmupSeconds")] int WarmupSeconds,
    [property: JsonPropertyName("eventsSent")] long EventsSent,
    [property: JsonPropertyName("eventsReceived")] long EventsReceived,
    [property: JsonPropertyName("eventsExpected")] long EventsExpected,
    [property: JsonPropertyName("lost")] long Lost,
    [property: JsonPropertyName("outOfOrder")] long OutOfOrder,
    [property: JsonPropertyName("refused")] long Refused,
    [property: JsonPropertyName("latency")] OperationFigures Latency,
    [property: JsonPropertyName("serverPid")] int? ServerPid,
    [property: JsonPropertyName("serverCpuSeconds")] double? ServerCpuSeconds,
    [property: JsonPropertyName("serverPeakMemoryMb")] double? ServerPeakMemoryMb,
    [property: JsonPropertyName("serverCpuMicrosecondsPerEventIn")] double? ServerCpuMicrosecondsPerEventIn,
    [property: JsonPropertyName("loadToolCpuSeconds")] double LoadToolCpuSeconds,
    [property: JsonPropertyName("errors")] long Errors,
    [property: JsonPropertyName("floodEventsSent")] long FloodEventsSent,
    [property: JsonPropertyName("floodDrops")] long FloodDrops,
    [property: JsonPropertyName("nodes")] IReadOnlyList<RoomsNodeReport> Nodes)
{
    // Serializes through the metadata generated for RoomsJson instead of reflection, so a type
    // used in the report must be reachable from the type registered there.
    public string ToJson() => JsonSerializer.Serialize(this, RoomsJson.Default.RoomsReport);

    public void PrintSummary(TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rooms: {Rooms} rooms, {Clients} clients, {RatePerRoom} events/s per room, {Seconds:F1} s measured against {Server}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  events sent {EventsSent}, received {EventsReceived} of {EventsExpected}, lost {Lost}, out of order {OutOfOrder}, refused {Refused}, errors {Errors}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  relay latency {Latency.Count} samples: p50 {Latency.P50Ms:F2} ms   p95 {Latency.P95Ms:F2} ms   p99 {Latency.P99Ms:F2} ms   max {Latency.MaxMs:F2} ms"));
        // A run without flooders sends no flood events and leaves this line out.
        if (FloodEventsSent > 0)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  flood: {FloodEventsSent} events of 4 KB sent, flood connections dropped {FloodDrops} times"));
        }
        // The scenario sets ServerPid only for a run against a single node whose process was
        // found. The CPU figures may still be null here, and a null prints as nothing.
        if (ServerPid is not null)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  server process {ServerPid}: {ServerCpuSeconds:F1} CPU s while measured ({ServerCpuMicrosecondsPerEventIn:F0} µs per event in), peak resident memory {ServerPeakMemoryMb:F0} MB"));
        }
        // CPU seconds over wall seconds gives the average number of cores kept busy: 30 CPU s in
        // 20 measured seconds is 1.50 cores.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  load tool: {LoadToolCpuSeconds:F1} CPU s while measured ({LoadToolCpuSeconds / Seconds:F2} cores)"));
        // For a single node without a CPU figure the table would mostly repeat the lines above, so
        // it is left out.
        if (Nodes.Count > 1 || Nodes.Any(n => n.CpuSeconds is not null))
        {
            PrintNodes(output);
        }
    }

    private void PrintNodes(TextWriter output)
    {
        // Builds a console over the caller's writer, so the table lands in the same stream as the
        // summary lines.
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(output) });
        // A file or pipe would get the default 80 columns, too narrow for this table.
        console.Profile.Width = Math.Max(console.Profile.Width, 180);
        var table = new Table().AddColumn("node");
        foreach (var heading in (string[])["rooms", "players", "events in", "events out", "lost", "out of order", "p50 ms", "p99 ms", "CPU cores", "CPU µs/event in", "GC pause %", "alloc MB/s", "pool threads"])
        {
            table.AddColumn(new TableColumn(heading).RightAligned());
        }
        // Keeps an unknown figure apart from a measured zero: null becomes "-", 0 with "F2"
        // becomes "0.00", and 1234 with "#,0" becomes "1,234".
        static string Number(double? value, string format) => value?.ToString(format, CultureInfo.InvariantCulture) ?? "-";
        foreach (var node in Nodes)
        {
            table.AddRow(new Uri(node.Server).Authority, Number(node.Rooms, "#,0"), Number(node.Players, "#,0"), Number(node.EventsIn, "#,0"), Number(node.EventsOut, "#,0"),
                Number(node.Lost, "#,0"), Number(node.OutOfOrder, "#,0"), Number(node.Latency.P50Ms, "F2"), Number(node.Latency.P99Ms, "F2"),
                Number(node.CpuCores, "F2"), Number(node.CpuMicrosecondsPerEventIn, "F0"), Number(node.GcPausePercent, "F1"),
                Number(node.AllocatedMbPerSecond, "F0"), Number(node.ThreadPoolThreads, "F0"));
        }
        // The percentiles come from the samples of the whole run, since percentiles of single
        // nodes cannot be added or averaged. ServerCpuSeconds is null when one node's CPU is
        // unknown, and the division then stays null and prints "-". The last three columns have no
        // figure for the whole run and stay blank.
        table.AddRow("total", Number(Rooms, "#,0"), Number(Clients, "#,0"), Number(EventsSent, "#,0"), Number(EventsReceived, "#,0"),
            Number(Lost, "#,0"), Number(OutOfOrder, "#,0"), Number(Latency.P50Ms, "F2"), Number(Latency.P99Ms, "F2"),
            Number(ServerCpuSeconds / Seconds, "F2"), Number(ServerCpuMicrosecondsPerEventIn, "F0"), "", "", "");
        console.Write(table);
    }
}

[JsonSerializable(typeof(RoomsReport))]
internal sealed partial class RoomsJson : JsonSerializerContext;
