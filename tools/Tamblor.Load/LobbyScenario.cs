using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text.Json;
using Tamblor.Load.Wire;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Load;

/// <summary>
/// Attackers (one guest, or a few) try to drown the lobby: many connections, a visible room on each with as much lobby-listed text as
/// the server accepts, and their visibility toggled as fast as the server answers. Lobby members of other guests
/// count what reaches them.
/// </summary>
internal sealed class LobbyScenario(LobbyOptions options)
{
    private const int ListedProperties = 4;
    // A full room list of 500 rooms of 16 KB each is one record of 8 MB.
    private const int MemberMaxRecordBytes = 64 << 20;
    // As much as a room could list before lobby properties were capped (16 KB), else what fits under the cap.
    private static readonly int[] ListedTextBytes = [4000, 120];
    private readonly ErrorTally errors = new();
    private long accepted;
    private long refused;
    private long dropped;
    private long connectionsRefused;

    public async Task<LobbyReport> RunAsync(CancellationToken cancellationToken)
    {
        var run = Guid.NewGuid().ToString("N")[..8];
        var probe = ServerProcessProbe.Find(options.Server.Port);
        var attacker = new List<HubWireConnection>();
        var members = new List<HubWireConnection>();
        try
        {
            var tickets = await SignInAsync(run, options.Members + options.Accounts, cancellationToken);
            Console.Error.WriteLine($"{options.Members} lobby members join the lobby...");
            await SetupParallel.ForEachAsync(tickets.Skip(options.Accounts), async ticket =>
            {
                var member = await HubWireConnection.ConnectAsync(
                    options.Server, RealtimeRoutes.RoomsHub, ticket, (_, _, _) => { }, errors.Add, cancellationToken, MemberMaxRecordBytes);
                lock (members)
                {
                    members.Add(member);
                }
                // Members only listen: without a longer keep-alive the server would close them as silent.
                await member.InvokeAsync(nameof(IRoomsHub.SetKeepAlive), [600], cancellationToken);
                await member.InvokeAsync(nameof(IRoomsHub.JoinLobby), [], cancellationToken);
            }, cancellationToken);
            Console.Error.WriteLine($"the attacker opens {options.Connections} connections and creates rooms...");
            await SetupParallel.ForEachAsync(Enumerable.Range(0, options.Connections), async i =>
            {
                // The server refusing or ending an attacker's connection is what it should do, not an error of the run.
                try
                {
                    var connection = await HubWireConnection.ConnectAsync(
                        options.Server, RealtimeRoutes.RoomsHub, tickets[i % options.Accounts], (_, _, _) => { }, _ => Interlocked.Increment(ref dropped), cancellationToken);
                    lock (attacker)
                    {
                        attacker.Add(connection);
                    }
                }
                catch (WebSocketException)
                {
                    Interlocked.Increment(ref connectionsRefused);
                }
            }, cancellationToken);
            var (rooms, listedBytes) = await CreateRoomsAsync(attacker.Where(c => c.IsOpen).ToList(), cancellationToken);
            Console.Error.WriteLine($"toggling {rooms.Count} rooms for {options.Seconds} s...");
            using var sampling = new CancellationTokenSource();
            var sampler = ServerProcessProbe.SampleAsync(probe, sampling.Token);
            var receivedBefore = members.Sum(m => m.BytesReceived);
            var started = Stopwatch.GetTimestamp();
            var stopAt = started + (long)(options.Seconds * Stopwatch.Frequency);
            await using (RunProgress.Start("toggling", TimeSpan.FromSeconds(options.Seconds),
                () => $"{Interlocked.Read(ref accepted)} accepted, {Interlocked.Read(ref refused)} refused"))
            {
                await Task.WhenAll(rooms.Select(room => Task.Run(() => ToggleAsync(room, stopAt, cancellationToken), CancellationToken.None)));
                // Attackers the server dropped stop early; the members are measured over the whole time all the same.
                var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), stopAt);
                if (left > TimeSpan.Zero)
                {
                    await Task.Delay(left, cancellationToken);
                }
            }
            var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
            var perMember = (members.Sum(m => m.BytesReceived) - receivedBefore) / elapsed / Math.Max(1, members.Count);
            await sampling.CancelAsync();
            await sampler;
            return new LobbyReport(
                "lobby",
                options.Server.ToString(),
                options.Connections,
                options.Accounts,
                members.Count,
                options.Seconds,
                rooms.Count,
                listedBytes,
                Interlocked.Read(ref accepted),
                Interlocked.Read(ref refused),
                attacker.Sum(c => c.BytesSent),
                Interlocked.Read(ref connectionsRefused),
                Interlocked.Read(ref dropped),
                Math.Round(perMember),
                probe?.Pid,
                probe is null ? null : Math.Round(probe.PeakResidentKb / 1024.0, 1),
                errors.Count);
        }
        catch (Exception ex) when (ex is HttpRequestException or WebSocketException or HubCallException or TimeoutException)
        {
            throw new LoadSetupException($"The lobby scenario could not be set up against {options.Server}: {ex.Message}", ex);
        }
        finally
        {
            await Task.WhenAll(attacker.Concat(members).Select(c => c.DisposeAsync().AsTask()));
        }
    }

    private async Task<string[]> SignInAsync(string run, int count, CancellationToken cancellationToken)
    {
        using var http = new HttpClient { BaseAddress = options.Server, Timeout = TimeSpan.FromSeconds(60) };
        var tickets = new string[count];
        for (var i = 0; i < count; i++)
        {
            var customId = string.Create(CultureInfo.InvariantCulture, $"lobby-{run}-{i}");
            tickets[i] = (await SetupSignIn.GuestAsync(http, customId, cancellationToken)).SessionTicket;
        }
        return tickets;
    }

    // Every connection creates one room, with the largest listed text the server takes; those refused stay out.
    private async Task<(List<HubWireConnection> Rooms, int ListedBytes)> CreateRoomsAsync(List<HubWireConnection> connections, CancellationToken cancellationToken)
    {
        var rooms = new List<HubWireConnection>();
        var size = ListedTextBytes[0];
        foreach (var candidate in ListedTextBytes)
        {
            size = candidate;
            if (await TryCreateAsync(connections[^1], candidate, cancellationToken))
            {
                rooms.Add(connections[^1]);
                break;
            }
        }
        await SetupParallel.ForEachAsync(connections.SkipLast(1), async connection =>
        {
            if (await TryCreateAsync(connection, size, cancellationToken))
            {
                lock (rooms)
                {
                    rooms.Add(connection);
                }
            }
        }, cancellationToken);
        return (rooms, rooms.Count == 0 ? 0 : size * (size == ListedTextBytes[0] ? ListedProperties : 1));
    }

    private static async Task<bool> TryCreateAsync(HubWireConnection connection, int textBytes, CancellationToken cancellationToken)
    {
        var listed = textBytes == ListedTextBytes[0] ? Enumerable.Range(0, ListedProperties).Select(i => "p" + i).ToArray() : ["m"];
        var options = new RoomOptions
        {
            MaxPlayers = 4,
            CustomProperties = listed.ToDictionary(name => name, _ => RealtimeValue.Of(new string('x', textBytes))),
            LobbyProperties = listed,
        };
        JsonElement result;
        try
        {
            result = await connection.InvokeAsync(nameof(IRoomsHub.CreateRoom), [null, options], cancellationToken);
        }
        catch (Exception ex) when (ex is WebSocketException or TimeoutException)
        {
            // Closed by the server meanwhile (a newer connection of the account took its place): no room.
            return false;
        }
        return result.ValueKind == JsonValueKind.Object && result.TryGetProperty("room", out var room) && room.ValueKind == JsonValueKind.Object;
    }

    private async Task ToggleAsync(HubWireConnection room, long stopAt, CancellationToken cancellationToken)
    {
        for (var visible = false; room.IsOpen && Stopwatch.GetTimestamp() < stopAt && !cancellationToken.IsCancellationRequested; visible = !visible)
        {
            JsonElement refusal;
            try
            {
                refusal = await room.InvokeAsync(nameof(IRoomsHub.SetRoomFlags), [null, visible], cancellationToken);
            }
            catch (WebSocketException)
            {
                // Dropped by the server, counted by the connection's error callback.
                return;
            }
            Interlocked.Increment(ref refusal.ValueKind == JsonValueKind.Object ? ref refused : ref accepted);
        }
    }
}
