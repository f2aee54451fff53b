using Tamblor.Protocol.Realtime;
using Tamblor.Server.Realtime.Relay;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>
/// Friends watching the match: they get what the players get from the moment of their watch on, hold no seat and
/// send nothing. The log so far is taken in the same turn that adds the watcher, so what follows it reaches the
/// watcher through the room's delivery, with nothing missed between.
/// </summary>
internal sealed partial class RoomGrain
{
    private readonly List<Spectator> spectators = [];

    public async Task<WatchOutcome> Watch(RoomMemberRequest request, string friendId)
    {
        if (setup is null)
        {
            DeactivateOnIdle();
            return new WatchOutcome(RealtimeErrors.RoomNotFound, null, null);
        }
        if (matchOver || !members.Exists(m => m.AccountId == friendId))
        {
            return new WatchOutcome(RealtimeErrors.NotPlaying, null, null);
        }
        if (members.Exists(m => m.AccountId == request.AccountId))
        {
            return new WatchOutcome(RealtimeErrors.AlreadyInRoom, null, null);
        }
        if (spectators.Find(s => s.AccountId == request.AccountId) is { } earlier)
        {
            // The account watches this room from another connection: the newer watch takes its place.
            await RemoveSpectatorAsync(earlier, RealtimeErrors.WatchReplaced);
        }
        if (spectators.Count >= settings.Rooms.MaxWatchers)
        {
            return new WatchOutcome(RealtimeErrors.TooManyWatchers, null, null);
        }
        spectators.Add(new Spectator(request.AccountId, request.Connection));
        RefreshRelays();
        metrics.WatchersChanged(1);
        log.WatchStarted(Name, request.AccountId, friendId);
        var outcome = new WatchOutcome(null, WatcherSnapshot(), roomLog.Excerpt(Name, setup, 0));
        await NotifyWatcherCountAsync();
        return outcome;
    }

    public async Task Unwatch(string connectionId, bool replaced)
    {
        if (spectators.Find(s => s.Connection.ConnectionId == connectionId) is { } spectator)
        {
            await RemoveSpectatorAsync(spectator, replaced ? RealtimeErrors.WatchReplaced : null);
        }
    }

    private async Task RemoveSpectatorAsync(Spectator spectator, string? tellWhy)
    {
        spectators.Remove(spectator);
        RefreshRelays();
        metrics.WatchersChanged(-1);
        log.WatchEnded(Name, spectator.AccountId);
        _ = GrainFactory.GetGrain<IAccountRoomsGrain>(spectator.AccountId).WatchEnded(spectator.Connection.ConnectionId);
        if (tellWhy is not null)
        {
            await RelayFanOut.SendAsync([spectator.Connection], (relay, ids) => relay.EndWatch(ids, Name, tellWhy), log);
        }
        await NotifyWatcherCountAsync();
    }

    // Their server is gone: nothing to tell them, only the players' count changes.
    private async Task DropSpectatorsAsync(Predicate<Spectator> gone)
    {
        var dropped = spectators.FindAll(gone);
        if (dropped.Count == 0)
        {
            return;
        }
        spectators.RemoveAll(gone);
        foreach (var spectator in dropped)
        {
            _ = GrainFactory.GetGrain<IAccountRoomsGrain>(spectator.AccountId).WatchEnded(spectator.Connection.ConnectionId);
        }
        RefreshRelays();
        metrics.WatchersChanged(-dropped.Count);
        await NotifyWatcherCountAsync();
    }

    private async Task EndAllWatchesAsync()
    {
        if (spectators.Count == 0)
        {
            return;
        }
        var ended = spectators.ToList();
        spectators.Clear();
        metrics.WatchersChanged(-ended.Count);
        foreach (var spectator in ended)
        {
            _ = GrainFactory.GetGrain<IAccountRoomsGrain>(spectator.AccountId).WatchEnded(spectator.Connection.ConnectionId);
        }
        await RelayFanOut.SendAsync(ended.Select(s => s.Connection), (relay, ids) => relay.EndWatch(ids, Name, RealtimeErrors.RoomEnded), log);
    }

    private Task NotifyWatcherCountAsync() =>
        NotifyAsync(members.Where(m => m.IsActive), new RoomNotice(RoomNoticeKind.WatchersChanged, null, isOpen, isVisible, spectators.Count), toSpectators: true);

    private RoomSnapshot WatcherSnapshot() => new(
        Name,
        setup!,
        isOpen,
        isVisible,
        members.Select(m => m.ToSnapshot()).ToArray(),
        masterActor,
        0);

    private sealed record Spectator(string AccountId, ConnectionAddress Connection);
}

/// <summary>The room and its log so far for a new watcher, or the error.</summary>
[GenerateSerializer, Immutable]
internal sealed record WatchOutcome([property: Id(0)] string? Error, [property: Id(1)] RoomSnapshot? Room, [property: Id(2)] LogExcerpt? Log);
