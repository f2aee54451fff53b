/*
 * Runs one server process through a known amount of play and checks that its /metrics page moves
 * by exactly that amount. The test scrapes before and after: ScrapeAsync turns the page into a
 * dictionary from series name and labels to number, and Grew and Value read it back. Counters are
 * compared as growth between the two scrapes, while rooms, players, watchers and connections are
 * read from the second scrape alone, since they tell what stands at that moment. The connections
 * must therefore stay open until that scrape, and a call added in between can shift the expected
 * figures.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Realtime;
using Tamblor.Server.Tests.Realtime;

namespace Tamblor.Server.Tests.Metrics;

public sealed partial class MetricsEndpointTests
{
    [Fact]
    public async Task A_scrape_shows_sign_ins_record_traffic_rooms_players_watchers_events_refusals_and_runtime_figures()
    {
        // Its own process, as a node runs: servers sharing a process would share the exporter's series.
        await using var server = await ServerProcess.StartAsync();
        var before = await ScrapeAsync(server.Http);

        var name = RoomCalls.NewName();
        var senderAccount = await server.GuestAsync();
        var senderTicket = senderAccount.SessionTicket;
        await using var sender = await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.RoomsHub, senderAccount.AccountId, senderTicket);
        Assert.True((await sender.CreateAsync(name)).Joined);
        await using var second = await RoomsAsync(server);
        await using var third = await RoomsAsync(server);
        Assert.True((await second.JoinAsync(name)).Joined);
        Assert.True((await third.JoinAsync(name)).Joined);
        // Codes 51 and 52 are relayed to the two other members, which makes 2 events in and 2 × 2
        // = 4 out; code 200 is refused and counts as a refusal instead.
        await sender.RaiseAsync(51, "6;0");
        await sender.RaiseAsync(52, "1;2");
        await sender.RaiseAsync(200, 0);
        // Taking both events and the refusal off the connections holds the test until the server
        // has dealt with all three sends, so the second scrape can't run ahead of them.
        await second.NextAsync<Protocol.Realtime.RoomEvent>();
        await second.NextAsync<Protocol.Realtime.RoomEvent>();
        await sender.NextAsync<Protocol.Realtime.EventRefusal>();
        var player = await server.GuestAsync();
        using var write = await server.PutAsync(AccountRoutes.UserData(player.AccountId),
            new UpdateUserDataRequest(new Dictionary<string, string> { ["PlayerName"] = "Ada" }), player.SessionTicket);
        using var read = await server.GetAsync(AccountRoutes.UserData(player.AccountId), player.SessionTicket);
        write.EnsureSuccessStatusCode();
        read.EnsureSuccessStatusCode();
        // The record's writer watches the match, as a friend of its first player both ways.
        using var listed = await server.PostAsync(AccountRoutes.Friends, new AddFriendRequest(sender.AccountId), player.SessionTicket);
        using var listedBack = await server.PostAsync(AccountRoutes.Friends, new AddFriendRequest(player.AccountId), senderTicket);
        listed.EnsureSuccessStatusCode();
        listedBack.EnsureSuccessStatusCode();
        // A fourth rooms connection that watches without taking a seat: the scrape is to show 4
        // connections but 3 players.
        await using var watcher = await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.RoomsHub, player.AccountId, player.SessionTicket);
        Assert.True((await watcher.WatchAsync(sender.AccountId)).Watching);

        var after = await ScrapeAsync(server.Http);

        // Four guests signed in between the scrapes: the sender, the second, the third and the
        // record's writer.
        Assert.Equal(4, Grew(before, after, "tamblor_sign_ins_total"));
        Assert.Equal(1, Grew(before, after, "tamblor_record_writes_total"));
        Assert.Equal(1, Grew(before, after, "tamblor_record_reads_total"));
        Assert.Equal(2, Grew(before, after, "tamblor_events_in_total"));
        Assert.Equal(4, Grew(before, after, "tamblor_events_out_total"));
        Assert.Equal(2, Grew(before, after, "tamblor_relay_latency_milliseconds_count"));
        Assert.Equal(1, Grew(before, after, "tamblor_refusals_total{reason=\"InvalidEventCode\"}"));
        Assert.Equal(1, Value(after, "tamblor_rooms"));
        Assert.Equal(3, Value(after, "tamblor_players"));
        Assert.Equal(1, Value(after, "tamblor_watchers"));
        Assert.Equal(4, Value(after, "tamblor_connections{hub=\"Rooms\"}"));
        // Only the start of the name is checked, so one series with the prefix is enough.
        Assert.Contains(after.Keys, key => key.StartsWith("dotnet_gc_pause_time", StringComparison.Ordinal));
        Assert.Contains(after.Keys, key => key.StartsWith("orleans_", StringComparison.Ordinal));
    }

    private static async Task<HubClient> RoomsAsync(ServerProcess server)
    {
        var player = await server.GuestAsync();
        return await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.RoomsHub, player.AccountId, player.SessionTicket);
    }

    /// <summary>
    /// Reads each sample line into the dictionary and passes over the rest, such as the # HELP and
    /// # TYPE lines, which the pattern can't match.
    /// </summary>
    private static async Task<Dictionary<string, double>> ScrapeAsync(HttpClient http)
    {
        using var response = await http.GetAsync("/metrics");
        response.EnsureSuccessStatusCode();
        var samples = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var line in (await response.Content.ReadAsStringAsync()).Split('\n'))
        {
            var match = Sample().Match(line);
            if (match.Success)
            {
                var key = match.Groups["name"].Value + OwnLabels(match.Groups["labels"].Value);
                // Series that differ only in the exporter's labels fall on one key once those are
                // stripped, so their values are added rather than overwritten.
                samples[key] = samples.GetValueOrDefault(key) + double.Parse(match.Groups["value"].Value, CultureInfo.InvariantCulture);
            }
        }
        return samples;
    }

    // The exporter adds the meter's own labels (otel_scope_name and the like); a test names only the instrument's.
    private static string OwnLabels(string labels)
    {
        // For example, otel_scope_name="x",reason="InvalidEventCode" becomes
        // {reason="InvalidEventCode"}, and a series with only otel_ labels is left with its bare
        // name as key.
        var own = labels.Split(',', StringSplitOptions.RemoveEmptyEntries).Where(label => !label.StartsWith("otel_", StringComparison.Ordinal)).ToList();
        return own.Count == 0 ? "" : "{" + string.Join(',', own) + "}";
    }

    /// <summary>The sample of exactly this name and labels, or, for a bare name, the sum over all its labels.</summary>
    private static double Value(Dictionary<string, double> samples, string key) => key.Contains('{', StringComparison.Ordinal)
        ? samples.GetValueOrDefault(key)
        : samples.Where(pair => pair.Key == key || pair.Key.StartsWith(key + "{", StringComparison.Ordinal)).Sum(pair => pair.Value);

    /// <summary>
    /// A series missing from a scrape reads as 0, so a counter that first appears after the play
    /// counts with its full value.
    /// </summary>
    private static double Grew(Dictionary<string, double> before, Dictionary<string, double> after, string key) => Value(after, key) - Value(before, key);

    [GeneratedRegex("^(?<name>[a-zA-Z_:][a-zA-Z0-9_:]*)(\\{(?<labels>[^}]*)\\})? (?<value>[-+0-9.eE]+|NaN|\\+Inf)( [0-9]+)?$")]
    private static partial Regex Sample();
}
