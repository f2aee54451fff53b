/*
 * Turns calls from grains into SignalR sends to the hub connections held by this process.
 * LocalRelay builds one HubForwarder, registers it with Orleans as an object reference, and hands
 * out ConnectionAddress values that join a connection id to that reference and this silo. Calls on
 * the reference arrive at the forwarder, which maps the wire records to protocol records and sends
 * them through the rooms or chat hub context, either to listed ids or to a group. A group send
 * reaches only connections added under the names defined here, so code that joins or leaves groups
 * has to use the same ones.
 */
using Microsoft.AspNetCore.SignalR;
using Tamblor.Protocol.Realtime;
using Tamblor.Server.Chat;
using Tamblor.Server.Realtime.Connections;
using Tamblor.Server.Realtime.Rooms;
using Tamblor.Server.Realtime.Sessions;

namespace Tamblor.Server.Realtime.Relay;

/// <summary>This server's relay: the grain-side address through which grains reach the local hub connections.</summary>
internal sealed class LocalRelay
{
    public const string LobbyGroup = "lobby";

    // Orleans holds observers weakly; this field keeps the one of this server alive as long as the server.
    private readonly HubForwarder forwarder;
    /// <summary>
    /// Created on the first read instead of in the constructor. Lazy runs the factory once even
    /// when first reads race, so every address carries the same relay, by which RelayFanOut groups
    /// its targets.
    /// </summary>
    private readonly Lazy<IServerRelay> reference;

    private readonly SiloAddress silo;

    public LocalRelay(IHubContext<RoomsHub, IRoomsClient> rooms, IHubContext<ChatHub, IChatClient> chat, OpenConnections open, IGrainFactory grains, ILocalSiloDetails siloDetails, ILogger<LocalRelay> log)
    {
        silo = siloDetails.SiloAddress;
        forwarder = new HubForwarder(rooms, chat, open, log);
        reference = new Lazy<IServerRelay>(() => grains.CreateObjectReference<IServerRelay>(forwarder));
    }

    public IServerRelay Reference => reference.Value;

    /// <summary>How grains reach a connection of this server.</summary>
    public ConnectionAddress AddressOf(string connectionId) => new(connectionId, Reference, silo);

    /// <summary>
    /// The prefix keeps room groups apart from the lobby's: a room named "lobby" gets "room:lobby",
    /// which is not LobbyGroup.
    /// </summary>
    public static string RoomGroup(string roomName) => "room:" + roomName;

    private sealed class HubForwarder(IHubContext<RoomsHub, IRoomsClient> rooms, IHubContext<ChatHub, IChatClient> chat, OpenConnections open, ILogger log) : IServerRelay
    {
        // Calls to this relay are taken one at a time: the sends are started in order (which keeps each
        // connection's order) but not awaited, so one slow connection cannot hold up every room's events.
        public Task DeliverRoomEvents(RoomDelivery[] deliveries)
        {
            foreach (var delivery in deliveries)
            {
                var roomEvent = delivery.Event.ToEvent();
                // Null ids mean the whole room group on this server; an empty array is not null
                // and so never widens to the group.
                var handed = delivery.ConnectionIds is { } ids
                    ? rooms.Clients.SendToEach(ids, client => client.EventReceived(roomEvent))
                    : rooms.Clients.Group(RoomGroup(delivery.RoomName)).EventReceived(roomEvent);
                // A send that already succeeded needs no follow-up. One that is pending, failed or
                // cancelled does, because the caller gets a completed task and would not hear of
                // it.
                if (!handed.IsCompletedSuccessfully)
                {
                    _ = ReportFailureAsync(handed);
                }
            }
            return Task.CompletedTask;
        }

        public Task DeliverRoomNotice(string[] connectionIds, RoomNotice notice) =>
            rooms.Clients.SendToEach(connectionIds, client => Notify(client, notice));

        /// <summary>
        /// The first three kinds need Player set, as nothing checks it before ToInfo. The last arm
        /// takes FlagsChanged and also any kind without an arm, so a new kind needs its own.
        /// </summary>
        private static Task Notify(IRoomsClient client, RoomNotice notice) =>
            notice.Kind switch
            {
                RoomNoticeKind.PlayerEntered => client.PlayerEntered(notice.Player!.ToInfo()),
                RoomNoticeKind.PlayerLeft => client.PlayerLeft(notice.Player!.ToInfo()),
                RoomNoticeKind.MasterClientSwitched => client.MasterClientSwitched(notice.Player!.ToInfo()),
                RoomNoticeKind.WatchersChanged => client.WatchersChanged(notice.WatcherCount),
                _ => client.RoomFlagsChanged(new RoomFlags(notice.IsOpen, notice.IsVisible)),
            };

        public Task DeliverRoomEvent(string roomName, RelayedEvent roomEvent) =>
            rooms.Clients.Group(RoomGroup(roomName)).EventReceived(roomEvent.ToEvent());

        public Task DeliverRoomEventTo(string[] connectionIds, RelayedEvent roomEvent)
        {
            // Converted once outside the lambda, so the listed connections share one record.
            var received = roomEvent.ToEvent();
            return rooms.Clients.SendToEach(connectionIds, client => client.EventReceived(received));
        }

        public Task DeliverRoomList(RoomListDelta delta) => rooms.Clients.Group(LobbyGroup).RoomListUpdated(delta.ToUpdate());

        public async Task EndWatch(string[] connectionIds, string roomName, string error)
        {
            var group = RoomGroup(roomName);
            // Each removal is awaited before anyone is told, so a client that hears WatchEnded has
            // already been taken out of the room's group.
            foreach (var id in connectionIds)
            {
                await rooms.Groups.RemoveFromGroupAsync(id, group);
            }
            var refusal = RoomRules.Describe(error);
            await rooms.Clients.SendToEach(connectionIds, client => client.WatchEnded(refusal));
        }

        public Task DeliverChat(string[] connectionIds, ChatNotice notice) =>
            chat.Clients.SendToEach(connectionIds, client => Tell(client, notice));

        /// <summary>
        /// Both message kinds need Text; a status may leave it null, and its Channel is not passed
        /// on. Kinds without an arm go out as a status.
        /// </summary>
        private static Task Tell(IChatClient client, ChatNotice notice) =>
            notice.Kind switch
            {
                ChatNoticeKind.PrivateMessage => client.PrivateMessageReceived(new ChatMessage(notice.AccountId, notice.Channel, notice.Text!)),
                ChatNoticeKind.ChannelMessage => client.ChannelMessageReceived(new ChatMessage(notice.AccountId, notice.Channel, notice.Text!)),
                _ => client.StatusUpdated(new StatusUpdate(notice.AccountId, notice.Status, notice.Text)),
            };

        public Task CloseConnections(string[] connectionIds, CloseReason reason)
        {
            open.Close(connectionIds, reason);
            return Task.CompletedTask;
        }

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Nobody awaits these sends: whatever one fails with is logged.")]
        private async Task ReportFailureAsync(Task handed)
        {
            try
            {
                // Rethrows what the send failed with, cancellation included, so that the catch can
                // log it.
                await handed;
            }
            catch (Exception ex)
            {
                log.RelayedEventNotHanded(ex);
            }
        }
    }
}
