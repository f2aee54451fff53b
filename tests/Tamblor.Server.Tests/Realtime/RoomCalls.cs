/*
 * Gives tests typed extension methods on HubClient for the rooms hub, with method names taken from
 * IRoomsHub by nameof, so a rename there cannot leave a stale string here. RaiseAsync alone uses
 * SendAsync; the other calls use InvokeAsync and complete once the server has answered.
 */
using Tamblor.Protocol.Realtime;

namespace Tamblor.Server.Tests.Realtime;

/// <summary>The rooms hub's calls, typed, for tests.</summary>
public static class RoomCalls
{
    /// <summary>
    /// The defaults make an open, visible room for four that keeps no seats; tests compare the
    /// values of "m" and "fp" with what a joining player receives.
    /// </summary>
    public static RoomOptions Options(int maxPlayers = 4, bool isOpen = true, bool isVisible = true, int playerTtlSeconds = 0) => new()
    {
        MaxPlayers = maxPlayers,
        IsOpen = isOpen,
        IsVisible = isVisible,
        PlayerTtlSeconds = playerTtlSeconds,
        CustomProperties = new Dictionary<string, RealtimeValue> { ["m"] = "ClassicFourPlayer500", ["fp"] = 2 },
        LobbyProperties = ["m", "v"],
    };

    /// <summary>
    /// With a null name the server picks one, to be read from the result's Room.
    /// </summary>
    public static Task<JoinRoomResult> CreateAsync(this HubClient client, string? name, RoomOptions? options = null) =>
        client.InvokeAsync<JoinRoomResult>(nameof(IRoomsHub.CreateRoom), name, options ?? Options());

    public static Task<JoinRoomResult> JoinAsync(this HubClient client, string name) =>
        client.InvokeAsync<JoinRoomResult>(nameof(IRoomsHub.JoinRoom), name);

    public static Task LeaveAsync(this HubClient client, bool becomeInactive = true) =>
        client.InvokeAsync(nameof(IRoomsHub.LeaveRoom), becomeInactive);

    public static Task<Refusal?> GiveUpSeatAsync(this HubClient client, string name) =>
        client.InvokeAsync<Refusal?>(nameof(IRoomsHub.GiveUpSeat), name);

    /// <summary>
    /// Completes without waiting for the server to handle the event, so a refusal is seen only as
    /// an EventRefusal message.
    /// </summary>
    public static Task RaiseAsync(this HubClient client, int code, RealtimeValue content) =>
        client.SendAsync(nameof(IRoomsHub.RaiseEvent), code, content);

    /// <summary>Raises an event and waits until the server has handled it, sent on or refused.</summary>
    public static Task RaiseHandledAsync(this HubClient client, int code, RealtimeValue content) =>
        client.InvokeAsync(nameof(IRoomsHub.RaiseEvent), code, content);

    /// <summary>
    /// A null result means the change was accepted.
    /// </summary>
    public static Task<Refusal?> SetFlagsAsync(this HubClient client, bool? isOpen, bool? isVisible) =>
        client.InvokeAsync<Refusal?>(nameof(IRoomsHub.SetRoomFlags), isOpen, isVisible);

    public static Task<RoomListUpdate> JoinLobbyAsync(this HubClient client) =>
        client.InvokeAsync<RoomListUpdate>(nameof(IRoomsHub.JoinLobby));

    /// <summary>
    /// Twelve random hex digits keep names apart among tests that share one server.
    /// </summary>
    public static string NewName() => "room-" + Guid.NewGuid().ToString("N")[..12];
}
