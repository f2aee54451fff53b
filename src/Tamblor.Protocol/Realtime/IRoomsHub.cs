namespace Tamblor.Protocol.Realtime;

/// <summary>
/// Calls a client makes on <see cref="RealtimeRoutes.RoomsHub"/>. Method names are the interface's member names.
/// <see cref="RaiseEvent"/> is meant to be sent without waiting for an answer; refusals come back as
/// <see cref="IRoomsClient.EventRefused"/>.
/// </summary>
public interface IRoomsHub
{
    Task<SessionInfo> Hello();

    /// <summary>How long the server holds this connection while nothing arrives from it; the answer is the value in force.</summary>
    Task<int> SetKeepAlive(int seconds);

    /// <summary>Tells the server the client is still there; any other call does too.</summary>
    Task Ping();

    Task<RoomListUpdate> JoinLobby();

    Task LeaveLobby();

    /// <summary>Creates a room and joins it. A null or empty name lets the server name the room.</summary>
    Task<JoinRoomResult> CreateRoom(string? name, RoomOptions options);

    Task<JoinRoomResult> JoinRoom(string name);

    Task LeaveRoom(bool becomeInactive);

    /// <summary>
    /// Gives up the seat a room keeps for this account after it dropped out, without coming back: the room's
    /// players hear at once that the player is gone for good. Null when done, else why not.
    /// </summary>
    Task<Refusal?> GiveUpSeat(string roomName);

    Task RaiseEvent(int code, RealtimeValue content);

    Task<Refusal?> SetRoomFlags(bool? isOpen, bool? isVisible);

    /// <summary>
    /// The current room's log from that index on (0 for all of it), for a player who comes back to a kept seat
    /// and rebuilds the board. Only a player of the room may read it.
    /// </summary>
    Task<RoomLogResult> ReadRoomLog(long fromIndex);

    /// <summary>
    /// Watches the running match of an accepted friend: the answer holds the room and its log so far, after which
    /// the connection receives <see cref="IRoomsClient.EventReceived"/> and the player callbacks like a player, yet
    /// holds no seat and may not raise events, chat or talk. Callbacks may arrive before the answer: hold them
    /// until it comes, and drop an event whose sender and sequence number the log already holds. A second watch
    /// of the same account, from any connection, ends the first.
    /// </summary>
    Task<WatchResult> WatchFriend(string accountId);

    /// <summary>Stops watching; nothing when not watching.</summary>
    Task StopWatching();
}

/// <summary>Callbacks the rooms hub sends to a client.</summary>
public interface IRoomsClient
{
    Task RoomListUpdated(RoomListUpdate update);

    Task PlayerEntered(PlayerInfo player);

    Task PlayerLeft(PlayerInfo player);

    Task MasterClientSwitched(PlayerInfo newMaster);

    Task RoomFlagsChanged(RoomFlags flags);

    Task EventReceived(RoomEvent roomEvent);

    Task EventRefused(EventRefusal refusal);

    /// <summary>How many watch the room now; sent to its players and watchers on every change.</summary>
    Task WatchersChanged(int count);

    /// <summary>This connection watches no more: the room ended, or the account started watching from elsewhere.</summary>
    Task WatchEnded(Refusal reason);
}
