/*
 * Loads the account endpoints with many concurrent players and reports latency and throughput for
 * sign-in, read and write. RunAsync fixes the measuring window, starts one PlayAsync loop per
 * player over a shared HttpClient, and builds the report once all loops have ended. PlayAsync
 * passes each request to TimedAsync, which logs its duration or counts its exception, while
 * FailAsync counts refusals and yields null. Latency logs belong to one player each; the error
 * tally and the sign-in counter are shared by all.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Tamblor.Protocol.Accounts;

namespace Tamblor.Load;

/// <summary>
/// Each virtual player, in a loop: guest sign-in with its own installation id (created on the first round),
/// read its record, then five writes to it, as a player's first minutes write coins and statistics.
/// </summary>
internal sealed class SignInScenario(LoadOptions options)
{
    private const int WritesPerRound = 5;
    private static readonly string[] Operations = ["signin", "read", "write"];
    private readonly ErrorTally errors = new();
    /// <summary>
    /// Raised by all player loops and read by the progress display meanwhile, hence Interlocked. It
    /// includes warm-up sign-ins, so it can exceed the report's count.
    /// </summary>
    private long signedIn;

    public async Task<LoadReport> RunAsync(CancellationToken cancellationToken)
    {
        // A player has one request in flight at a time, so one connection per player keeps
        // requests from queueing in the client, which would show up as server latency.
        using var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = options.Players,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            UseCookies = false,
            UseProxy = false,
        };
        using var http = new HttpClient(handler) { BaseAddress = options.Server, Timeout = TimeSpan.FromSeconds(30) };
        // A fresh prefix per run gives ids such as load-1a2b3c4d-0, so players do not meet
        // accounts from an earlier run.
        var run = Guid.NewGuid().ToString("N")[..8];
        // Both limits are Stopwatch timestamps set before any player starts: with a warm-up of 5 s
        // and 30 s of load, the window runs from 5 s to 35 s.
        var measureFrom = Stopwatch.GetTimestamp() + (long)(options.WarmupSeconds * (double)Stopwatch.Frequency);
        var stopAt = measureFrom + (long)(options.Seconds * (double)Stopwatch.Frequency);
        var players = Enumerable.Range(0, options.Players)
            .Select(i => new VirtualPlayer($"load-{run}-{i.ToString(CultureInfo.InvariantCulture)}"))
            .ToList();

        await using (RunProgress.Start("signin", TimeSpan.FromSeconds(options.WarmupSeconds + options.Seconds),
            () => $"{Interlocked.Read(ref signedIn)} sign-ins, {errors.Count} errors"))
        {
            // The token is not given to Task.Run, because a task cancelled before it started would
            // make WhenAll throw and lose the report. PlayAsync checks the token itself.
            await Task.WhenAll(players.Select(p => Task.Run(() => PlayAsync(http, p, measureFrom, stopAt, cancellationToken), CancellationToken.None)));
        }

        // Calls that finish after stopAt do not lengthen the window, while an early cancel
        // shortens it: stopping 12 s in after a 5 s warm-up gives about 7 s. A stop during the
        // warm-up would give a negative span, so the floor keeps the divisions below valid.
        var measured = Math.Max(0.001, Stopwatch.GetElapsedTime(measureFrom, Math.Min(Stopwatch.GetTimestamp(), stopAt)).TotalSeconds);
        var operations = new Dictionary<string, OperationFigures>
        {
            ["signin"] = OperationFigures.From(players.Select(p => p.SignIns.Milliseconds), measured),
            ["read"] = OperationFigures.From(players.Select(p => p.Reads.Milliseconds), measured),
            ["write"] = OperationFigures.From(players.Select(p => p.Writes.Milliseconds), measured),
        };
        var total = operations.Values.Sum(o => o.Count);
        // Kinds is asked with the operation name and a space, the way TimedAsync and FailAsync
        // begin the kind they record.
        return new LoadReport("signin", options.Server.ToString(), options.Players, Math.Round(measured, 2), options.WarmupSeconds,
            Math.Round(total / measured, 2), operations, errors.Count,
            Operations.ToDictionary(operation => operation, operation => errors.Kinds($"{operation} ")));
    }

    private async Task PlayAsync(HttpClient http, VirtualPlayer player, long measureFrom, long stopAt, CancellationToken cancellationToken)
    {
        var round = 0;
        // Time and cancellation are checked only between rounds, so a round begun just before
        // stopAt still sends its read and writes; TimedAsync leaves the late ones out of the logs.
        while (Stopwatch.GetTimestamp() < stopAt && !cancellationToken.IsCancellationRequested)
        {
            round++;
            var login = await TimedAsync("signin", player.SignIns, measureFrom, stopAt, async () =>
            {
                using var response = await http.PostAsJsonAsync(AccountRoutes.LoginWithCustomId, new CustomIdLoginRequest(player.CustomId),
                    AccountsJson.Default.CustomIdLoginRequest, cancellationToken);
                return response.IsSuccessStatusCode
                    ? await response.Content.ReadFromJsonAsync(AccountsJson.Default.LoginResponse, cancellationToken)
                    : await FailAsync<LoginResponse>(response, "signin");
            });
            if (login is null)
            {
                // Without a login there is no ticket or account id for the rest of the round, so
                // the player signs in again at once.
                continue;
            }
            Interlocked.Increment(ref signedIn);
            var ticket = new AuthenticationHeaderValue(AccountRoutes.TicketScheme, login.SessionTicket);
            var record = AccountRoutes.UserData(login.AccountId);

            // The result is ignored: a failed read is counted, and the writes still follow.
            await TimedAsync("read", player.Reads, measureFrom, stopAt, async () =>
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, record);
                request.Headers.Authorization = ticket;
                using var response = await http.SendAsync(request, cancellationToken);
                return response.IsSuccessStatusCode
                    ? await response.Content.ReadFromJsonAsync(AccountsJson.Default.UserDataResponse, cancellationToken)
                    : await FailAsync<UserDataResponse>(response, "read");
            });

            for (var write = 0; write < WritesPerRound; write++)
            {
                // Coins differ from one write to the next: round 1 sends 5010 to 5014, round 2
                // starts at 5020. More than 10 writes per round would make neighbouring rounds
                // overlap.
                var data = new Dictionary<string, string>
                {
                    ["Coins"] = (5000 + (round * 10) + write).ToString(CultureInfo.InvariantCulture),
                    ["GamesPlayed"] = round.ToString(CultureInfo.InvariantCulture),
                };
                await TimedAsync("write", player.Writes, measureFrom, stopAt, async () =>
                {
                    using var request = new HttpRequestMessage(HttpMethod.Put, record)
                    {
                        Content = JsonContent.Create(new UpdateUserDataRequest(data), AccountsJson.Default.UpdateUserDataRequest),
                    };
                    request.Headers.Authorization = ticket;
                    using var response = await http.SendAsync(request, cancellationToken);
                    return response.IsSuccessStatusCode
                        ? await response.Content.ReadFromJsonAsync(AccountsJson.Default.UpdateUserDataResponse, cancellationToken)
                        : await FailAsync<UpdateUserDataResponse>(response, "write");
                });
            }
        }
    }

    // Times a call only when it succeeded, started after the warm-up and ended before the stop: a refusal (a 429
    // from the rate limits) is quick and would pass for throughput. Refusals and failures count as errors by kind.
    private async Task<T?> TimedAsync<T>(string operation, LatencyLog log, long measureFrom, long stopAt, Func<Task<T?>> call)
        where T : class
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            var result = await call();
            var ended = Stopwatch.GetTimestamp();
            if (result is not null && started >= measureFrom && ended <= stopAt)
            {
                log.Add(Stopwatch.GetElapsedTime(started, ended).TotalMilliseconds);
            }
            // Returned even when not logged, since warm-up sign-ins must still supply a ticket.
            return result;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
        {
            // An HttpClient timeout arrives as TaskCanceledException, so it is counted here and
            // the player carries on.
            errors.Add($"{operation}: {ex.GetType().Name}: {ex.Message}", $"{operation} {ex.GetType().Name}");
            return null;
        }
    }

    private async Task<T?> FailAsync<T>(HttpResponseMessage response, string operation)
        where T : class
    {
        var body = await response.Content.ReadAsStringAsync();
        var status = ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture);
        // The first text carries up to 200 characters of the body as detail; the second holds only
        // operation and status, such as "write 429", so equal refusals share a kind.
        errors.Add($"{operation} answered {status}: {(body.Length > 200 ? body[..200] : body)}", $"{operation} {status}");
        return null;
    }

    private sealed class VirtualPlayer(string customId)
    {
        public string CustomId { get; } = customId;
        public LatencyLog SignIns { get; } = new();
        public LatencyLog Reads { get; } = new();
        public LatencyLog Writes { get; } = new();
    }
}
