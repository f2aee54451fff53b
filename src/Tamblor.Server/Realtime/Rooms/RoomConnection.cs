using Microsoft.AspNetCore.SignalR;
using Tamblor.Server.Realtime.Connections;
using Tamblor.Server.Realtime.Limits;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>
/// A rooms-hub connection's own state. SignalR runs one invocation of a connection at a time, so only that
/// connection's invocations and its disconnect touch it, never two at once.
/// </summary>
internal sealed class RoomConnection(AccountBudget budget, FloodWatch flood)
{
    private static readonly object ItemKey = new();

    public string AccountId => Budget.AccountId;

    /// <summary>The account's budgets, shared with its other connections.</summary>
    public AccountBudget Budget { get; } = budget;

    public FloodWatch Flood { get; } = flood;

    public bool InLobby { get; set; }

    public string? RoomName { get; private set; }

    public string? RoomGroup { get; private set; }

    public IRoomGrain? Room { get; private set; }

    public bool ThrottleReported { get; set; }

    public static RoomConnection Of(HubCallerContext context) => (RoomConnection)context.Items[ItemKey]!;

    public void Attach(HubCallerContext context) => context.Items[ItemKey] = this;

    public void Entered(string name, IRoomGrain room)
    {
        RoomName = name;
        RoomGroup = Relay.LocalRelay.RoomGroup(name);
        Room = room;
    }

    /// <summary>The room this connection watches, and the group through which it hears the room.</summary>
    public string? WatchedRoomName { get; private set; }

    public IRoomGrain? WatchedRoom { get; private set; }

    public string? WatchGroup => WatchedRoomName is { } name ? Relay.LocalRelay.RoomGroup(name) : null;

    public void Watching(string name, IRoomGrain room)
    {
        WatchedRoomName = name;
        WatchedRoom = room;
    }

    public void StoppedWatching()
    {
        WatchedRoomName = null;
        WatchedRoom = null;
    }

    public void Left()
    {
        RoomName = null;
        RoomGroup = null;
        Room = null;
    }
}
