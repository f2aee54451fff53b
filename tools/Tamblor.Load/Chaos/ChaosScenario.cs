using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using Tamblor.Load.Wire;

namespace Tamblor.Load.Chaos;

/// <summary>
/// Rooms under steady load over several nodes for a long run, while an operator (or tools/cluster/chaos.sh) kills
/// and restarts nodes and the membership store: players whose node dies sign in again on a ready node and sit
/// down again. It reports what was lost between players whose nodes lived, what went with the dead nodes, events
/// out of order, how long reconnecting and sitting down again took, and how the rooms ended.
/// </summary>
internal sealed class ChaosScenario(ChaosOptions options)
{
    public async Task<ChaosReport> RunAsync(CancellationToken cancellationToken)
    {
        var run = Guid.NewGuid().ToString("N")[..8];
        using var context = new ChaosContext(options);
        var totals = new ChaosTotals();
        var rooms = Enumerable.Range(0, options.Rooms).Select(room =>
        {
            var seats = Enumerable.Range(0, RoomsOptions.SeatsPerRoom)
                .Select(seat => new ChaosSeat(room, seat, string.Create(CultureInfo.InvariantCulture, $"chaos-{run}-{room}-{seat}")))
                .ToArray();
            return (Seats: seats, Room: new ChaosRoom(room, seats, context, totals, run));
        }).ToArray();
        var allSeats = rooms.SelectMany(room => room.Seats).ToArray();
        Console.Error.WriteLine($"signing in and connecting {allSeats.Length} players to {options.Servers.Count} server(s)...");
        var setupUntil = Stopwatch.GetTimestamp() + (long)(TimeSpan.FromMinutes(5).TotalSeconds * Stopwatch.Frequency);
        try
        {
            await SetupParallel.ForEachAsync(allSeats,
                seat => seat.ConnectAsync(context, options.PreferredNode(seat.Room, seat.Seat), setupUntil, cancellationToken), cancellationToken);
        }
        catch (Exception ex) when (ex is TimeoutException or OperationCanceledException)
        {
            await DisconnectAllAsync(allSeats);
            throw new LoadSetupException($"The players could not be connected to {string.Join(", ", options.Servers)}: {ex.Message}", ex);
        }
        var startedAt = Stopwatch.GetTimestamp();
        var stopAt = startedAt + (long)(options.Seconds * (double)Stopwatch.Frequency);
        Console.Error.WriteLine($"running for {options.Seconds} s; kill and restart nodes now...");
        await using (RunProgress.Start("chaos", TimeSpan.FromSeconds(options.Seconds), () => string.Create(CultureInfo.InvariantCulture,
            $"{allSeats.Count(seat => seat.IsUp)} of {allSeats.Length} players connected, {totals.Drops} dropped, {context.Errors.Count} errors")))
        {
            await Task.WhenAll(rooms.Select(room => Task.Run(() => room.Room.RunAsync(stopAt, cancellationToken), CancellationToken.None)));
        }
        var elapsed = Stopwatch.GetElapsedTime(startedAt).TotalSeconds;
        await DisconnectAllAsync(allSeats);
        return ChaosReport.From(options, totals, context, elapsed);
    }

    private static Task DisconnectAllAsync(ChaosSeat[] seats) =>
        Task.WhenAll(seats.Select(seat => seat.Connection?.DisposeAsync().AsTask() ?? Task.CompletedTask));
}
