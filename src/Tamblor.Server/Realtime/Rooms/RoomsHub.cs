/*
 * Serves one client connection's calls for the lobby, rooms and in-room events. State lives in a
 * RoomConnection that OnConnectedAsync attaches to the SignalR context, and the other methods read
 * it from there. CreateRoom and JoinRoom check the input and the join rate, then share EnterAsync,
 * which records the room, the seat and the group. RaiseEvent runs its checks, has the room grain
 * stamp the event, then delivers it here and hands it to the outbox for other servers. LeaveAsync
 * and LostRoom undo the entry, and a disconnect goes through LeaveAsync too.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.SignalR;
using Tamblor.Protocol.Realtime;
using Tamblor.Server.Accounts.Blocks;
using Tamblor.Server.Accounts.Friends;
using Tamblor.Server.Accounts.Sessions;
using Tamblor.Server.Metrics;
using Tamblor.Server.Realtime.Cluster;
using Tamblor.Server.Realtime.Connections;
using Tamblor.Server.Realtime.Limits;
using Tamblor.Server.Realtime.Lobby;
using Tamblor.Server.Realtime.Relay;
using Tamblor.Server.Realtime.Sessions;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>
/// The multiplayer rooms: lobby, rooms and in-room events. The connection's account comes from its session
/// ticket and is the only sender name the server ever puts on its events. Events take the fast path: the room
/// grain checks membership and numbers the event, then this server sends it to its own members of the room
/// through the room's SignalR group, and passes it to the other servers that hold members.
/// </summary>
[Authorize]
internal sealed partial class RoomsHub(
    IGrainFactory grains,
    LocalRelay relay,
    RelayOutbox outbox,
    LocalSeats seats,
    SessionWatch sessions,
    AccountLimits limits,
    BlockService blocks,
    FriendService friends,
    RoomRules rules,
    RealtimeSettings settings,
    TimeProvider clock,
    ServerMetrics metrics,
    ILogger<RoomsHub> log) : Hub<IRoomsClient>, IRoomsHub
{
    /// <summary>
    /// Names this hub in logs and metrics, and is the key under which the account's connection cap
    /// counts its connections.
    /// </summary>
    private const string HubName = "Rooms";

    /// <summary>
    /// Readable only once OnConnectedAsync has attached the state to this context.
    /// </summary>
    private RoomConnection Connection => RoomConnection.Of(Context);

    public override async Task OnConnectedAsync()
    {
        var accountId = Context.User!.AccountId();
        // Attached before anything else, since the rest of the hub finds its state through the
        // context. The budget opened here is handed back by limits.Close on disconnect.
        new RoomConnection(limits.Open(accountId), new FloodWatch(settings.MaxRefusedEventsPerSecond, clock)).Attach(Context);
        // False is only logged: the connection carries on without the watch.
        if (!ConnectionActivity.Watch(Context, settings.DefaultKeepAlive, log, accountId))
        {
            log.NoHeartbeat(Context.ConnectionId);
        }
        log.Connected(HubName, accountId, Context.ConnectionId);
        metrics.ConnectionOpened(HubName);
        // This may abort the connection at once, when the ticket was revoked while it was opening
        // or the account is over its cap.
        await sessions.OpenedAsync(Context, accountId, HubName);
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        // Read once, so every step of the clean-up works on the same state and the same budget.
        var connection = Connection;
        // A dropped connection leaves as inactive, unlike LeaveRoom, where the client chooses.
        // After LostRoom there is no room left to leave, and this returns at once.
        await LeaveAsync(connection, becomeInactive: true);
        await StopWatchingAsync(connection);
        limits.Close(connection.Budget);
        await sessions.ClosedAsync(Context, connection.AccountId);
        metrics.ConnectionClosed(HubName);
        log.Disconnected(HubName, connection.AccountId, Context.ConnectionId);
    }

    public Task<SessionInfo> Hello() => Task.FromResult(new SessionInfo(
        Connection.AccountId,
        ConnectionActivity.KeepAliveSeconds(Context, settings),
        settings.MaxEventsPerSecond,
        settings.MaxContentBytes));

    public Task<int> SetKeepAlive(int seconds) => Task.FromResult(ConnectionActivity.SetKeepAlive(Context, settings, seconds));

    public Task Ping() => Task.CompletedTask;

    public async Task<RoomListUpdate> JoinLobby()
    {
        var connection = Connection;
        // A connection is in the lobby or in a room, not both: this refuses one direction, and
        // EnterAsync takes it out of the lobby in the other.
        if (connection.Room is not null)
        {
            throw new HubException("Leave the room before joining the lobby.");
        }
        await StopWatchingAsync(connection);
        // The group comes before the list: a change sent while the grain answers still reaches
        // this client, where the other order could lose it.
        await Groups.AddToGroupAsync(Context.ConnectionId, LocalRelay.LobbyGroup);
        connection.InLobby = true;
        var list = await grains.GetGrain<ILobbyGrain>(LobbyGrain.DefaultLobby).Join(relay.Reference);
        return list.ToUpdate();
    }

    public async Task LeaveLobby()
    {
        await Groups.RemoveFromGroupAsync(Context.ConnectionId, LocalRelay.LobbyGroup);
        Connection.InLobby = false;
    }

    public async Task<JoinRoomResult> CreateRoom(string? name, RoomOptions? options)
    {
        // Without a name the room gets a random one of 32 hex digits.
        var roomName = string.IsNullOrEmpty(name) ? Guid.NewGuid().ToString("N") : name;
        // The first refusal ends the chain, so a bad name or bad options use up none of the join
        // budget.
        var refusal = rules.CheckName(roomName) ?? rules.CheckOptions(options) ?? await CheckJoinRateAsync();
        if (refusal is not null)
        {
            return Refuse(refusal);
        }
        var account = limits.Grain(Connection.AccountId);
        // The account's room allowance is asked before the room exists, so a refusal here leaves
        // no room behind.
        if (!await ClusterRetry.CallAsync(() => account.TakeRoom(roomName)))
        {
            return Refuse(rules.TooManyRooms());
        }
        // Relies on CheckOptions for options being present. Missing properties become empty
        // collections, and repeated lobby properties are kept once, compared by exact case: "map",
        // "Map", "map" gives "map", "Map".
        var setup = new RoomSetup(
            options!.MaxPlayers,
            options.IsOpen,
            options.IsVisible,
            WireValue.From(options.CustomProperties ?? new Dictionary<string, RealtimeValue>()),
            (options.LobbyProperties ?? []).Distinct(StringComparer.Ordinal).ToArray(),
            options.PlayerTtlSeconds,
            options.IsPrivate);
        return await EnterAsync(roomName, (room, request) => room.Create(request, setup));
    }

    public async Task<JoinRoomResult> JoinRoom(string name)
    {
        if ((rules.CheckName(name) ?? await CheckJoinRateAsync()) is { } refusal)
        {
            return Refuse(refusal);
        }
        var result = await EnterAsync(name, (room, request) => room.Join(request));
        var account = limits.Grain(Connection.AccountId);
        // Only a room that was not found counts as a failed join and only an entry as a success.
        // Other refusals, such as already being in a room, change neither.
        if (result.Refusal?.Error == RealtimeErrors.RoomNotFound)
        {
            // Guessing private-room codes shows as a run of joins of rooms that do not exist.
            if (await account.JoinFailed())
            {
                log.JoinsBlocked(Connection.AccountId, settings.MaxFailedJoins, settings.FailedJoinsBlockSeconds);
                Connection.Budget.Forget(SendLimit.Joins);
            }
        }
        else if (result.Room is not null)
        {
            await account.JoinSucceeded();
        }
        return result;
    }

    public Task LeaveRoom(bool becomeInactive) => LeaveAsync(Connection, becomeInactive);

    // The connection is out of its room whatever the room's server says: a room on a server that died is gone with it.
    private async Task LeaveAsync(RoomConnection connection, bool becomeInactive)
    {
        if (connection.Room is not { } room)
        {
            return;
        }
        // Group and name are taken before Left(), while the connection still holds them.
        var group = connection.RoomGroup!;
        var roomName = connection.RoomName!;
        // Local state goes before the first await, so a disconnect that overlaps a LeaveRoom finds
        // no room and does not leave twice.
        connection.Left();
        seats.Left(Context.ConnectionId);
        await Groups.RemoveFromGroupAsync(Context.ConnectionId, group);
        // Only an unreachable room is tolerated; any other failure reaches the caller, with the
        // local side already cleaned up.
        try
        {
            await room.Leave(Context.ConnectionId, becomeInactive);
        }
        catch (Exception ex) when (ClusterFaults.IsUnreachable(ex))
        {
            var cause = ex.GetBaseException();
            log.RoomUnreachableOnLeave(connection.AccountId, roomName, cause.GetType().Name, cause.Message);
        }
    }

    public async Task RaiseEvent(int code, RealtimeValue content)
    {
        // Taken before the checks, so the measured time includes waiting for the budget and the
        // room grain.
        var arrived = Stopwatch.GetTimestamp();
        var connection = Connection;
        // The budget comes first: a flood is refused before its content is looked at.
        if (await CheckEventRateAsync() is { } throttled)
        {
            await RefuseEventAsync(code, throttled);
            return;
        }
        // A watcher has no seat, so it gets its own error here instead of the general one for
        // being in no room.
        if (connection.Room is null && connection.WatchedRoom is not null)
        {
            await RefuseEventAsync(code, RoomRules.Describe(RealtimeErrors.WatchersCannotSend));
            return;
        }
        if (rules.CheckEvent(code, content) is { } refusal)
        {
            await RefuseEventAsync(code, refusal);
            return;
        }
        // The room as it was when the event came in: a disconnect may let the connection go while the event waits.
        var room = connection.Room;
        var roomName = connection.RoomName;
        var roomGroup = connection.RoomGroup;
        if (room is null || roomName is null || roomGroup is null)
        {
            await RefuseEventAsync(code, RoomRules.Describe(RealtimeErrors.NotInRoom));
            return;
        }
        // Converted once, for both the room grain and the relay to other servers.
        var wire = WireValue.From(content);
        // The cast to byte counts on CheckEvent having refused codes outside the byte range. The
        // stamp also tells which other servers hold members.
        var stamp = await room.Stamp(Context.ConnectionId, (byte)code, wire);
        // The room no longer knows this connection though it believed itself seated. The refusal
        // is sent first, because LostRoom then aborts the connection.
        if (!stamp.Member)
        {
            await RefuseEventAsync(code, RoomRules.Describe(RealtimeErrors.NotInRoom));
            LostRoom(connection, roomName);
            return;
        }
        // Checked after the stamp, so a friend request stopped here has already used a sequence
        // number that the other members will not see.
        if (code == FriendRequestEvent.Code && FriendRequestEvent.Addressee(content) is { } addressee)
        {
            if (await connection.Budget.TryAcquireAsync(SendLimit.FriendRequestEvents) != LimitVerdict.Allowed)
            {
                await RefuseEventAsync(code, rules.TooManyFriendRequests());
                return;
            }
            // Addressed to a player who blocked the sender: it goes to nobody, and the sender hears nothing, as always.
            if (await blocks.HasBlockedAsync(addressee, connection.AccountId))
            {
                return;
            }
        }
        var roomEvent = new RoomEvent((byte)code, connection.AccountId, stamp.Seq, content);
        // Only chat pays for the extra recipient and block lookups. True means delivery is done,
        // and sending on to the group would give everyone the message twice.
        if (ChatEvents.IsChat(code) && await DeliverChatPastBlockersAsync(room, roomName, roomEvent))
        {
            return;
        }
        // Started but not awaited yet, so slow local clients do not hold back the hand-over to the
        // other servers.
        var local = Clients.OthersInGroup(roomGroup).EventReceived(roomEvent);
        if (stamp.Remote.Length > 0)
        {
            outbox.Send(stamp.Remote, new RoomDelivery(roomName, new RelayedEvent(roomEvent.Code, roomEvent.Sender, roomEvent.Seq, wire)));
        }
        await local;
        // Reached only by events sent to the whole room; chat delivered around blockers returns
        // earlier.
        metrics.EventRelayed(stamp.Recipients, Stopwatch.GetElapsedTime(arrived));
    }

    /// <summary>
    /// Chat goes to the room's other members except those who blocked its sender; the sender hears nothing of it,
    /// as with friend requests. False when nobody blocked the sender, for the usual delivery to the whole room.
    /// </summary>
    private async Task<bool> DeliverChatPastBlockersAsync(IRoomGrain room, string roomName, RoomEvent roomEvent)
    {
        var recipients = await room.Recipients(Context.ConnectionId);
        var blockers = await blocks.BlockersAmongAsync([.. recipients.Select(r => r.AccountId)], roomEvent.Sender);
        if (blockers.Count == 0)
        {
            return false;
        }
        foreach (var blocker in blockers)
        {
            log.BlockedChatDropped(blocker, roomEvent.Sender);
        }
        // Say A and B sit here, C and D on one other server, and B blocked the sender: A is sent
        // to directly, and one delivery carries the connection ids of C and D.
        var kept = recipients.Where(r => !blockers.Contains(r.AccountId)).ToList();
        // Sent by connection id, since the room's group would include the blockers.
        var local = Clients.SendToEach([.. kept.Where(r => r.SameServer).Select(r => r.Connection.ConnectionId)], client => client.EventReceived(roomEvent));
        var relayed = new RelayedEvent(roomEvent.Code, roomEvent.Sender, roomEvent.Seq, WireValue.From(roomEvent.Content));
        // One delivery per server, with the ids to reach there. The usual delivery names no ids.
        foreach (var server in kept.Where(r => !r.SameServer).GroupBy(r => r.Connection.Relay))
        {
            outbox.Send([server.Key], new RoomDelivery(roomName, relayed, [.. server.Select(r => r.Connection.ConnectionId)]));
        }
        await local;
        return true;
    }

    /// <summary>
    /// Null means the flags were accepted. Whether this player may set them is answered by the room
    /// grain.
    /// </summary>
    public async Task<Refusal?> SetRoomFlags(bool? isOpen, bool? isVisible)
    {
        if (await CheckEventRateAsync() is { } throttled)
        {
            return throttled;
        }
        var error = Connection.Room is { } room ? await room.SetFlags(Context.ConnectionId, isOpen, isVisible) : RealtimeErrors.NotInRoom;
        return error is null ? null : RoomRules.Describe(error);
    }

    // Events and flag changes share the account's event budget; a connection that floods on past it is dropped.
    private async ValueTask<Refusal?> CheckEventRateAsync()
    {
        var connection = Connection;
        if (await connection.Budget.TryAcquireAsync(SendLimit.Events) == LimitVerdict.Allowed)
        {
            // Re-arms the log line, so each run of refusals is logged once: five refusals in a row
            // give one line, and the next refusal after an allowed event gives another.
            connection.ThrottleReported = false;
            return null;
        }
        if (!connection.ThrottleReported)
        {
            connection.ThrottleReported = true;
            log.Throttled(connection.AccountId, settings.MaxEventsPerSecond);
        }
        DropIfFlooding();
        return rules.TooManyEvents();
    }

    private async ValueTask<Refusal?> CheckJoinRateAsync()
    {
        var verdict = await Connection.Budget.TryAcquireAsync(SendLimit.Joins);
        if (verdict == LimitVerdict.Allowed)
        {
            return null;
        }
        // Refused joins count toward the same flood watch as refused events.
        DropIfFlooding();
        return verdict == LimitVerdict.Blocked ? rules.JoinsBlocked() : rules.TooManyJoins();
    }

    // A connection that goes on sending what is refused is flooding: cheaper to drop than to keep refusing.
    private void DropIfFlooding()
    {
        if (Connection.Flood.Refused())
        {
            log.FloodDropped(Connection.AccountId, Context.ConnectionId, settings.MaxRefusedEventsPerSecond);
            // The abort leads to OnDisconnectedAsync, which does the leaving and clean-up.
            Context.Abort();
        }
    }

    private async Task<JoinRoomResult> EnterAsync(string name, Func<IRoomGrain, RoomMemberRequest, Task<RoomJoinOutcome>> enter)
    {
        var connection = Connection;
        if (connection.Room is not null)
        {
            return Refuse(RoomRules.Describe(RealtimeErrors.AlreadyInRoom));
        }
        // Happens before the room answers, so a refused join still ends the watching.
        await StopWatchingAsync(connection);
        var room = grains.GetGrain<IRoomGrain>(name);
        var request = new RoomMemberRequest(connection.AccountId, relay.AddressOf(Context.ConnectionId));
        var outcome = await ClusterRetry.CallAsync(() => enter(room, request));
        // No snapshot means the room refused, and Error then says why. Nothing local has changed
        // yet, so the player keeps any place in the lobby.
        if (outcome.Room is not { } snapshot)
        {
            return Refuse(RoomRules.Describe(outcome.Error!));
        }
        // Entered comes first because RoomGroup is read from it below. The seat is what
        // ServerDeathWatch later checks if a server dies.
        connection.Entered(name, room);
        seats.Took(Context.ConnectionId, name);
        await Groups.AddToGroupAsync(Context.ConnectionId, connection.RoomGroup!);
        if (connection.InLobby)
        {
            await Groups.RemoveFromGroupAsync(Context.ConnectionId, LocalRelay.LobbyGroup);
            connection.InLobby = false;
        }
        return new JoinRoomResult(ToState(snapshot), null);
    }

    // The room let this connection go without its asking (it was held by a server that died, or took this one for
    // dead): the player learns by the connection's end, and the game starts afresh.
    private void LostRoom(RoomConnection connection, string roomName)
    {
        // Cleared before the abort, so the disconnect that follows does not ask the room to leave
        // a seat it no longer holds.
        connection.Left();
        seats.Left(Context.ConnectionId);
        log.RoomLost(connection.AccountId, roomName, Context.ConnectionId);
        Context.Abort();
    }

    /// <summary>
    /// Exactly one side of the result is set: the room on entry, the refusal here.
    /// </summary>
    private JoinRoomResult Refuse(Refusal refusal)
    {
        Refused(refusal);
        return new JoinRoomResult(null, refusal);
    }

    private void Refused(Refusal refusal)
    {
        log.Refused(Connection.AccountId, refusal.Error, refusal.Message);
        metrics.Refused(refusal.Error);
    }

    /// <summary>
    /// RaiseEvent returns no result, so the sender learns of a refusal through this callback,
    /// matched to its event by the code.
    /// </summary>
    private Task RefuseEventAsync(int code, Refusal refusal)
    {
        log.Refused(Connection.AccountId, refusal.Error, refusal.Message);
        metrics.Refused(refusal.Error);
        return Clients.Caller.EventRefused(new EventRefusal(code, refusal.Error, refusal.Message));
    }

    private static RoomState ToState(RoomSnapshot snapshot) => new(
        snapshot.Name,
        snapshot.Setup.MaxPlayers,
        snapshot.IsOpen,
        snapshot.IsVisible,
        WireValue.ToValues(snapshot.Setup.Properties),
        snapshot.Setup.LobbyProperties,
        Array.ConvertAll(snapshot.Players, player => player.ToInfo()),
        snapshot.MasterActorNumber,
        snapshot.LocalActorNumber,
        snapshot.Setup.PlayerTtlSeconds);
}
