using Tamblor.Server.Realtime.Relay;

namespace Tamblor.Server.Realtime.Lobby;

/// <summary>
/// Lists the visible rooms. Changes are gathered and sent to every registered server at most every
/// <see cref="RealtimeSettings.LobbyUpdateMilliseconds"/>, one numbered update each time, so a burst of joins
/// costs one message per lobby member rather than one per join.
/// </summary>
[KeepAlive]
internal sealed class LobbyGrain(RealtimeSettings settings, ILogger<LobbyGrain> log) : Grain, ILobbyGrain
{
    public const string DefaultLobby = "default";

    private readonly Dictionary<string, (RoomListing Listing, long Version)> rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RoomListing> pending = new(StringComparer.Ordinal);
    private readonly HashSet<IServerRelay> relays = [];
    private long version;
    private IGrainTimer? flushTimer;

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
            pending[listing.Name] = listing;
        }
        else if (wasListed || pending.ContainsKey(listing.Name))
        {
            // Hidden, closed for good or gone: lobby members take it off their list.
            pending[listing.Name] = listing with { Removed = true };
        }
        flushTimer ??= this.RegisterGrainTimer(FlushAsync, TimeSpan.FromMilliseconds(settings.LobbyUpdateMilliseconds), Timeout.InfiniteTimeSpan);
        return Task.CompletedTask;
    }

    private static bool Listed(RoomListing listing) => !listing.Removed && listing.IsVisible;

    private async Task FlushAsync()
    {
        flushTimer?.Dispose();
        flushTimer = null;
        if (pending.Count == 0)
        {
            return;
        }
        var delta = new RoomListDelta(++version, false, pending.Values.ToArray());
        pending.Clear();
        var failed = await RelayFanOut.SendToRelaysAsync(relays, relay => relay.DeliverRoomList(delta), log);
        relays.ExceptWith(failed);
    }
}
