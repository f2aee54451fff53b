/*
 * Runs the rooms load from sign-in to report. RunAsync prepares the seats, lets a SendLoopAsync
 * per seat send through warm-up and measurement, waits for late events, and has Summarise compare
 * what was sent with what the room mates received. Servers, meters, usage and each seat's Node
 * share one index, so their order must not change. Moments are Stopwatch timestamps, which Ticks
 * derives from time spans. CPU is read at the end of warm-up and again when sending stops, so
 * start-up cost stays out of the figures.
 */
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
/// would measure their own queueing and garbage collection more than the server. Given several servers (nodes of
/// one cluster), the players of each room sign in and connect to different nodes.
/// </summary>
internal sealed class RoomsScenario(RoomsOptions options)
{
    private const byte EventCode = 51;
    /// <summary>
    /// Time for events still under way when sending stops; without it they would be counted as
    /// lost.
    /// </summary>
    private static readonly TimeSpan DrainTime = TimeSpan.FromSeconds(3);
    private readonly ErrorTally errors = new();
    /// <summary>
    /// Raised from the connections' callbacks while the progress line reads it, hence the
    /// Interlocked access.
    /// </summary>
    private long refused;

    public async Task<RoomsReport> RunAsync(CancellationToken cancellationToken)
    {
        // Goes into account and room names, so that runs against the same server do not meet each
        // other's rooms or guests.
        var run = Guid.NewGuid().ToString("N")[..8];
        var nodes = options.Servers.Count;
        var meters = options.Servers.Select(NodeMeter.Find).ToArray();
        // Seats are numbered room by room: with four seats per room, index 9 is room 2, seat 1.
        var players = Enumerable.Range(0, options.Rooms * RoomsOptions.SeatsPerRoom)
            .Select(i => new RoomsSeat(i) { Node = RoomsOptions.NodeOf(i / RoomsOptions.SeatsPerRoom, i % RoomsOptions.SeatsPerRoom, nodes) })
            .ToArray();
        var flood = new RoomsFlood(options.Servers, options.Flooders);
        try
        {
            await PrepareAsync(players, run, cancellationToken);
            await flood.SignInAsync(run, cancellationToken);
        }
        catch (Exception ex) when (ex is HttpRequestException or WebSocketException or HubCallException or Microsoft.AspNetCore.SignalR.HubException or TimeoutException or OperationCanceledException or LoadSetupException)
        {
            // Some seats may already be connected when a later step fails. They are closed here,
            // because the caller gets an exception and no report.
            await DisconnectAllAsync(players);
            throw new LoadSetupException($"The players could not be made ready against {Servers}: {ex.Message}", ex);
        }
        var startedAt = Stopwatch.GetTimestamp();
        // With 10 s of warm-up and 30 s measured, sending runs for 40 s and only the last 30 count
        // for CPU and latency.
        var measureFrom = startedAt + Ticks(TimeSpan.FromSeconds(options.WarmupSeconds));
        var stopAt = measureFrom + Ticks(TimeSpan.FromSeconds(options.Seconds));
        foreach (var player in players)
        {
            // Must be set before the send loops start, as the seats need it to tell warm-up from
            // measurement.
            player.MeasureFrom = measureFrom;
        }
        Console.Error.WriteLine($"sending for {options.WarmupSeconds + options.Seconds} s...");
        // Separate from the run's token, so that memory sampling goes on through the drain even
        // after Ctrl-C.
        using var sampling = new CancellationTokenSource();
        var samplers = meters.Select(meter => ServerProcessProbe.SampleAsync(meter.Probe, sampling.Token)).ToArray();
        var ownCpuBefore = TimeSpan.Zero;
        // Takes the first reading at the end of warm-up, alongside the sending. The continuation
        // also runs when the delay is cancelled, so there is a reading to subtract even then.
        var cpuBefore = Task.Delay(TimeSpan.FromSeconds(options.WarmupSeconds), cancellationToken)
            .ContinueWith(_ =>
            {
                ownCpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
                return ReadCpuAsync(meters);
            }, TaskScheduler.Default).Unwrap();
        // Each of a room's four seats sends a quarter of its rate: at 20 events/s per room, a seat
        // sends every 0.2 s.
        var interval = TimeSpan.FromSeconds(RoomsOptions.SeatsPerRoom / (double)options.Rate);
        // Flooding begins only with the measured stretch, so the warm-up is free of it.
        var flooding = flood.RunAsync(run, measureFrom, stopAt, cancellationToken);
        await using (RunProgress.Start("sending", TimeSpan.FromSeconds(options.WarmupSeconds + options.Seconds),
            () => $"{Interlocked.Read(ref refused)} refused, {errors.Count} errors"))
        {
            // The tasks start without the run's token, so a cancelled run ends its loops by
            // returning and WhenAll does not throw for it.
            await Task.WhenAll(players.Select(p => Task.Run(() => SendLoopAsync(p, interval, startedAt, stopAt, cancellationToken), CancellationToken.None)));
            await flooding;
        }
        // Read before the servers are scraped, so the work of that scrape is not charged to the
        // measured sending.
        var ownCpu = Process.GetCurrentProcess().TotalProcessorTime;
        var cpuAfter = await ReadCpuAsync(meters);
        // Has to be awaited before the subtraction below, because the same task sets ownCpuBefore.
        var before = await cpuBefore;
        ownCpu -= ownCpuBefore;
        // Comes after the CPU readings, so the idle wait does not dilute them, and ignores
        // cancellation so a stopped run is drained too.
        await Task.Delay(DrainTime, CancellationToken.None);
        await sampling.CancelAsync();
        // The samplers finish before Summarise reads the peak memory from the probes.
        await Task.WhenAll(samplers);

        var usage = meters.Select((_, i) => NodeMeter.Between(before[i], cpuAfter[i])).ToArray();
        var report = Summarise(players, meters, usage, ownCpu, flood);
        await DisconnectAllAsync(players);
        return report;
    }

    private string Servers => string.Join(", ", options.Servers);

    /// <summary>
    /// Scrapes the nodes together, so their readings cover nearly the same stretch. The readings
    /// ignore cancellation, which lets an interrupted run still be accounted for.
    /// </summary>
    private static async Task<NodeReading[]> ReadCpuAsync(NodeMeter[] meters) =>
        await Task.WhenAll(meters.Select(meter => meter.ReadAsync(CancellationToken.None)));

    /// <summary>
    /// The order matters: signing in supplies the tickets for connecting, and mates are made known
    /// before a connection opens, so no event arrives from a sender the seat has yet to expect.
    /// </summary>
    private async Task PrepareAsync(RoomsSeat[] players, string run, CancellationToken cancellationToken)
    {
        Console.Error.WriteLine($"signing in and connecting {players.Length} players to {options.Servers.Count} server(s)...");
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
        // The first seats create the rooms, and this must be complete before the others enter by
        // name.
        await SetupParallel.ForEachAsync(players.Where(p => p.Seat == 0), p => EnterAsync(p, run, create: true, cancellationToken), cancellationToken);
        await SetupParallel.ForEachAsync(players.Where(p => p.Seat != 0), p => EnterAsync(p, run, create: false, cancellationToken), cancellationToken);
    }

    /// <summary>
    /// Seats that never got a connection count as done, which lets this run after a preparation
    /// that failed halfway.
    /// </summary>
    private static Task DisconnectAllAsync(RoomsSeat[] players) =>
        Task.WhenAll(players.Select(p => p.Connection?.DisposeAsync().AsTask() ?? Task.CompletedTask));

    /// <summary>
    /// Builds the node reports first and the run's totals beside them. A node's received, lost and
    /// latency figures belong to the players connected there, wherever the senders are.
    /// </summary>
    private RoomsReport Summarise(RoomsSeat[] players, NodeMeter[] meters, NodeUsage[] usage, TimeSpan ownCpu, RoomsFlood flood)
    {
        var total = Tally.Of(players);
        var nodes = options.Servers.Select((server, node) =>
        {
            // A room counts for the node of its seat 0, where it was made: with three nodes, room
            // 2 has seats on nodes 2, 0, 1 and 2 and counts for node 2.
            var own = players.Where(p => p.Node == node).ToArray();
            var tally = Tally.Of(own);
            var used = usage[node];
            // With 12 CPU s over 30 s and 600,000 measured events this gives 0.4 cores and 20 µs
            // per event. Without a CPU figure or measured events the result is null. The GC and
            // allocation rates below pass null through likewise; 0.6 s of pauses in 30 s is 2 %.
            var cpu = used.CpuSeconds;
            var probe = meters[node].Probe;
            return new RoomsNodeReport(
                server.ToString(),
                own.Count(p => p.Seat == 0),
                own.Length,
                tally.Sent,
                tally.Received,
                tally.Expected,
                tally.Lost,
                tally.OutOfOrder,
                OperationFigures.From(own.Select(p => p.Latencies.Milliseconds), options.Seconds),
                used.CpuSource,
                cpu is null ? null : Math.Round(cpu.Value, 2),
                cpu is null ? null : Math.Round(cpu.Value / options.Seconds, 2),
                cpu is null || tally.SentMeasured == 0 ? null : Math.Round(cpu.Value * 1e6 / tally.SentMeasured, 1),
                probe?.Pid,
                probe is null ? null : Math.Round(probe.PeakResidentKb / 1024.0, 1),
                Round(used.GcPauseSeconds / options.Seconds * 100),
                Round(used.GcCollections),
                Round(used.AllocatedMb / options.Seconds),
                Round(used.LockContentions / options.Seconds),
                Round(used.ThreadPoolThreads),
                Round(used.ThreadPoolQueue));
        }).ToList();
        // One node without a figure makes the sum null, as a partial sum would look like a cheaper
        // cluster.
        var allCpu = usage.All(u => u.CpuSeconds is not null) ? usage.Sum(u => u.CpuSeconds!.Value) : (double?)null;
        // The nodes may peak at different moments, so this sum is an upper bound on what they held
        // together.
        var allPeak = nodes.All(n => n.PeakMemoryMb is not null) ? nodes.Sum(n => n.PeakMemoryMb!.Value) : (double?)null;
        return new RoomsReport(
            "rooms",
            Servers,
            options.Rooms,
            players.Length,
            options.Rate,
            options.Seconds,
            options.WarmupSeconds,
            total.Sent,
            total.Received,
            total.Expected,
            total.Lost,
            total.OutOfOrder,
            Interlocked.Read(ref refused),
            OperationFigures.From(players.Select(p => p.Latencies.Milliseconds), options.Seconds),
            nodes.Count == 1 ? nodes[0].Pid : null,
            allCpu is null ? null : Math.Round(allCpu.Value, 2),
            allPeak,
            allCpu is null || total.SentMeasured == 0 ? null : Math.Round(allCpu.Value * 1e6 / total.SentMeasured, 1),
            Math.Round(ownCpu.TotalSeconds, 2),
            errors.Count,
            flood.Sent,
            flood.Drops,
            nodes);
    }

    private async Task SignInAllAsync(RoomsSeat[] players, string run, CancellationToken cancellationToken)
    {
        // One client per server, found through the seat's Node. Its connection limit equals the
        // degree of parallel setup, so sign-ins do not queue for a connection inside the client.
        var clients = options.Servers.Select(server => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = SetupParallel.Degree, UseProxy = false })
        {
            BaseAddress = server,
            Timeout = TimeSpan.FromSeconds(60),
        }).ToArray();
        try
        {
            await SetupParallel.ForEachAsync(players, async player =>
            {
                var customId = string.Create(CultureInfo.InvariantCulture, $"rooms-{run}-{player.Index}");
                var login = await SetupSignIn.GuestAsync(clients[player.Node], customId, cancellationToken);
                player.AccountId = login.AccountId;
                player.Ticket = login.SessionTicket;
            }, cancellationToken);
        }
        finally
        {
            foreach (var client in clients)
            {
                client.Dispose();
            }
        }
    }

    /// <summary>
    /// Both kinds of client report refusals and errors through the same two callbacks, so the
    /// counts compare whichever is chosen.
    /// </summary>
    private async Task ConnectAsync(RoomsSeat seat, CancellationToken cancellationToken)
    {
        seat.Connection = options.Client == RoomsClientKind.SignalR
            ? await SignalRSeatClient.ConnectAsync(options.Servers[seat.Node], seat, Refused, errors.Add, cancellationToken)
            : await LeanSeatClient.ConnectAsync(options.Servers[seat.Node], seat, Refused, errors.Add, cancellationToken);
        await seat.Connection.SetKeepAliveAsync(300, cancellationToken);
    }

    /// <summary>
    /// Counts a refusal both by itself and as an error, so a single refused event already makes the
    /// command exit with 1.
    /// </summary>
    private void Refused(string refusal)
    {
        Interlocked.Increment(ref refused);
        errors.Add($"event refused: {refusal}");
    }

    private async Task EnterAsync(RoomsSeat seat, string run, bool create, CancellationToken cancellationToken)
    {
        var name = string.Create(CultureInfo.InvariantCulture, $"load-{run}-{seat.Room}");
        // A null result means the seat is in; text is the refusal. The exception ends the
        // preparation, and RunAsync then closes the connections.
        if (await seat.Connection!.EnterAsync(name, create, cancellationToken) is { } refusal)
        {
            throw new LoadSetupException($"Room {name} was not entered: {refusal}");
        }
    }

    private async Task SendLoopAsync(RoomsSeat seat, TimeSpan interval, long startedAt, long stopAt, CancellationToken cancellationToken)
    {
        // Players start at offsets spread evenly over one interval (golden-ratio steps), as independent devices
        // would: no two rooms send in lockstep, and a room's four players take turns.
        var next = startedAt + Ticks(interval * (seat.Index * 0.6180339887498949 % 1.0));
        // The token is checked only here; the delay and the send run without it. A cancelled loop
        // thus ends without an exception, after at most one more event.
        while (!cancellationToken.IsCancellationRequested)
        {
            // Measured against the schedule, not the last send, so a late seat catches up: if the
            // send due at 1.0 s ends at 1.5 s with a 0.2 s interval, those due at 1.2 and 1.4
            // follow at once and the next waits until 1.6.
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
                // A failed send is recorded and the loop keeps its pace, so one broken connection
                // does not end the run for the others.
                errors.Add($"send failed: {ex.Message}");
            }
            next += Ticks(interval);
        }
    }

    private static double? Round(double? value) => value is { } v ? Math.Round(v, 2) : null;

    /// <summary>
    /// Stopwatch ticks are not TimeSpan ticks: at a frequency of 1,000,000,000 per second, 0.2 s is
    /// 200,000,000.
    /// </summary>
    private static long Ticks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);

    /// <summary>What a set of seats sent, and what their receivers got of their room mates' events.</summary>
    private readonly record struct Tally(long Sent, long SentMeasured, long Received, long Expected, long Lost, long OutOfOrder)
    {
        /// <summary>
        /// Works from the receiver's side, one track per room mate. If four seats in a room send
        /// 100 events each, Sent is 400 and Expected 1200, since each event has three receivers.
        /// </summary>
        public static Tally Of(IEnumerable<RoomsSeat> seats)
        {
            long sent = 0, measured = 0, received = 0, expected = 0, lost = 0, outOfOrder = 0;
            foreach (var receiver in seats)
            {
                foreach (var track in receiver.Mates)
                {
                    expected += track.Sender.Sent;
                    received += track.Count;
                    // Clamped per track, so that a surplus from one sender cannot hide events
                    // missing from another.
                    lost += Math.Max(0, track.Sender.Sent - track.Count);
                    outOfOrder += track.OutOfOrder;
                }
                sent += receiver.Sent;
                measured += receiver.SentMeasured;
            }
            return new Tally(sent, measured, received, expected, lost, outOfOrder);
        }
    }
}
