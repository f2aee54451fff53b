/*
 * Lets one seat talk to the rooms hub over a HubWireConnection. Keep-alive and entering a room are
 * calls that wait for the hub's answer, while stamped events are sent without one. ConnectAsync
 * opens a connection whose incoming messages go to the seat; the constructor instead wraps one
 * that is already open with its callbacks set, as a chaos room does for each sitting.
 */
using System.Text.Json;
using Tamblor.Load.Wire;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Load;

/// <summary>A seat on the load tool's own hub client: events go out from one reused buffer.</summary>
internal sealed class LeanSeatClient(HubWireConnection connection) : IRoomsSeatClient
{
    /// <summary>
    /// HubRecords.RaiseEvent fills this from the start and returns the length, and only that slice
    /// is sent; the next send overwrites it.
    /// </summary>
    private readonly byte[] record = new byte[128];

    public static async Task<LeanSeatClient> ConnectAsync(Uri server, RoomsSeat seat, Action<string> refused, Action<string> error, CancellationToken cancellationToken) =>
        new(await HubWireConnection.ConnectAsync(
            server,
            RealtimeRoutes.RoomsHub,
            seat.Ticket,
            (target, arguments, receivedAt) => seat.Receive(target, arguments, receivedAt, refused, error),
            reason => error($"seat {seat.Index}: {reason}"),
            cancellationToken));

    public Task SetKeepAliveAsync(int seconds, CancellationToken cancellationToken) =>
        connection.InvokeAsync(nameof(IRoomsHub.SetKeepAlive), [seconds], cancellationToken);

    /// <summary>
    /// An answer with a "room" object means entered; a null "room" does not, and then the refusal
    /// text, or else the whole answer, is returned.
    /// </summary>
    public async Task<string?> EnterAsync(string room, bool create, CancellationToken cancellationToken)
    {
        var result = create
            ? await connection.InvokeAsync(nameof(IRoomsHub.CreateRoom), [room, new RoomOptions { MaxPlayers = RoomsOptions.SeatsPerRoom, IsVisible = false }], cancellationToken)
            : await connection.InvokeAsync(nameof(IRoomsHub.JoinRoom), [room], cancellationToken);
        if (result.ValueKind == JsonValueKind.Object && result.TryGetProperty("room", out var entered) && entered.ValueKind == JsonValueKind.Object)
        {
            return null;
        }
        return result.ValueKind == JsonValueKind.Object && result.TryGetProperty("refusal", out var why) ? why.ToString() : result.ToString();
    }

    // One send at a time per seat (its send loop), so the buffer is never shared.
    public ValueTask SendStampedAsync(int code, long stamp, CancellationToken cancellationToken) =>
        connection.SendAsync(record.AsMemory(0, HubRecords.RaiseEvent(record, code, stamp)), cancellationToken);

    /// <summary>
    /// Closes the connection it was given too, so whoever else holds that connection can't go on
    /// using it.
    /// </summary>
    public ValueTask DisposeAsync() => connection.DisposeAsync();
}
