using System.Diagnostics;
using System.Net.WebSockets;
using Tamblor.Load.Wire;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Load.Chaos;

/// <summary>
/// One player of a chaos run across its connections: when its node dies it signs in again on a ready node and
/// connects there, as the game does after the connection-lost screen. What it receives goes to the room of the
/// moment (<see cref="Current"/>), a fresh <see cref="RoomsSeat"/> per room, so each room is counted on its own.
/// </summary>
internal sealed class ChaosSeat(int room, int seat, string customId)
{
    private static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(500);
    private volatile RoomsSeat? current;
    private TaskCompletionSource dropped = NewDrop();
    private long droppedAt;

    public int Room { get; } = room;

    public int Seat { get; } = seat;

    public int Node { get; private set; } = -1;

    public string AccountId { get; private set; } = "";

    public HubWireConnection? Connection { get; private set; }

    /// <summary>Completes when the connection of the moment ends (the node died, or it failed otherwise).</summary>
    public Task Dropped => dropped.Task;

    public bool IsUp => Connection is { IsOpen: true } && !Dropped.IsCompleted;

    public RoomsSeat? Current
    {
        get => current;
        set => current = value;
    }

    /// <summary>
    /// Signs in and connects on the first ready node from <paramref name="preferred"/> on, retrying until it
    /// succeeds or <paramref name="giveUpAt"/> passes; returns how many attempts failed.
    /// </summary>
    public async Task<int> ConnectAsync(ChaosContext context, int preferred, long giveUpAt, CancellationToken cancellationToken)
    {
        if (Connection is not null)
        {
            await Connection.DisposeAsync();
            Connection = null;
        }
        for (var failed = 0; ; failed++)
        {
            if (Stopwatch.GetTimestamp() >= giveUpAt || cancellationToken.IsCancellationRequested)
            {
                throw new TimeoutException($"seat {Room}.{Seat} found no node to connect to");
            }
            var node = await context.Ready.PickAsync(preferred, cancellationToken);
            if (node is null)
            {
                await Task.Delay(RetryDelay, cancellationToken);
                continue;
            }
            try
            {
                var login = await SetupSignIn.GuestAsync(context.Http[node.Value], customId, cancellationToken);
                dropped = NewDrop();
                var connection = await HubWireConnection.ConnectAsync(
                    context.Servers[node.Value],
                    RealtimeRoutes.RoomsHub,
                    login.SessionTicket,
                    (target, arguments, receivedAt) => current?.Receive(target, arguments, receivedAt, context.Refused, context.Errors.Add),
                    _ => Drop(),
                    cancellationToken);
                Connection = connection;
                await connection.InvokeAsync(nameof(IRoomsHub.SetKeepAlive), [300], cancellationToken);
                AccountId = login.AccountId;
                Node = node.Value;
                return failed;
            }
            catch (Exception ex) when (ex is HttpRequestException or WebSocketException or HubCallException or TimeoutException or LoadSetupException or TaskCanceledException && !cancellationToken.IsCancellationRequested)
            {
                // The node went down between the readiness check and the call, or is still joining: try the next.
                context.ConnectFailures.Add($"seat {Room}.{Seat} on {context.Servers[node.Value]}: {ex.Message}", ex.GetType().Name);
                preferred = node.Value + 1;
                await Task.Delay(RetryDelay, cancellationToken);
            }
        }
    }

    /// <summary>When the last drop was seen (a Stopwatch timestamp).</summary>
    public long DroppedAt => Interlocked.Read(ref droppedAt);

    /// <summary>Marks the connection of the moment as lost; a send that failed calls this too.</summary>
    public void Drop()
    {
        if (dropped.TrySetResult())
        {
            Interlocked.Exchange(ref droppedAt, Stopwatch.GetTimestamp());
        }
    }

    private static TaskCompletionSource NewDrop() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
