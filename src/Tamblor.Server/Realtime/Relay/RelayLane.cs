using System.Diagnostics.CodeAnalysis;
using Tamblor.Server.Metrics;

namespace Tamblor.Server.Realtime.Relay;

/// <summary>
/// This server's room events to one other server: they go in the order they were posted, one batch in flight
/// at a time (whatever queued meanwhile goes as the next batch), so a server that does not answer holds up its
/// own lane only and never the connection that sent the event. An idle lane gathers for a moment before it
/// sends, since each call between servers costs far more than the events it carries.
/// </summary>
internal sealed class RelayLane(IServerRelay relay, RelayLaneLimits limits, TimeProvider clock, ServerMetrics metrics, ILogger log)
{
    private readonly Lock gate = new();
    private readonly Queue<RoomDelivery> backlog = new();
    private bool sending;
    private bool retired;
    private long lastPosted = clock.GetTimestamp();

    // Events dropped since the lane last delivered, and whether that was already reported.
    private long dropped;
    private bool failing;
    private bool overflowing;

    // Only the pump touches this: the other server speaks the previous version's calls.
    private bool oneByOne;

    /// <summary>False when the lane was retired: the caller posts to a fresh one.</summary>
    public bool Post(RoomDelivery delivery)
    {
        lock (gate)
        {
            if (retired)
            {
                return false;
            }
            lastPosted = clock.GetTimestamp();
            if (backlog.Count >= limits.Backlog)
            {
                dropped++;
                metrics.RelayDropped(1);
                if (!overflowing)
                {
                    overflowing = true;
                    log.RelayBacklogFull(relay.ToString()!, limits.Backlog);
                }
                return true;
            }
            backlog.Enqueue(delivery);
            if (sending)
            {
                return true;
            }
            sending = true;
        }
        _ = PumpAsync();
        return true;
    }

    /// <summary>Retires the lane if it has nothing to send and nothing was posted since the timestamp <paramref name="idleSince"/>.</summary>
    public bool TryRetire(long idleSince)
    {
        lock (gate)
        {
            if (sending || backlog.Count > 0 || lastPosted > idleSince)
            {
                return false;
            }
            retired = true;
            ReportDropsIfAny();
            return true;
        }
    }

    private async Task PumpAsync()
    {
        await Task.Delay(limits.Gathering, clock);
        while (true)
        {
            RoomDelivery[] batch;
            lock (gate)
            {
                if (backlog.Count == 0)
                {
                    sending = false;
                    return;
                }
                batch = new RoomDelivery[Math.Min(backlog.Count, limits.Batch)];
                for (var i = 0; i < batch.Length; i++)
                {
                    batch[i] = backlog.Dequeue();
                }
            }
            var failure = await SendAsync(batch);
            if (failure is not null)
            {
                metrics.RelayDropped(batch.Length);
            }
            lock (gate)
            {
                if (failure is null)
                {
                    ReportDropsIfAny();
                }
                else
                {
                    dropped += batch.Length;
                    if (!failing)
                    {
                        failing = true;
                        log.RelayLaneFailing(relay.ToString()!, failure.GetType().Name, failure.Message);
                    }
                }
            }
        }
    }

    /// <summary>Null once the other server has the batch; otherwise what it failed with.</summary>
    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Whatever the other server fails with, the batch is counted as dropped and reported; the lane goes on with the next.")]
    private async Task<Exception?> SendAsync(RoomDelivery[] batch)
    {
        try
        {
            await (oneByOne ? SendOneByOneAsync(batch) : relay.DeliverRoomEvents(batch));
            return null;
        }
        catch (TypeLoadException) when (!oneByOne)
        {
            // A server of the previous version cannot read the batch call, so it got none of it: it takes one event a call.
            oneByOne = true;
            if (log.IsEnabled(LogLevel.Information))
            {
                log.RelayPeerOfPreviousVersion(relay.ToString()!);
            }
            return await SendAsync(batch);
        }
        catch (Exception ex)
        {
            return ex;
        }
    }

    private async Task SendOneByOneAsync(RoomDelivery[] batch)
    {
        foreach (var delivery in batch)
        {
            await (delivery.ConnectionIds is { } ids ? relay.DeliverRoomEventTo(ids, delivery.Event) : relay.DeliverRoomEvent(delivery.RoomName, delivery.Event));
        }
    }

    private void ReportDropsIfAny()
    {
        if (dropped > 0)
        {
            log.RelayEventsDropped(relay.ToString()!, dropped);
        }
        dropped = 0;
        failing = false;
        overflowing = false;
    }
}

/// <summary>Events a lane holds at most, sends in one call at most, and how long an idle lane gathers before it sends.</summary>
internal sealed record RelayLaneLimits(int Backlog, int Batch, TimeSpan Gathering);
