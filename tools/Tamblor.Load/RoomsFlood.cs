using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using Tamblor.Load.Wire;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Load;

/// <summary>
/// Flooders beside the measured rooms: each a guest alone in a hidden room of its own, sending 4 KB events as fast
/// as its socket takes them, spread over the servers. A flooder the server drops connects again and goes on, as an
/// attacker would.
/// </summary>
internal sealed class RoomsFlood(IReadOnlyList<Uri> servers, int flooders)
{
    private const int ContentBytes = 4096;
    private static readonly TimeSpan ReconnectDelay = TimeSpan.FromMilliseconds(100);
    private static readonly byte[] FloodRecord = HubRecords.RaiseEventOfText(51, ContentBytes);
    private readonly List<string> tickets = [];
    private long sent;
    private long drops;

    public long Sent => Interlocked.Read(ref sent);

    /// <summary>Flood connections that ended before the run did (dropped by the server, or refused on reconnecting).</summary>
    public long Drops => Interlocked.Read(ref drops);

    public async Task SignInAsync(string run, CancellationToken cancellationToken)
    {
        for (var i = 0; i < flooders; i++)
        {
            using var http = new HttpClient { BaseAddress = ServerOf(i), Timeout = TimeSpan.FromSeconds(60) };
            var customId = string.Create(CultureInfo.InvariantCulture, $"flood-{run}-{i}");
            tickets.Add((await SetupSignIn.GuestAsync(http, customId, cancellationToken)).SessionTicket);
        }
    }

    private Uri ServerOf(int flooder) => servers[flooder % servers.Count];

    public Task RunAsync(string run, long startAt, long stopAt, CancellationToken cancellationToken) =>
        Task.WhenAll(tickets.Select((ticket, i) => Task.Run(() => FloodAsync(run, i, ticket, startAt, stopAt, cancellationToken), CancellationToken.None)));

    private async Task FloodAsync(string run, int index, string ticket, long startAt, long stopAt, CancellationToken cancellationToken)
    {
        var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), startAt);
        if (wait > TimeSpan.Zero)
        {
            await Task.Delay(wait, cancellationToken);
        }
        for (var attempt = 0; Stopwatch.GetTimestamp() < stopAt && !cancellationToken.IsCancellationRequested; attempt++)
        {
            HubWireConnection? connection = null;
            bool dropped;
            try
            {
                connection = await HubWireConnection.ConnectAsync(ServerOf(index), RealtimeRoutes.RoomsHub, ticket, (_, _, _) => { }, _ => { }, cancellationToken);
                var name = string.Create(CultureInfo.InvariantCulture, $"flood-{run}-{index}-{attempt}");
                await connection.InvokeAsync(nameof(IRoomsHub.CreateRoom), [name, new RoomOptions { MaxPlayers = 2, IsVisible = false }], cancellationToken);
                while (connection.IsOpen && Stopwatch.GetTimestamp() < stopAt)
                {
                    await connection.SendAsync(FloodRecord, cancellationToken);
                    Interlocked.Increment(ref sent);
                }
                dropped = Stopwatch.GetTimestamp() < stopAt;
            }
            catch (Exception ex) when (ex is WebSocketException or HubCallException or TimeoutException)
            {
                // A send or a reconnection the server cut off: the end a flooder is meant to meet.
                dropped = true;
            }
            finally
            {
                if (connection is not null)
                {
                    await connection.DisposeAsync();
                }
            }
            if (dropped)
            {
                Interlocked.Increment(ref drops);
                await Task.Delay(ReconnectDelay, cancellationToken);
            }
        }
    }
}
