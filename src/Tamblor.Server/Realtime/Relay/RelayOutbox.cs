using System.Collections.Concurrent;
using Tamblor.Server.Metrics;

namespace Tamblor.Server.Realtime.Relay;

/// <summary>
/// One per server: room events bound for the other servers, each server on a lane of its own, so the sender's
/// connection hands them over and takes its next call at once. Lanes of servers that fell silent are retired.
/// </summary>
internal sealed class RelayOutbox : IDisposable
{
    private static readonly TimeSpan IdleLaneLife = TimeSpan.FromMinutes(1);

    private readonly ConcurrentDictionary<IServerRelay, RelayLane> lanes = new();
    private readonly Func<IServerRelay, RelayLane> newLane;
    private readonly ITimer sweep;
    private readonly TimeProvider clock;

    public RelayOutbox(RealtimeSettings settings, ServerMetrics metrics, TimeProvider clock, ILogger<RelayOutbox> log)
    {
        this.clock = clock;
        var limits = new RelayLaneLimits(settings.MaxRelayBacklog, settings.MaxRelayBatch, TimeSpan.FromMilliseconds(settings.RelayGatheringMilliseconds));
        newLane = relay => new RelayLane(relay, limits, clock, metrics, log);
        sweep = clock.CreateTimer(_ => RetireIdleLanes(), null, IdleLaneLife, IdleLaneLife);
    }

    /// <summary>The event goes to the room's members (or only these connections) on each of these servers.</summary>
    public void Send(IReadOnlyList<IServerRelay> servers, RoomDelivery delivery)
    {
        foreach (var server in servers)
        {
            var lane = lanes.GetOrAdd(server, newLane);
            while (!lane.Post(delivery))
            {
                lanes.TryRemove(new KeyValuePair<IServerRelay, RelayLane>(server, lane));
                lane = lanes.GetOrAdd(server, newLane);
            }
        }
    }

    public void Dispose() => sweep.Dispose();

    private void RetireIdleLanes()
    {
        var idleSince = clock.GetTimestamp() - (long)(IdleLaneLife.TotalSeconds * clock.TimestampFrequency);
        foreach (var (server, lane) in lanes)
        {
            if (lane.TryRetire(idleSince))
            {
                lanes.TryRemove(new KeyValuePair<IServerRelay, RelayLane>(server, lane));
            }
        }
    }
}
