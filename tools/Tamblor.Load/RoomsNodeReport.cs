using System.Text.Json.Serialization;

namespace Tamblor.Load;

/// <summary>
/// One node's share of a rooms run: the rooms made there, the players connected there, the events those players
/// sent (in) and received (out), what they missed, the relay latency they saw, the node's CPU while measured and
/// what its runtime says of where the time went: GC pauses (in % of the time), allocation, lock contention, and its
/// thread pool (threads and queued work items) at the end.
/// </summary>
internal sealed record RoomsNodeReport(
    [property: JsonPropertyName("server")] string Server,
    [property: JsonPropertyName("rooms")] int Rooms,
    [property: JsonPropertyName("players")] int Players,
    [property: JsonPropertyName("eventsIn")] long EventsIn,
    [property: JsonPropertyName("eventsOut")] long EventsOut,
    [property: JsonPropertyName("eventsExpected")] long EventsExpected,
    [property: JsonPropertyName("lost")] long Lost,
    [property: JsonPropertyName("outOfOrder")] long OutOfOrder,
    [property: JsonPropertyName("latency")] OperationFigures Latency,
    [property: JsonPropertyName("cpuSource")] string? CpuSource,
    [property: JsonPropertyName("cpuSeconds")] double? CpuSeconds,
    [property: JsonPropertyName("cpuCores")] double? CpuCores,
    [property: JsonPropertyName("cpuMicrosecondsPerEventIn")] double? CpuMicrosecondsPerEventIn,
    [property: JsonPropertyName("pid")] int? Pid,
    [property: JsonPropertyName("peakMemoryMb")] double? PeakMemoryMb,
    [property: JsonPropertyName("gcPausePercent")] double? GcPausePercent,
    [property: JsonPropertyName("gcCollections")] double? GcCollections,
    [property: JsonPropertyName("allocatedMbPerSecond")] double? AllocatedMbPerSecond,
    [property: JsonPropertyName("lockContentionsPerSecond")] double? LockContentionsPerSecond,
    [property: JsonPropertyName("threadPoolThreads")] double? ThreadPoolThreads,
    [property: JsonPropertyName("threadPoolQueue")] double? ThreadPoolQueue);
