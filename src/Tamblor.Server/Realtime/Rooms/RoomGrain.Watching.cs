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
    private readonly List<Onlooker> onlookers = [];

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
        if (onlookers.Find(s => s.AccountId == request.AccountId) is { } earlier)
        {
            // The account watches this room from another connection: the newer watch takes its place.
            await RemoveOnlookerAsync(earlier, RealtimeErrors.WatchReplaced);
        }
        if (onlookers.Count >= settings.Rooms.MaxWatchers)
        {
            return new WatchOutcome(RealtimeErrors.TooManyWatchers, null, null);
        }
        onlookers.Add(new Onlooker(request.AccountId, request.Connection));
        RefreshRelays();
        metrics.WatchersChanged(1);
        log.WatchStarted(Name, request.AccountId, friendId);
        var outcome = new WatchOutcome(null, WatcherSnapshot(), roomLog.Excerpt(Name, setup, 0));
        await NotifyWatcherCountAsync();
        return outcome;
    }

    public async Task Unwatch(string connectionId, bool replaced)
    {
        if (onlookers.Find(s => s.Connection.ConnectionId == connectionId) is { } onlooker)
        {
            await RemoveOnlookerAsync(onlooker, replaced ? RealtimeErrors.WatchReplaced : null);
        }
    }

    private async Task RemoveOnlookerAsync(Onlooker onlooker, string? tellWhy)
    {
        onlookers.Remove(onlooker);
        RefreshRelays();
        metrics.WatchersChanged(-1);
        log.WatchEnded(Name, onlooker.AccountId);
        _ = GrainFactory.GetGrain<IAccountRoomsGrain>(onlooker.AccountId).WatchEnded(onlooker.Connection.ConnectionId);
        if (tellWhy is not null)
        {
            await RelayFanOut.SendAsync([onlooker.Connection], (relay, ids) => relay.EndWatch(ids, Name, tellWhy), log);
        }
        await NotifyWatcherCountAsync();
    }

    // Their server is gone: nothing to tell them, only the players' count changes.
    private async Task DropOnlookersAsync(Predicate<Onlooker> gone)
    {
        var dropped = onlookers.FindAll(gone);
        if (dropped.Count == 0)
        {
            return;
        }
        onlookers.RemoveAll(gone);
        foreach (var onlooker in dropped)
        {
            _ = GrainFactory.GetGrain<IAccountRoomsGrain>(onlooker.AccountId).WatchEnded(onlooker.Connection.ConnectionId);
        }
        RefreshRelays();
        metrics.WatchersChanged(-dropped.Count);
        await NotifyWatcherCountAsync();
    }

    private async Task EndAllWatchesAsync()
    {
        if (onlookers.Count == 0)
        {
            return;
        }
        var ended = onlookers.ToList();
        onlookers.Clear();
        metrics.WatchersChanged(-ended.Count);
        foreach (var onlooker in ended)
        {
            _ = GrainFactory.GetGrain<IAccountRoomsGrain>(onlooker.AccountId).WatchEnded(onlooker.Connection.ConnectionId);
        }
        await RelayFanOut.SendAsync(ended.Select(s => s.Connection), (relay, ids) => relay.EndWatch(ids, Name, RealtimeErrors.RoomEnded), log);
    }

    private Task NotifyWatcherCountAsync() =>
        NotifyAsync(members.Where(m => m.IsActive), new RoomNotice(RoomNoticeKind.WatchersChanged, null, isOpen, isVisible, onlookers.Count), toOnlookers: true);

    private RoomSnapshot WatcherSnapshot() => new(
        Name,
        setup!,
        isOpen,
        isVisible,
        members.Select(m => m.ToSnapshot()).ToArray(),
        masterActor,
        0);

    private sealed record Onlooker(string AccountId, ConnectionAddress Connection);
}

/// <summary>The room and its log so far for a new watcher, or the error.</summary>
[GenerateSerializer, Immutable]
internal sealed record WatchOutcome([property: Id(0)] string? Error, [property: Id(1)] RoomSnapshot? Room, [property: Id(2)] LogExcerpt? Log);
