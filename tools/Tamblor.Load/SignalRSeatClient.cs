using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Load;

/// <summary>
/// A seat on the standard SignalR client library, set up as the game sets up its own (ticket as a bearer header,
/// WebSockets only, no negotiation), so the server meets what real devices send. An event's arrival is stamped when
/// the library hands it over, after its own parsing, as a game would see it.
/// </summary>
internal sealed class SignalRSeatClient(HubConnection connection) : IRoomsSeatClient
{
    public static async Task<SignalRSeatClient> ConnectAsync(Uri server, RoomsSeat seat, Action<string> refused, Action<string> error, CancellationToken cancellationToken)
    {
        var connection = new HubConnectionBuilder()
            .WithUrl(new Uri(server, RealtimeRoutes.RoomsHub.TrimStart('/')), options =>
            {
                options.AccessTokenProvider = () => Task.FromResult<string?>(seat.Ticket);
                options.SkipNegotiation = true;
                options.Transports = HttpTransportType.WebSockets;
            })
            .Build();
        connection.On<RoomEvent>(nameof(IRoomsClient.EventReceived), roomEvent => seat.ReceiveEvent(roomEvent, Stopwatch.GetTimestamp(), error));
        connection.On<EventRefusal>(nameof(IRoomsClient.EventRefused), refusal => refused($"{refusal.Error}: {refusal.Message}"));
        connection.Closed += failure =>
        {
            if (failure is not null)
            {
                error($"seat {seat.Index}: {failure.Message}");
            }
            return Task.CompletedTask;
        };
        try
        {
            await connection.StartAsync(cancellationToken);
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
        return new SignalRSeatClient(connection);
    }

    public Task SetKeepAliveAsync(int seconds, CancellationToken cancellationToken) =>
        connection.InvokeAsync<int>(nameof(IRoomsHub.SetKeepAlive), seconds, cancellationToken);

    public async Task<string?> EnterAsync(string room, bool create, CancellationToken cancellationToken)
    {
        var result = create
            ? await connection.InvokeAsync<JoinRoomResult>(nameof(IRoomsHub.CreateRoom), room, new RoomOptions { MaxPlayers = RoomsOptions.SeatsPerRoom, IsVisible = false }, cancellationToken)
            : await connection.InvokeAsync<JoinRoomResult>(nameof(IRoomsHub.JoinRoom), room, cancellationToken);
        return result.Room is not null ? null : $"{result.Refusal?.Error}: {result.Refusal?.Message}";
    }

    public ValueTask SendStampedAsync(int code, long stamp, CancellationToken cancellationToken) =>
        new(connection.SendAsync(nameof(IRoomsHub.RaiseEvent), code, RealtimeValue.Of(stamp.ToString(CultureInfo.InvariantCulture)), cancellationToken));

    public ValueTask DisposeAsync() => connection.DisposeAsync();
}
