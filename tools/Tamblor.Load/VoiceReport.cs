/*
 * Holds the figures of a finished voice run and gives them out as JSON with fixed property names
 * or as a short text for a person. VoiceScenario works the values out and passes them in by
 * position, and the two output methods only format them. The four server fields are null together
 * when the run had no server process to probe.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tamblor.Load;

/// <summary>
/// Neighbouring parameters often share a type, so two swapped arguments still compile and land
/// under the wrong JSON name. Seconds is the configured length, not a measured one.
/// </summary>
internal sealed record VoiceReport(
    [property: JsonPropertyName("scenario")] string Scenario,
    [property: JsonPropertyName("server")] string Server,
    [property: JsonPropertyName("rooms")] int Rooms,
    [property: JsonPropertyName("speakers")] int Speakers,
    [property: JsonPropertyName("seconds")] double Seconds,
    [property: JsonPropertyName("warmupSeconds")] int WarmupSeconds,
    [property: JsonPropertyName("framesSent")] long FramesSent,
    [property: JsonPropertyName("framesReceived")] long FramesReceived,
    [property: JsonPropertyName("refused")] long Refused,
    [property: JsonPropertyName("opusBytesPerFrame")] double OpusBytesPerFrame,
    [property: JsonPropertyName("opusBytesPerSecondPerSpeaker")] double OpusBytesPerSecondPerSpeaker,
    [property: JsonPropertyName("wireBytesSentPerSecondPerSpeaker")] double WireBytesSentPerSecondPerSpeaker,
    [property: JsonPropertyName("wireBytesReceivedPerSecondPerListener")] double WireBytesReceivedPerSecondPerListener,
    [property: JsonPropertyName("opusBytesReceivedPerSecondPerListener")] double OpusBytesReceivedPerSecondPerListener,
    [property: JsonPropertyName("relay")] OperationFigures Relay,
    [property: JsonPropertyName("mouthToEar")] OperationFigures MouthToEar,
    [property: JsonPropertyName("jitterBufferTargetMs")] int JitterBufferTargetMs,
    [property: JsonPropertyName("serverPid")] int? ServerPid,
    [property: JsonPropertyName("serverCpuSeconds")] double? ServerCpuSeconds,
    [property: JsonPropertyName("serverCoresPer100Speakers")] double? ServerCoresPer100Speakers,
    [property: JsonPropertyName("serverPeakMemoryMb")] double? ServerPeakMemoryMb,
    [property: JsonPropertyName("errors")] long Errors)
{
    // Goes through the metadata generated for VoiceJson instead of reflection; null server figures
    // are written as null, not left out.
    public string ToJson() => JsonSerializer.Serialize(this, VoiceJson.Default.VoiceReport);

    public void PrintSummary(TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"voice: {Rooms} rooms, {Speakers} speakers all talking, {Seconds:F1} s measured against {Server}"));
        // Received is summed over listeners: in rooms of four, 100 frames sent and fully delivered
        // show as 300. Refused frames are counted among the errors too.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  frames sent {FramesSent}, received {FramesReceived} (the whole run), refused {Refused}, errors {Errors}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  per speaker: {OpusBytesPerFrame:F0} Opus bytes a frame, {OpusBytesPerSecondPerSpeaker:F0} Opus bytes/s, {WireBytesSentPerSecondPerSpeaker:F0} bytes/s on the wire; each listener receives {WireBytesReceivedPerSecondPerListener:F0} bytes/s"));
        // Both latency lines draw on the measured rooms only, while the byte rates above average
        // over every seat.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  relay (frame complete to arrival): p50 {Relay.P50Ms:F1} ms   p95 {Relay.P95Ms:F1} ms   p99 {Relay.P99Ms:F1} ms   max {Relay.MaxMs:F1} ms"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  mouth to ear ({JitterBufferTargetMs} ms jitter buffer, {MouthToEar.Count} frames): p50 {MouthToEar.P50Ms:F1} ms   p95 {MouthToEar.P95Ms:F1} ms   p99 {MouthToEar.P99Ms:F1} ms   max {MouthToEar.MaxMs:F1} ms"));
        // One test is enough for this line, since the other server figures are null exactly when
        // the process id is.
        if (ServerPid is not null)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  server process {ServerPid}: {ServerCpuSeconds:F1} CPU s while measured, {ServerCoresPer100Speakers:F3} cores per 100 speakers, peak resident memory {ServerPeakMemoryMb:F0} MB"));
        }
    }
}

[JsonSerializable(typeof(VoiceReport))]
internal sealed partial class VoiceJson : JsonSerializerContext;
