using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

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
    [property: JsonPropertyName("errors")] long Errors,
    [property: JsonPropertyName("floodEventsSent")] long FloodEventsSent,
    [property: JsonPropertyName("floodDrops")] long FloodDrops)
{
    public string ToJson() => JsonSerializer.Serialize(this, RoomsJson.Default.RoomsReport);

    public void PrintSummary(TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rooms: {Rooms} rooms, {Clients} clients, {RatePerRoom} events/s per room, {Seconds:F1} s measured against {Server}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  events sent {EventsSent}, received {EventsReceived} of {EventsExpected}, lost {Lost}, out of order {OutOfOrder}, refused {Refused}, errors {Errors}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  relay latency {Latency.Count} samples: p50 {Latency.P50Ms:F2} ms   p95 {Latency.P95Ms:F2} ms   p99 {Latency.P99Ms:F2} ms   max {Latency.MaxMs:F2} ms"));
        if (FloodEventsSent > 0)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  flood: {FloodEventsSent} events of 4 KB sent, flood connections dropped {FloodDrops} times"));
        }
        if (ServerPid is not null)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  server process {ServerPid}: {ServerCpuSeconds:F1} CPU s while measured, peak resident memory {ServerPeakMemoryMb:F0} MB"));
        }
    }
}

[JsonSerializable(typeof(RoomsReport))]
internal sealed partial class RoomsJson : JsonSerializerContext;
