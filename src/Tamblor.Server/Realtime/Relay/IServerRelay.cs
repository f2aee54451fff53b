using Tamblor.Server.Realtime.Sessions;

namespace Tamblor.Server.Realtime.Relay;

/// <summary>
/// One per server process: how grains reach the hub connections held by that server. Grains keep each
/// connection's relay beside its id, so members of one room or watchers of one player may sit on any server.
/// </summary>
internal interface IServerRelay : IGrainObserver
{
    Task DeliverRoomNotice(string[] connectionIds, RoomNotice notice);

    /// <summary>An event to this server's members of the room (the sender is on another server).</summary>
    Task DeliverRoomEvent(string roomName, RelayedEvent roomEvent);

    /// <summary>An event to these connections of this server only, when some members of the room must not get it.</summary>
    Task DeliverRoomEventTo(string[] connectionIds, RelayedEvent roomEvent);

    Task DeliverRoomList(RoomListDelta delta);

    /// <summary>These connections of this server watch the room no more, for that reason: they leave its group and are told.</summary>
    Task EndWatch(string[] connectionIds, string roomName, string error);

    Task DeliverChat(string[] connectionIds, ChatNotice notice);

    /// <summary>Closes these connections of this server, for the reason given.</summary>
    Task CloseConnections(string[] connectionIds, CloseReason reason);
}
