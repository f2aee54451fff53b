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

    Task RaiseEvent(int code, RealtimeValue content);

    Task<Refusal?> SetRoomFlags(bool? isOpen, bool? isVisible);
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
}
