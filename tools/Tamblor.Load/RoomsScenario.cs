using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text.Json;
using Tamblor.Load.Wire;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Load;

/// <summary>
/// Four players per room, each on its own rooms-hub connection, as the game's devices would be. Every player sends
/// its share of the room's events at an even pace, stamped with the send time; the others check the
/// server's per-sender sequence and measure how long the server took to relay each event. The clients speak the
/// hub protocol directly (<see cref="HubWireConnection"/>): thousands of full SignalR clients in one process
/// would measure their own queueing and garbage collection more than the server.
/// </summary>
internal sealed class RoomsScenario(RoomsOptions options)
{
    private const byte EventCode = 51;
    private static readonly TimeSpan DrainTime = TimeSpan.FromSeconds(3);
    private readonly ErrorTally errors = new();
    private long refused;

    public async Task<RoomsReport> RunAsync(CancellationToken cancellationToken)
    {
        var run = Guid.NewGuid().ToString("N")[..8];
        var probe = ServerProcessProbe.Find(options.Server.Port);
        var players = Enumerable.Range(0, options.Rooms * RoomsOptions.SeatsPerRoom).Select(i => new RoomsSeat(i)).ToArray();
        var flood = new RoomsFlood(options.Server, options.Flooders);
        try
        {
            await PrepareAsync(players, run, cancellationToken);
            await flood.SignInAsync(run, cancellationToken);
        }
        catch (Exception ex) when (ex is HttpRequestException or WebSocketException or HubCallException or TimeoutException or OperationCanceledException or LoadSetupException)
        {
            await DisconnectAllAsync(players);
            throw new LoadSetupException($"The players could not be made ready against {options.Server}: {ex.Message}", ex);
        }
        var startedAt = Stopwatch.GetTimestamp();
        var measureFrom = startedAt + Ticks(TimeSpan.FromSeconds(options.WarmupSeconds));
        var stopAt = measureFrom + Ticks(TimeSpan.FromSeconds(options.Seconds));
        foreach (var player in players)
        {
            player.MeasureFrom = measureFrom;
        }
        Console.Error.WriteLine($"sending for {options.WarmupSeconds + options.Seconds} s...");
        using var sampling = new CancellationTokenSource();
        var sampler = ServerProcessProbe.SampleAsync(probe, sampling.Token);
        var cpuBefore = 0.0;
        var measuring = Task.Delay(TimeSpan.FromSeconds(options.WarmupSeconds), cancellationToken)
            .ContinueWith(_ => cpuBefore = probe?.CpuSeconds() ?? 0, TaskScheduler.Default);
        var interval = TimeSpan.FromSeconds(RoomsOptions.SeatsPerRoom / (double)options.Rate);
        var flooding = flood.RunAsync(run, measureFrom, stopAt, cancellationToken);
        await using (RunProgress.Start("sending", TimeSpan.FromSeconds(options.WarmupSeconds + options.Seconds),
            () => $"{Interlocked.Read(ref refused)} refused, {errors.Count} errors"))
        {
            await Task.WhenAll(players.Select(p => Task.Run(() => SendLoopAsync(p, interval, startedAt, stopAt, cancellationToken), CancellationToken.None)));
            await flooding;
        }
        var cpuAfter = probe?.CpuSeconds() ?? 0;
        await measuring;
        await Task.Delay(DrainTime, CancellationToken.None);
        await sampling.CancelAsync();
        await sampler;

        var report = Summarise(players, probe, cpuAfter - cpuBefore, flood);
        await DisconnectAllAsync(players);
        return report;
    }

    private async Task PrepareAsync(RoomsSeat[] players, string run, CancellationToken cancellationToken)
    {
        Console.Error.WriteLine($"signing in and connecting {players.Length} players...");
        await SignInAllAsync(players, run, cancellationToken);
        foreach (var room in players.GroupBy(p => p.Room))
        {
            foreach (var seat in room)
            {
                seat.Expect(room.Where(mate => mate != seat));
            }
        }
        await SetupParallel.ForEachAsync(players, p => ConnectAsync(p, cancellationToken), cancellationToken);
        Console.Error.WriteLine($"seating {options.Rooms} rooms...");
        await SetupParallel.ForEachAsync(players.Where(p => p.Seat == 0), p => EnterAsync(p, run, create: true, cancellationToken), cancellationToken);
        await SetupParallel.ForEachAsync(players.Where(p => p.Seat != 0), p => EnterAsync(p, run, create: false, cancellationToken), cancellationToken);
    }

    private static Task DisconnectAllAsync(RoomsSeat[] players) =>
        Task.WhenAll(players.Select(p => p.Connection?.DisposeAsync().AsTask() ?? Task.CompletedTask));

    private RoomsReport Summarise(RoomsSeat[] players, ServerProcessProbe? probe, double cpuSeconds, RoomsFlood flood)
    {
        long sent = 0, received = 0, expected = 0, lost = 0, outOfOrder = 0;
        foreach (var receiver in players)
        {
            foreach (var track in receiver.Mates)
            {
                expected += track.Sender.Sent;
                received += track.Count;
                lost += Math.Max(0, track.Sender.Sent - track.Count);
                outOfOrder += track.OutOfOrder;
            }
            sent += receiver.Sent;
        }
        return new RoomsReport(
            "rooms",
            options.Server.ToString(),
            options.Rooms,
            players.Length,
            options.Rate,
            options.Seconds,
            options.WarmupSeconds,
            sent,
            received,
            expected,
            lost,
            outOfOrder,
            Interlocked.Read(ref refused),
            OperationFigures.From(players.Select(p => p.Latencies.Milliseconds), options.Seconds),
            probe?.Pid,
            probe is null ? null : Math.Round(cpuSeconds, 2),
            probe is null ? null : Math.Round(probe.PeakResidentKb / 1024.0, 1),
            errors.Count,
            flood.Sent,
            flood.Drops);
    }

    private async Task SignInAllAsync(RoomsSeat[] players, string run, CancellationToken cancellationToken)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = SetupParallel.Degree, UseProxy = false })
        {
            BaseAddress = options.Server,
            Timeout = TimeSpan.FromSeconds(60),
        };
        await SetupParallel.ForEachAsync(players, async player =>
        {
            var customId = string.Create(CultureInfo.InvariantCulture, $"rooms-{run}-{player.Index}");
            var login = await SetupSignIn.GuestAsync(http, customId, cancellationToken);
            player.AccountId = login.AccountId;
            player.Ticket = login.SessionTicket;
        }, cancellationToken);
    }

    private async Task ConnectAsync(RoomsSeat seat, CancellationToken cancellationToken)
    {
        seat.Connection = await HubWireConnection.ConnectAsync(
            options.Server,
            RealtimeRoutes.RoomsHub,
            seat.Ticket,
            (target, arguments, receivedAt) => seat.Receive(target, arguments, receivedAt, Refused, errors.Add),
            reason => errors.Add($"seat {seat.Index}: {reason}"),
            cancellationToken);
        await seat.Connection.InvokeAsync(nameof(IRoomsHub.SetKeepAlive), [300], cancellationToken);
    }

    private void Refused(string refusal)
    {
        Interlocked.Increment(ref refused);
        errors.Add($"event refused: {refusal}");
    }

    private async Task EnterAsync(RoomsSeat seat, string run, bool create, CancellationToken cancellationToken)
    {
        var name = string.Create(CultureInfo.InvariantCulture, $"load-{run}-{seat.Room}");
        var result = create
            ? await seat.Connection!.InvokeAsync(nameof(IRoomsHub.CreateRoom), [name, new RoomOptions { MaxPlayers = RoomsOptions.SeatsPerRoom, IsVisible = false }], cancellationToken)
            : await seat.Connection!.InvokeAsync(nameof(IRoomsHub.JoinRoom), [name], cancellationToken);
        if (result.ValueKind != JsonValueKind.Object || !result.TryGetProperty("room", out var room) || room.ValueKind != JsonValueKind.Object)
        {
            var refusal = result.ValueKind == JsonValueKind.Object && result.TryGetProperty("refusal", out var why) ? why.ToString() : result.ToString();
            throw new LoadSetupException($"Room {name} was not entered: {refusal}");
        }
    }

    private async Task SendLoopAsync(RoomsSeat seat, TimeSpan interval, long startedAt, long stopAt, CancellationToken cancellationToken)
    {
        // Players start at offsets spread evenly over one interval (golden-ratio steps), as independent devices
        // would: no two rooms send in lockstep, and a room's four players take turns.
        var next = startedAt + Ticks(interval * (seat.Index * 0.6180339887498949 % 1.0));
        while (!cancellationToken.IsCancellationRequested)
        {
            var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
            if (wait > TimeSpan.Zero)
            {
                await Task.Delay(wait, CancellationToken.None);
            }
            if (Stopwatch.GetTimestamp() >= stopAt)
            {
                return;
            }
            try
            {
                await seat.SendStampedAsync(EventCode, CancellationToken.None);
            }
            catch (Exception ex) when (ex is WebSocketException or InvalidOperationException)
            {
                errors.Add($"send failed: {ex.Message}");
            }
            next += Ticks(interval);
        }
    }

    private static long Ticks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);
}
