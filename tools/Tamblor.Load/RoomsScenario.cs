using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Load;

/// <summary>
/// Four players per room, each on its own rooms-hub connection, as the game's devices would be. Every player sends
/// its share of the room's events at an even pace, stamped with the send time; the others check the
/// server's per-sender sequence and measure how long the server took to relay each event.
/// </summary>
internal sealed class RoomsScenario(RoomsOptions options)
{
    private const byte EventCode = 51;
    private const int SetupParallelism = 64;
    private static readonly TimeSpan DrainTime = TimeSpan.FromSeconds(3);
    private readonly ErrorTally errors = new();
    private long refused;

    public async Task<RoomsReport> RunAsync(CancellationToken cancellationToken)
    {
        var run = Guid.NewGuid().ToString("N")[..8];
        var probe = ServerProcessProbe.Find(options.Server.Port);
        var players = Enumerable.Range(0, options.Rooms * RoomsOptions.SeatsPerRoom).Select(i => new Player(i)).ToArray();
        Console.Error.WriteLine($"signing in and connecting {players.Length} players...");
        await SignInAllAsync(players, run, cancellationToken);
        await ForEachAsync(players, p => ConnectAsync(p), cancellationToken);
        Console.Error.WriteLine($"seating {options.Rooms} rooms...");
        await ForEachAsync(players.Where(p => p.Seat == 0), p => EnterAsync(p, run, create: true), cancellationToken);
        await ForEachAsync(players.Where(p => p.Seat != 0), p => EnterAsync(p, run, create: false), cancellationToken);

        var startedAt = Stopwatch.GetTimestamp();
        var measureFrom = startedAt + Ticks(TimeSpan.FromSeconds(options.WarmupSeconds));
        var stopAt = measureFrom + Ticks(TimeSpan.FromSeconds(options.Seconds));
        foreach (var player in players)
        {
            player.MeasureFrom = measureFrom;
        }
        Console.Error.WriteLine($"sending for {options.WarmupSeconds + options.Seconds} s...");
        using var sampling = new CancellationTokenSource();
        var sampler = SampleAsync(probe, sampling.Token);
        var cpuBefore = 0.0;
        var measuring = Task.Delay(TimeSpan.FromSeconds(options.WarmupSeconds), cancellationToken)
            .ContinueWith(_ => cpuBefore = probe?.CpuSeconds() ?? 0, TaskScheduler.Default);
        var interval = TimeSpan.FromSeconds(RoomsOptions.SeatsPerRoom / (double)options.Rate);
        await Task.WhenAll(players.Select(p => Task.Run(() => SendLoopAsync(p, interval, startedAt, stopAt, cancellationToken), CancellationToken.None)));
        var cpuAfter = probe?.CpuSeconds() ?? 0;
        await measuring;
        await Task.Delay(DrainTime, CancellationToken.None);
        await sampling.CancelAsync();
        await sampler;

        var report = Summarise(players, probe, cpuAfter - cpuBefore);
        await Task.WhenAll(players.Select(p => p.Connection?.DisposeAsync().AsTask() ?? Task.CompletedTask));
        return report;
    }

    private RoomsReport Summarise(Player[] players, ServerProcessProbe? probe, double cpuSeconds)
    {
        long sent = 0, received = 0, expected = 0, lost = 0, outOfOrder = 0;
        foreach (var room in players.GroupBy(p => p.Room))
        {
            foreach (var receiver in room)
            {
                foreach (var sender in room.Where(p => p != receiver))
                {
                    var got = receiver.ReceivedFrom.TryGetValue(sender.AccountId, out var track) ? track.Count : 0;
                    expected += sender.Sent;
                    received += got;
                    lost += Math.Max(0, sender.Sent - got);
                    outOfOrder += track?.OutOfOrder ?? 0;
                }
            }
            sent += room.Sum(p => p.Sent);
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
            errors.Count);
    }

    private async Task SignInAllAsync(Player[] players, string run, CancellationToken cancellationToken)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = SetupParallelism, UseProxy = false })
        {
            BaseAddress = options.Server,
            Timeout = TimeSpan.FromSeconds(60),
        };
        await ForEachAsync(players, async player =>
        {
            var customId = string.Create(CultureInfo.InvariantCulture, $"rooms-{run}-{player.Index}");
            using var response = await http.PostAsJsonAsync(AccountRoutes.LoginWithCustomId, new CustomIdLoginRequest(customId),
                AccountsJson.Default.CustomIdLoginRequest, cancellationToken);
            if (!response.IsSuccessStatusCode)
            {
                throw new InvalidOperationException($"Guest sign-in answered {(int)response.StatusCode}: {await response.Content.ReadAsStringAsync(cancellationToken)}");
            }
            var login = await response.Content.ReadFromJsonAsync(AccountsJson.Default.LoginResponse, cancellationToken);
            player.AccountId = login!.AccountId;
            player.Ticket = login.SessionTicket;
        }, cancellationToken);
    }

    private async Task ConnectAsync(Player player)
    {
        var connection = new HubConnectionBuilder()
            .WithUrl(new Uri(options.Server, RealtimeRoutes.RoomsHub.TrimStart('/')), http => http.AccessTokenProvider = () => Task.FromResult<string?>(player.Ticket))
            .Build();
        connection.On<RoomEvent>(nameof(IRoomsClient.EventReceived), player.Receive);
        connection.On<EventRefusal>(nameof(IRoomsClient.EventRefused), refusal =>
        {
            Interlocked.Increment(ref refused);
            errors.Add($"event refused: {refusal.Error} {refusal.Message}");
        });
        await connection.StartAsync();
        await connection.InvokeAsync<int>(nameof(IRoomsHub.SetKeepAlive), 300);
        player.Connection = connection;
    }

    private async Task EnterAsync(Player player, string run, bool create)
    {
        var name = string.Create(CultureInfo.InvariantCulture, $"load-{run}-{player.Room}");
        var result = create
            ? await player.Connection!.InvokeAsync<JoinRoomResult>(nameof(IRoomsHub.CreateRoom), name, new RoomOptions { MaxPlayers = RoomsOptions.SeatsPerRoom, IsVisible = false })
            : await player.Connection!.InvokeAsync<JoinRoomResult>(nameof(IRoomsHub.JoinRoom), name);
        if (!result.Joined)
        {
            throw new InvalidOperationException($"Room {name}: {result.Refusal!.Error} {result.Refusal.Message}");
        }
    }

    private async Task SendLoopAsync(Player player, TimeSpan interval, long startedAt, long stopAt, CancellationToken cancellationToken)
    {
        // Players start at offsets spread evenly over one interval (golden-ratio steps), as independent devices
        // would: no two rooms send in lockstep, and a room's four players take turns.
        var next = startedAt + Ticks(interval * (player.Index * 0.6180339887498949 % 1.0));
        while (!cancellationToken.IsCancellationRequested)
        {
            var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
            if (wait > TimeSpan.Zero)
            {
                await Task.Delay(wait, CancellationToken.None);
            }
            var now = Stopwatch.GetTimestamp();
            if (now >= stopAt)
            {
                return;
            }
            try
            {
                await player.Connection!.SendAsync(nameof(IRoomsHub.RaiseEvent), EventCode, RealtimeValue.Of(now.ToString(CultureInfo.InvariantCulture)), CancellationToken.None);
                player.Sent++;
            }
            catch (Exception ex) when (ex is InvalidOperationException or IOException or HubException)
            {
                errors.Add($"send failed: {ex.Message}");
            }
            next += Ticks(interval);
        }
    }

    private static async Task SampleAsync(ServerProcessProbe? probe, CancellationToken cancellationToken)
    {
        if (probe is null)
        {
            return;
        }
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(250));
        try
        {
            do
            {
                probe.Sample();
            }
            while (await timer.WaitForNextTickAsync(cancellationToken));
        }
        catch (OperationCanceledException)
        {
            probe.Sample();
        }
    }

    private static Task ForEachAsync<T>(IEnumerable<T> items, Func<T, Task> action, CancellationToken cancellationToken) =>
        Parallel.ForEachAsync(items, new ParallelOptions { MaxDegreeOfParallelism = SetupParallelism, CancellationToken = cancellationToken }, async (item, _) => await action(item));

    private static long Ticks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);

    /// <summary>One seat: its connection, what it sent, and per sender what it received and in which order.</summary>
    private sealed class Player(int index)
    {
        public int Index { get; } = index;

        public int Room => Index / RoomsOptions.SeatsPerRoom;

        public int Seat => Index % RoomsOptions.SeatsPerRoom;

        public string AccountId { get; set; } = "";

        public string Ticket { get; set; } = "";

        public HubConnection? Connection { get; set; }

        public long Sent { get; set; }

        public long MeasureFrom { get; set; } = long.MaxValue;

        public LatencyLog Latencies { get; } = new();

        public Dictionary<string, SenderTrack> ReceivedFrom { get; } = new(StringComparer.Ordinal);

        // The client hands one connection's callbacks over one at a time, so no locks here.
        public void Receive(RoomEvent roomEvent)
        {
            var now = Stopwatch.GetTimestamp();
            if (!ReceivedFrom.TryGetValue(roomEvent.Sender, out var track))
            {
                track = new SenderTrack();
                ReceivedFrom[roomEvent.Sender] = track;
            }
            track.Count++;
            if (roomEvent.Seq <= track.LastSeq)
            {
                track.OutOfOrder++;
            }
            track.LastSeq = Math.Max(track.LastSeq, roomEvent.Seq);
            var sentAt = long.Parse(roomEvent.Content.Text, CultureInfo.InvariantCulture);
            if (sentAt >= MeasureFrom)
            {
                Latencies.Add(Stopwatch.GetElapsedTime(sentAt, now).TotalMilliseconds);
            }
        }
    }

    private sealed class SenderTrack
    {
        public long Count { get; set; }

        public long LastSeq { get; set; }

        public long OutOfOrder { get; set; }
    }
}
