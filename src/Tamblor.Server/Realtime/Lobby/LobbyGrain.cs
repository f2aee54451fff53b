using Tamblor.Server.Realtime.Relay;

namespace Tamblor.Server.Realtime.Lobby;

/// <summary>
/// Lists the visible rooms. Changes are gathered and sent to every registered server at most every
/// <see cref="RealtimeSettings.LobbyUpdateMilliseconds"/>, one numbered update each time, so a burst of joins
/// costs one message per lobby member rather than one per join. Each update holds at most a share of
/// <see cref="RealtimeSettings.MaxLobbyBytesPerSecond"/>: rooms that do not fit wait for the next one, in the
/// order they changed, and a room that changes again while waiting goes out once, in its latest state.
/// </summary>
[KeepAlive]
internal sealed class LobbyGrain(RealtimeSettings settings, ILogger<LobbyGrain> log) : Grain, ILobbyGrain
{
    public const string DefaultLobby = "default";

    private readonly Dictionary<string, (RoomListing Listing, long Version)> rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RoomListing> pending = new(StringComparer.Ordinal);
    private readonly Queue<string> pendingOrder = new();
    private readonly HashSet<IServerRelay> relays = [];
    private long version;
    private IGrainTimer? flushTimer;

    private TimeSpan FlushInterval => TimeSpan.FromMilliseconds(settings.LobbyUpdateMilliseconds);

    public Task<RoomListDelta> Join(IServerRelay relay)
    {
        relays.Add(relay);
        var listed = rooms.Values.Select(entry => entry.Listing).Where(Listed).ToArray();
        return Task.FromResult(new RoomListDelta(version, true, listed));
    }

    public Task RoomChanged(RoomListing listing, long roomVersion)
    {
        var known = rooms.TryGetValue(listing.Name, out var entry);
        if (known && entry.Version >= roomVersion)
        {
            return Task.CompletedTask;
        }
        var wasListed = known && Listed(entry.Listing);
        if (listing.Removed)
        {
            rooms.Remove(listing.Name);
        }
        else
        {
            rooms[listing.Name] = (listing, roomVersion);
        }
        if (Listed(listing))
        {
            Pend(listing);
        }
        else if (wasListed || pending.ContainsKey(listing.Name))
        {
            // Hidden, closed for good or gone: lobby members take it off their list.
            Pend(listing with { Removed = true });
        }
        flushTimer ??= this.RegisterGrainTimer(FlushAsync, FlushInterval, Timeout.InfiniteTimeSpan);
        return Task.CompletedTask;
    }

    private static bool Listed(RoomListing listing) => !listing.Removed && listing.IsVisible;

    private void Pend(RoomListing listing)
    {
        if (!pending.ContainsKey(listing.Name))
        {
            pendingOrder.Enqueue(listing.Name);
        }
        pending[listing.Name] = listing;
    }

    private async Task FlushAsync()
    {
        flushTimer?.Dispose();
        flushTimer = null;
        if (pending.Count == 0)
        {
            return;
        }
        var delta = new RoomListDelta(++version, false, TakeBatch());
        if (pending.Count > 0)
        {
            flushTimer = this.RegisterGrainTimer(FlushAsync, FlushInterval, Timeout.InfiniteTimeSpan);
        }
        var failed = await RelayFanOut.SendToRelaysAsync(relays, relay => relay.DeliverRoomList(delta), log);
        relays.ExceptWith(failed);
    }

    // The oldest changes that fit in this update's share of the byte rate; always at least one.
    private RoomListing[] TakeBatch()
    {
        var budget = Math.Max(1L, (long)settings.MaxLobbyBytesPerSecond * settings.LobbyUpdateMilliseconds / 1000);
        var batch = new List<RoomListing>();
        long bytes = 0;
        while (pendingOrder.TryPeek(out var name))
        {
            var listing = pending[name];
            var size = listing.EstimatedBytes();
            if (batch.Count > 0 && bytes + size > budget)
            {
                break;
            }
            pendingOrder.Dequeue();
            pending.Remove(name);
            batch.Add(listing);
            bytes += size;
        }
        return batch.ToArray();
    }
}
