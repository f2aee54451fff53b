/*
 * Loads a server with rooms of talking players and turns what their seats counted into a
 * VoiceReport. RunAsync first makes the seats ready in stages, then runs one speaking loop per
 * seat and one play-out loop per measured seat, and reads the counters when they have ended. The
 * loops are steered by deadlines on the Stopwatch clock, not by each other. They meet only in the
 * seats: a listener looks up in its mate's seat when a frame was complete, so speaker and listener
 * must live in this one process.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text.Json;
using Tamblor.Game.Voice;
using Tamblor.Load.Wire;
using Tamblor.Protocol.Realtime;
using Tamblor.Protocol.Voice;

namespace Tamblor.Load;

/// <summary>
/// Four players per room, each a member of the room on the rooms hub and in its voice channel on the voice hub,
/// every one of them speaking all the time: a frame of real Opus every 20 ms. Listeners of the measured rooms put
/// what they hear through the game's own jitter buffer and decoder on a 20 ms play-out clock, which gives the
/// mouth-to-ear time (from the frame's first sample to its play-out, the frame's own 20 ms and the buffer's wait
/// included, the sound card's buffer not), beside the relay time alone (frame complete to its arrival). Reports that, the bytes a speaker sends and a listener receives a
/// second, and the server process's CPU per 100 speakers.
/// </summary>
internal sealed class VoiceScenario(VoiceOptions options)
{
    /// <summary>
    /// Play-out goes on this long after the last frame is due, so frames still on the way or in a
    /// jitter buffer are timed too.
    /// </summary>
    private static readonly TimeSpan DrainTime = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(VoiceFormat.FrameMilliseconds);
    private readonly ErrorTally errors = new();
    /// <summary>
    /// Shared by all speakers at once: the packets are encoded in the constructor, and Record only
    /// reads them and builds a new array per call.
    /// </summary>
    private readonly VoicePackets packets = new();
    /// <summary>
    /// Raised from receive callbacks while the progress line reads it, hence Interlocked on both
    /// sides.
    /// </summary>
    private long refused;

    /// <summary>
    /// The token covers set-up and the warm-up delay; the speaking and play-out loops take none and
    /// end at their deadlines.
    /// </summary>
    public async Task<VoiceReport> RunAsync(CancellationToken cancellationToken)
    {
        // Goes into account and room names to keep this run apart from others on the same server.
        var run = Guid.NewGuid().ToString("N")[..8];
        var probe = ServerProcessProbe.Find(options.Server.Port);
        // Four consecutive indexes make a room: seats 0 to 3 are room 0, and with MeasuredRooms at
        // 1 only they are measured.
        var seats = Enumerable.Range(0, options.Rooms * VoiceOptions.SeatsPerRoom)
            .Select(i => new VoiceSeat(i, i / VoiceOptions.SeatsPerRoom < options.MeasuredRooms)).ToArray();
        try
        {
            await PrepareAsync(seats, run, cancellationToken);
        }
        catch (Exception ex) when (ex is HttpRequestException or WebSocketException or HubCallException or TimeoutException or OperationCanceledException or LoadSetupException)
        {
            // Set-up may have stopped anywhere, so some seats have one connection or none;
            // DisconnectAllAsync passes over the missing ones.
            await DisconnectAllAsync(seats);
            throw new LoadSetupException($"The players could not be made ready against {options.Server}: {ex.Message}", ex);
        }
        // Taken after set-up, so its length does not matter. With 5 s of warm-up and 30 s
        // measured, measuring starts 5 s from here and speaking stops at 35 s.
        var startedAt = Stopwatch.GetTimestamp();
        var measureFrom = startedAt + Ticks(TimeSpan.FromSeconds(options.WarmupSeconds));
        var stopAt = measureFrom + Ticks(TimeSpan.FromSeconds(options.Seconds));
        foreach (var seat in seats)
        {
            // Until this is set it is long.MaxValue, which keeps a seat from logging any latency.
            seat.MeasureFrom = measureFrom;
        }
        Console.Error.WriteLine($"speaking for {options.WarmupSeconds + options.Seconds} s...");
        using var sampling = new CancellationTokenSource();
        var sampler = ServerProcessProbe.SampleAsync(probe, sampling.Token);
        var cpuBefore = 0.0;
        long wireSentBefore = 0, wireReceivedBefore = 0, opusSentBefore = 0, opusReceivedBefore = 0;
        // Notes the counters when the warm-up ends; subtracting them later leaves the warm-up's
        // traffic and CPU out of the rates.
        var measuring = Task.Delay(TimeSpan.FromSeconds(options.WarmupSeconds), cancellationToken).ContinueWith(_ =>
        {
            cpuBefore = probe?.CpuSeconds() ?? 0;
            (wireSentBefore, wireReceivedBefore) = (seats.Sum(s => s.Voice!.BytesSent), seats.Sum(s => s.Voice!.BytesReceived));
            (opusSentBefore, opusReceivedBefore) = (seats.Sum(s => s.SentOpusBytes), seats.Sum(s => s.ReceivedOpusBytes));
        }, TaskScheduler.Default);
        await using (RunProgress.Start("speaking", TimeSpan.FromSeconds(options.WarmupSeconds + options.Seconds),
            () => $"{Interlocked.Read(ref refused)} refused, {errors.Count} errors"))
        {
            // Both queries are lazy: the loops start when WhenAll enumerates them, and enumerating
            // either again would start a second set.
            var speaking = seats.Select(s => Task.Run(() => SpeakAsync(s, startedAt, stopAt), CancellationToken.None));
            var listening = seats.Where(s => s.Measured).Select(s => Task.Run(() => PlayOutAsync(s, startedAt, stopAt + Ticks(DrainTime)), CancellationToken.None));
            await Task.WhenAll(speaking.Concat(listening));
        }
        // The baselines are written on another thread, so they are subtracted only after this task
        // has ended.
        await measuring;
        var cpuAfter = probe?.CpuSeconds() ?? 0;
        await sampling.CancelAsync();
        await sampler;
        var speakers = seats.Length;
        // The loops end about DrainTime after the last frame, and nobody speaks in that time: some
        // 32 s elapsed count as 30.
        var seconds = Stopwatch.GetElapsedTime(measureFrom).TotalSeconds - DrainTime.TotalSeconds;
        // Each rate is the growth since the baseline, divided by seconds and by seats, as every
        // seat both speaks and listens. For the CPU, 6 s used over 30 s by 200 speakers give 6 /
        // 30 / 2 = 0.1 cores per 100 speakers.
        var report = new VoiceReport(
            "voice",
            options.Server.ToString(),
            options.Rooms,
            speakers,
            options.Seconds,
            options.WarmupSeconds,
            seats.Sum(s => s.Sent),
            seats.Sum(s => s.Received),
            Interlocked.Read(ref refused),
            Math.Round(packets.MeanBytes, 1),
            Math.Round((seats.Sum(s => s.SentOpusBytes) - opusSentBefore) / seconds / speakers, 1),
            Math.Round((seats.Sum(s => s.Voice!.BytesSent) - wireSentBefore) / seconds / speakers, 1),
            Math.Round((seats.Sum(s => s.Voice!.BytesReceived) - wireReceivedBefore) / seconds / speakers, 1),
            Math.Round((seats.Sum(s => s.ReceivedOpusBytes) - opusReceivedBefore) / seconds / speakers, 1),
            OperationFigures.From(seats.Where(s => s.Measured).Select(s => s.Relay.Milliseconds), options.Seconds),
            OperationFigures.From(seats.Where(s => s.Measured).Select(s => s.MouthToEar.Milliseconds), options.Seconds),
            JitterBuffer.TargetFrames * VoiceFormat.FrameMilliseconds,
            probe?.Pid,
            probe is null ? null : Math.Round(cpuAfter - cpuBefore, 2),
            probe is null ? null : Math.Round((cpuAfter - cpuBefore) / options.Seconds / (speakers / 100.0), 3),
            probe is null ? null : Math.Round(probe.PeakResidentKb / 1024.0, 1),
            errors.Count);
        await DisconnectAllAsync(seats);
        return report;
    }

    /// <summary>
    /// The stages must keep their order: connecting needs the ticket, entering needs both
    /// connections, and Expect needs the uid of every mate.
    /// </summary>
    private async Task PrepareAsync(VoiceSeat[] seats, string run, CancellationToken cancellationToken)
    {
        Console.Error.WriteLine($"signing in and connecting {seats.Length} players...");
        using (var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = SetupParallel.Degree, UseProxy = false })
        {
            BaseAddress = options.Server,
            Timeout = TimeSpan.FromSeconds(60),
        })
        {
            await SetupParallel.ForEachAsync(seats, async seat =>
            {
                var login = await SetupSignIn.GuestAsync(http, string.Create(CultureInfo.InvariantCulture, $"voice-{run}-{seat.Index}"), cancellationToken);
                seat.AccountId = login.AccountId;
                seat.Ticket = login.SessionTicket;
            }, cancellationToken);
        }
        await SetupParallel.ForEachAsync(seats, seat => ConnectAsync(seat, cancellationToken), cancellationToken);
        Console.Error.WriteLine($"seating {options.Rooms} rooms and their voice channels...");
        // The first seat of each room (0, 4, 8...) creates it, and all creators finish before
        // anyone joins, so a joiner finds its room there.
        await SetupParallel.ForEachAsync(seats.Where(s => s.Index % VoiceOptions.SeatsPerRoom == 0), s => EnterAsync(s, run, create: true, cancellationToken), cancellationToken);
        await SetupParallel.ForEachAsync(seats.Where(s => s.Index % VoiceOptions.SeatsPerRoom != 0), s => EnterAsync(s, run, create: false, cancellationToken), cancellationToken);
        foreach (var room in seats.GroupBy(s => s.Room))
        {
            foreach (var seat in room)
            {
                // Mates are keyed by the uid from the voice channel; a frame from a uid not listed
                // here is tallied as an error.
                seat.Expect(room.Where(mate => mate != seat));
            }
        }
    }

    private async Task ConnectAsync(VoiceSeat seat, CancellationToken cancellationToken)
    {
        // Events from the rooms hub are dropped; this connection only makes the seat a member of
        // its room.
        seat.Rooms = await HubWireConnection.ConnectAsync(options.Server, RealtimeRoutes.RoomsHub, seat.Ticket, (_, _, _) => { },
            reason => errors.Add($"seat {seat.Index} rooms: {reason}"), cancellationToken);
        await seat.Rooms.InvokeAsync(nameof(IRoomsHub.SetKeepAlive), [300], cancellationToken);
        seat.Voice = await HubWireConnection.ConnectAsync(options.Server, VoiceRoutes.VoiceHub, seat.Ticket,
            (target, arguments, receivedAt) => seat.Receive(target, arguments, receivedAt, Refused, errors.Add),
            reason => errors.Add($"seat {seat.Index} voice: {reason}"), cancellationToken);
    }

    /// <summary>
    /// Enters the room first and then the voice channel of the same name; a reply without a room
    /// object, or with a missing or zero uid, ends the set-up.
    /// </summary>
    private async Task EnterAsync(VoiceSeat seat, string run, bool create, CancellationToken cancellationToken)
    {
        var name = string.Create(CultureInfo.InvariantCulture, $"voice-{run}-{seat.Room}");
        var entered = create
            ? await seat.Rooms!.InvokeAsync(nameof(IRoomsHub.CreateRoom), [name, new RoomOptions { MaxPlayers = VoiceOptions.SeatsPerRoom, IsVisible = false }], cancellationToken)
            : await seat.Rooms!.InvokeAsync(nameof(IRoomsHub.JoinRoom), [name], cancellationToken);
        if (!entered.TryGetProperty("room", out var room) || room.ValueKind != JsonValueKind.Object)
        {
            throw new LoadSetupException($"Room {name} was not entered: {entered}");
        }
        var joined = await seat.Voice!.InvokeAsync(nameof(IVoiceHub.JoinChannel), [name, "extra", 0], cancellationToken);
        if (!joined.TryGetProperty("uid", out var uid) || uid.GetUInt32() == 0)
        {
            throw new LoadSetupException($"The voice channel {name} was not joined: {joined}");
        }
        seat.Uid = uid.GetUInt32();
    }

    private async Task SpeakAsync(VoiceSeat seat, long startedAt, long stopAt)
    {
        // Speakers start at offsets spread evenly over one frame (golden-ratio steps), as independent devices would.
        var next = startedAt + Ticks(Frame * (seat.Index * 0.6180339887498949 % 1.0));
        for (var seq = 0; ; seq++)
        {
            // The scheduled moment, not the actual one, is passed on as the frame's completion, so
            // a loop that wakes late shows up as latency instead of hiding it.
            await WaitUntilAsync(next);
            if (Stopwatch.GetTimestamp() >= stopAt)
            {
                return;
            }
            try
            {
                await seat.SendAsync(seq, packets, next, CancellationToken.None);
            }
            catch (Exception ex) when (ex is WebSocketException or InvalidOperationException)
            {
                // A failed send is tallied and the loop goes on with the next number; the seat's
                // Sent count rises only after a send succeeds.
                errors.Add($"send failed: {ex.Message}");
            }
            // Steps from the schedule, not from now, so delays do not add up; a late loop sends
            // without waiting until it has caught up.
            next += Ticks(Frame);
        }
    }

    private static async Task PlayOutAsync(VoiceSeat seat, long startedAt, long stopAt)
    {
        // Another step than the speakers' sets play-out apart from speaking: seat 1 speaks about
        // 12.4 ms into a frame and plays out at about 7.6 ms.
        var next = startedAt + Ticks(Frame * (seat.Index * 0.3819660112501051 % 1.0));
        while (Stopwatch.GetTimestamp() < stopAt)
        {
            await WaitUntilAsync(next);
            seat.PlayOut();
            next += Ticks(Frame);
        }
    }

    private static async Task WaitUntilAsync(long timestamp)
    {
        // Negative when the moment has passed, and then the caller goes on at once.
        var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), timestamp);
        if (wait > TimeSpan.Zero)
        {
            await Task.Delay(wait, CancellationToken.None);
        }
    }

    /// <summary>
    /// Counts a refused frame twice on purpose of both figures: in refused and among the errors.
    /// </summary>
    private void Refused(string refusal)
    {
        Interlocked.Increment(ref refused);
        errors.Add($"frame refused: {refusal}");
    }

    private static Task DisconnectAllAsync(VoiceSeat[] seats) =>
        Task.WhenAll(seats.SelectMany(s => new[] { s.Voice, s.Rooms }).Select(c => c?.DisposeAsync().AsTask() ?? Task.CompletedTask));

    /// <summary>
    /// Gives Stopwatch ticks, not TimeSpan ticks: at a frequency of 1,000,000,000 a second, 20 ms
    /// are 20,000,000.
    /// </summary>
    private static long Ticks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);
}
