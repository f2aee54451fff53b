using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text.Json;
using Tamblor.Load.Wire;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Load.Chaos;

/// <summary>
/// One table of four through a chaos run: the players sit down in a room and send events until the run ends or
/// one of them loses its node. Then the others stop, wait for what is still on its way, count it, and leave;
/// the lost players sign in again on a ready node, and all four sit down in a new room. Each sitting is counted
/// on its own: untouched by the fault, or with players lost while the node of the room's authority (its first
/// player's) lived on or died with them.
/// </summary>
internal sealed class ChaosRoom(int index, ChaosSeat[] seats, ChaosContext context, ChaosTotals totals, string run)
{
    private const byte EventCode = 51;
    // After the flush, what the server has sent is on the wire to us; this is for the wire.
    private static readonly TimeSpan DrainTime = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(500);
    private int sitting;

    public async Task RunAsync(long stopAt, CancellationToken cancellationToken)
    {
        var interval = TimeSpan.FromSeconds(RoomsOptions.SeatsPerRoom / (double)context.Options.Rate);
        long? faultAt = null;
        while (Stopwatch.GetTimestamp() < stopAt && !cancellationToken.IsCancellationRequested)
        {
            if (!await SitDownAsync(stopAt, cancellationToken))
            {
                continue;
            }
            if (faultAt is { } since)
            {
                totals.Reseated(Stopwatch.GetElapsedTime(since).TotalMilliseconds);
            }
            var generation = seats.Select(NewSitting).ToArray();
            foreach (var counted in generation)
            {
                counted.Expect(generation.Where(mate => mate != counted));
            }
            for (var i = 0; i < seats.Length; i++)
            {
                seats[i].Current = generation[i];
            }
            // Ctrl-C ends the sitting as a fault would, and the loop then ends the room.
            var fault = Task.WhenAny(seats.Select(seat => seat.Dropped).Append(Task.Delay(Timeout.Infinite, cancellationToken)));
            await Task.WhenAll(seats.Select((seat, i) => SendLoopAsync(seat, generation[i], interval, stopAt, fault)));
            var flushing = Stopwatch.GetTimestamp();
            await FlushAsync();
            if (fault.IsCompleted)
            {
                totals.Flushed(Stopwatch.GetElapsedTime(flushing).TotalMilliseconds);
            }
            await Task.Delay(DrainTime, CancellationToken.None);
            var dropped = seats.Where(seat => !seat.IsUp).Select(seat => seat.Seat).ToHashSet();
            var kind = dropped.Count == 0 ? SittingKind.Untouched : dropped.Contains(0) ? SittingKind.AuthorityLost : SittingKind.AuthorityKept;
            totals.Sitting(kind, generation, dropped);
            if (kind != SittingKind.AuthorityLost && Missing(generation, dropped) is { Length: > 0 } missing)
            {
                context.Losses.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{DateTime.UtcNow:HH:mm:ss} room {index} sitting {sitting} ({kind}, seats on nodes {string.Join(",", seats.Select(seat => seat.Node + 1))}) missed events: {missing}"), kind.ToString());
            }
            foreach (var seat in seats)
            {
                seat.Current = null;
            }
            if (Stopwatch.GetTimestamp() >= stopAt || cancellationToken.IsCancellationRequested)
            {
                await EndAsync(dropped);
                return;
            }
            faultAt = seats.Where(seat => dropped.Contains(seat.Seat)).Min(seat => seat.DroppedAt);
            totals.Dropped(dropped.Count);
            await LeaveAsync(seats.Where(seat => !dropped.Contains(seat.Seat)), "leaving after a fault");
        }
        totals.Ended("the run ended while the room was being seated again");
    }

    /// <summary>
    /// Waits until the server has handled every event the players still connected sent: a connection's calls are
    /// handled one after another, so a ping's answer comes after them. A late event is then told from a lost one
    /// however long the server took (a relay to a dead node holds a sender's calls until the node is declared dead).
    /// </summary>
    private async Task FlushAsync() =>
        await Task.WhenAll(seats.Where(seat => seat.IsUp).Select(async seat =>
        {
            try
            {
                await seat.Connection!.InvokeAsync(nameof(IRoomsHub.Ping), [], CancellationToken.None);
            }
            catch (Exception ex) when (ex is WebSocketException or HubCallException or TimeoutException)
            {
                seat.Drop();
            }
        }));

    /// <summary>Sender to receiver seats, both still connected, and how many of the sender's events the receiver lacks, for the pairs that lack any.</summary>
    private static string Missing(RoomsSeat[] generation, IReadOnlySet<int> dropped) => string.Join(", ", generation
        .SelectMany(receiver => receiver.Mates.Select(track => (From: track.Sender.Seat, To: receiver.Seat, Lost: track.Sender.Sent - track.Count)))
        .Where(pair => pair.Lost > 0 && !dropped.Contains(pair.From) && !dropped.Contains(pair.To))
        .Select(pair => string.Create(CultureInfo.InvariantCulture, $"{pair.From}->{pair.To} {pair.Lost}")));

    private RoomsSeat NewSitting(ChaosSeat seat) =>
        new(index * RoomsOptions.SeatsPerRoom + seat.Seat) { AccountId = seat.AccountId, Connection = new LeanSeatClient(seat.Connection!), MeasureFrom = 0 };

    /// <summary>
    /// The lost players connect again, seat 0 makes a fresh room and the others join it; on any failure those in it
    /// leave again and the caller tries anew.
    /// </summary>
    private async Task<bool> SitDownAsync(long stopAt, CancellationToken cancellationToken)
    {
        var name = string.Create(CultureInfo.InvariantCulture, $"chaos-{run}-{index}-{++sitting}");
        var entered = new List<ChaosSeat>();
        try
        {
            await ReconnectAsync(seats.Where(seat => !seat.IsUp), stopAt, cancellationToken);
            foreach (var seat in seats)
            {
                var result = seat.Seat == 0
                    ? await seat.Connection!.InvokeAsync(nameof(IRoomsHub.CreateRoom), [name, new RoomOptions { MaxPlayers = RoomsOptions.SeatsPerRoom, IsVisible = false }], cancellationToken)
                    : await seat.Connection!.InvokeAsync(nameof(IRoomsHub.JoinRoom), [name], cancellationToken);
                if (result.ValueKind != JsonValueKind.Object || !result.TryGetProperty("room", out var room) || room.ValueKind != JsonValueKind.Object)
                {
                    var refusal = result.ValueKind == JsonValueKind.Object && result.TryGetProperty("refusal", out var why) ? why.ToString() : result.ToString();
                    throw new SeatingRefusedException(refusal);
                }
                entered.Add(seat);
            }
            return true;
        }
        catch (Exception ex) when (ex is WebSocketException or HubCallException or TimeoutException or SeatingRefusedException)
        {
            context.ConnectFailures.Add($"seating room {name}: {ex.Message}", "seating: " + (ex is SeatingRefusedException ? ex.Message : ex.GetType().Name));
            await LeaveAsync(entered.Where(seat => seat.IsUp), "leaving a room not fully seated");
            await Task.Delay(RetryDelay, CancellationToken.None);
            return false;
        }
    }

    private static async Task SendLoopAsync(ChaosSeat seat, RoomsSeat counted, TimeSpan interval, long stopAt, Task fault)
    {
        // Spread over one interval (golden-ratio steps), so rooms and players do not send in lockstep.
        var next = Stopwatch.GetTimestamp() + Ticks(interval * (counted.Index * 0.6180339887498949 % 1.0));
        while (!fault.IsCompleted)
        {
            var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
            if (wait > TimeSpan.Zero)
            {
                await Task.WhenAny(Task.Delay(wait), fault);
            }
            if (fault.IsCompleted || Stopwatch.GetTimestamp() >= stopAt)
            {
                return;
            }
            try
            {
                await counted.SendStampedAsync(EventCode, CancellationToken.None);
            }
            catch (Exception ex) when (ex is WebSocketException or InvalidOperationException)
            {
                seat.Drop();
                return;
            }
            next += Ticks(interval);
        }
    }

    private static long Ticks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);

    private async Task ReconnectAsync(IEnumerable<ChaosSeat> lost, long stopAt, CancellationToken cancellationToken) =>
        await Task.WhenAll(lost.Select(async seat =>
        {
            var since = seat.DroppedAt == 0 ? Stopwatch.GetTimestamp() : seat.DroppedAt;
            await seat.ConnectAsync(context, context.Options.PreferredNode(index, seat.Seat), stopAt, cancellationToken);
            totals.Reconnected(Stopwatch.GetElapsedTime(since).TotalMilliseconds);
        }));

    private async Task LeaveAsync(IEnumerable<ChaosSeat> leaving, string why) =>
        await Task.WhenAll(leaving.Select(async seat =>
        {
            try
            {
                await seat.Connection!.InvokeAsync(nameof(IRoomsHub.LeaveRoom), [false], CancellationToken.None);
            }
            catch (Exception ex) when (ex is WebSocketException or HubCallException or TimeoutException)
            {
                // The server may still count this connection in the room: a fresh one, as after a lost connection, is in none.
                context.Errors.Add($"seat {index}.{seat.Seat} {why}: {ex.Message}", why);
                seat.Drop();
            }
        }));

    /// <summary>The run is over: every player leaves; the room ended cleanly when all four were there and each leave was answered.</summary>
    private async Task EndAsync(IReadOnlySet<int> dropped)
    {
        if (dropped.Count > 0)
        {
            await LeaveAsync(seats.Where(seat => !dropped.Contains(seat.Seat)), "leaving at the end");
            totals.Ended("a player's node died as the run ended");
            return;
        }
        var problems = await Task.WhenAll(seats.Select(async seat =>
        {
            try
            {
                await seat.Connection!.InvokeAsync(nameof(IRoomsHub.LeaveRoom), [false], CancellationToken.None);
                return null;
            }
            catch (Exception ex) when (ex is WebSocketException or HubCallException or TimeoutException)
            {
                return $"a leave at the end failed: {ex.GetType().Name}";
            }
        }));
        totals.Ended(problems.FirstOrDefault(problem => problem is not null));
    }
}

/// <summary>The server answered a create or join with a refusal; the message is the refusal.</summary>
internal sealed class SeatingRefusedException(string refusal) : Exception(refusal);
