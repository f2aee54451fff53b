/*
 * Serves the log of the caller's own room, and lets a caller watch a friend's match. WatchFriend
 * runs the checks, ends any earlier watch, then tries the friend's rooms in turn until one
 * accepts. A watch is recorded in the room, in the SignalR group, on the connection and in the
 * account's grain, and StopWatchingAsync undoes the first three. Logs are filtered for each reader
 * on the way out, so the room's own log stays whole.
 */
using Tamblor.Protocol.Realtime;
using Tamblor.Server.Accounts;
using Tamblor.Server.Realtime.Relay;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>Reading the room's log, and watching a friend's match.</summary>
internal sealed partial class RoomsHub
{
    public async Task<RoomLogResult> ReadRoomLog(long fromIndex)
    {
        var connection = Connection;
        // A whole log is a big answer: reading it costs what entering a room does.
        if (await CheckJoinRateAsync() is { } throttled)
        {
            Refused(throttled);
            return new RoomLogResult(null, throttled);
        }
        // Having no room, and a room that no longer seats this connection, both give null and so
        // the same refusal.
        var excerpt = connection.Room is { } room ? await room.ReadLog(Context.ConnectionId, fromIndex) : null;
        if (excerpt is null)
        {
            var refusal = RoomRules.Describe(RealtimeErrors.NotInRoom);
            Refused(refusal);
            return new RoomLogResult(null, refusal);
        }
        return new RoomLogResult(excerpt.ToMatchLog().WithoutChatOf(await blocks.BlockedByAsync(connection.AccountId)), null);
    }

    public async Task<WatchResult> WatchFriend(string accountId)
    {
        var connection = Connection;
        var refusal = await CheckWatchAsync(connection, accountId);
        if (refusal is not null)
        {
            return RefuseWatch(refusal);
        }
        // Only after the checks have passed, so a request they refuse leaves the current watch
        // running.
        await StopWatchingAsync(connection);
        // Remains the answer when the friend has no rooms, or only rooms that turn out to be gone.
        var error = RealtimeErrors.NotPlaying;
        foreach (var name in await grains.GetGrain<IAccountRoomsGrain>(accountId).Rooms())
        {
            // Joined to the group before the room adds the watcher, so no event after the log can pass it by.
            var group = LocalRelay.RoomGroup(name);
            await Groups.AddToGroupAsync(Context.ConnectionId, group);
            var room = grains.GetGrain<IRoomGrain>(name);
            var address = relay.AddressOf(Context.ConnectionId);
            var outcome = await room.Watch(new RoomMemberRequest(connection.AccountId, address), accountId);
            if (outcome is { Room: { } snapshot, Log: { } excerpt })
            {
                // Recorded on the connection so that StopWatchingAsync can find the room and its
                // group later.
                connection.Watching(name, room);
                await LeaveLobbyGroupAsync(connection);
                // An account watches one match at a time, across its connections: the grain
                // returns the seat that this one replaces, and that room is told to drop it.
                if (await grains.GetGrain<IAccountRoomsGrain>(connection.AccountId).Watch(new WatchSeat(name, address)) is { } replaced)
                {
                    await grains.GetGrain<IRoomGrain>(replaced.RoomName).Unwatch(replaced.Connection.ConnectionId, replaced: true);
                }
                return new WatchResult(ToState(snapshot), excerpt.ToMatchLog().WithoutChatOf(await blocks.BlockedByAsync(connection.AccountId)), null);
            }
            // Undoes the early join; otherwise the connection would go on receiving events of a
            // room that refused it.
            await Groups.RemoveFromGroupAsync(Context.ConnectionId, group);
            if (outcome.Error == RealtimeErrors.RoomNotFound)
            {
                // Its server died with it: the friend sits there no more.
                _ = grains.GetGrain<IAccountRoomsGrain>(accountId).Unseated(name);
                continue;
            }
            error = outcome.Error!;
            // NotPlaying moves on to the friend's next room, while any other error ends the search
            // and is reported. If the first room answers NotPlaying and the second
            // TooManyWatchers, the caller hears the latter.
            if (error != RealtimeErrors.NotPlaying)
            {
                break;
            }
        }
        return RefuseWatch(RoomRules.Describe(error));
    }

    public Task StopWatching() => StopWatchingAsync(Connection);

    // Only friends both ways may watch, and a block either way refuses as a block does everywhere.
    private async Task<Refusal?> CheckWatchAsync(RoomConnection connection, string friendId)
    {
        // Watching oneself is refused as an invalid id.
        if (!AccountRules.IsAccountId(friendId) || friendId == connection.AccountId)
        {
            return RoomRules.Describe(RealtimeErrors.InvalidUserId);
        }
        if (connection.Room is not null)
        {
            return RoomRules.Describe(RealtimeErrors.AlreadyInRoom);
        }
        // Comes after the checks that need no lookup, and before the friend and block lookups, so
        // that repeated attempts are throttled before they cost any.
        if (await CheckJoinRateAsync() is { } throttled)
        {
            return throttled;
        }
        // Each call asks whether one account lists the other, so an empty answer in either
        // direction refuses.
        if ((await friends.ListedByAsync(connection.AccountId, [friendId])).Count == 0
            || (await friends.ListedByAsync(friendId, [connection.AccountId])).Count == 0)
        {
            return RoomRules.Describe(RealtimeErrors.NotFriends);
        }
        return (await blocks.EitherWayAsync(connection.AccountId)).Contains(friendId)
            ? RoomRules.Describe(RealtimeErrors.CannotWatch)
            : null;
    }

    private async Task StopWatchingAsync(RoomConnection connection)
    {
        // Without a watch this does nothing, so it may be called at any time. The connection's
        // record is cleared last, because WatchGroup is still read from it.
        if (connection.WatchedRoom is { } room)
        {
            await room.Unwatch(Context.ConnectionId, replaced: false);
            await Groups.RemoveFromGroupAsync(Context.ConnectionId, connection.WatchGroup!);
            connection.StoppedWatching();
        }
    }

    private async Task LeaveLobbyGroupAsync(RoomConnection connection)
    {
        // The flag spares the group call for a connection that is not in the lobby, and is cleared
        // only once the removal has succeeded.
        if (connection.InLobby)
        {
            await Groups.RemoveFromGroupAsync(Context.ConnectionId, LocalRelay.LobbyGroup);
            connection.InLobby = false;
        }
    }

    private WatchResult RefuseWatch(Refusal refusal)
    {
        Refused(refusal);
        return new WatchResult(null, null, refusal);
    }
}
