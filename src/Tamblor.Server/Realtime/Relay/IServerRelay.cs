using Tamblor.Server.Realtime.Sessions;

namespace Tamblor.Server.Realtime.Relay;

/// <summary>
/// One per server process: how grains reach the hub connections held by that server. Grains keep each
/// connection's relay beside its id, so members of one room or watchers of one player may sit on any server.
/// </summary>
internal interface IServerRelay : IGrainObserver
{
    Task DeliverRoomNotice(string[] connectionIds, RoomNotice notice);

    /// <summary>
    /// Events whose senders are on another server, in the order that server stamped them. Answered once they are
    /// handed to the connections, without waiting for any connection to take them, so a slow player holds up nobody.
    /// </summary>
    Task DeliverRoomEvents(RoomDelivery[] deliveries);

    /// <summary>An event to this server's members of the room, as servers of the previous version send them.</summary>
    Task DeliverRoomEvent(string roomName, RelayedEvent roomEvent);

    /// <summary>An event to these connections of this server only, as servers of the previous version send them.</summary>
    Task DeliverRoomEventTo(string[] connectionIds, RelayedEvent roomEvent);

    Task DeliverRoomList(RoomListDelta delta);

    /// <summary>These connections of this server watch the room no more, for that reason: they leave its group and are told.</summary>
    Task EndWatch(string[] connectionIds, string roomName, string error);

    Task DeliverChat(string[] connectionIds, ChatNotice notice);

    /// <summary>Closes these connections of this server, for the reason given.</summary>
    Task CloseConnections(string[] connectionIds, CloseReason reason);
}
