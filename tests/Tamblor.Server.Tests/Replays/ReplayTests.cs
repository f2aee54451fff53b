/*
 * Tests how finished matches become replays: who finds them in the list, which places they record,
 * who may read them and when the sweep deletes them. Two or three hub clients play a match by
 * relaying coded events, and the test then reads the outcome over HTTP. RelayAsync keeps the
 * players in step, so the room has taken an event before the next one is sent. Replays and
 * statistics appear some time after the match, so ListAsync and StatisticsAsync ask again until
 * the result is there or their patience runs out. The tests share one server for each store and
 * keep apart by using new guests and new rooms.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Realtime;
using Tamblor.Protocol.Replays;
using Tamblor.Protocol.Statistics;
using Tamblor.Server.Maintenance;
using Tamblor.Server.Storage;
using Tamblor.Server.Tests.Chat;
using Tamblor.Server.Tests.Realtime;
using Tamblor.TestSupport;

namespace Tamblor.Server.Tests.Replays;

public sealed class ReplayFixture : ServerFixture
{
    /// <summary>
    /// Starts from a copy of the default settings and changes these three. KeepDays belongs with
    /// the sweep test, which makes a replay 15 days old so that it falls just past the 14.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>(DefaultSettings)
    {
        ["Realtime:MaxJoinsPerSecond"] = "1000",
        ["Realtime:MaxRoomsPerAccount"] = "100",
        ["Replays:KeepDays"] = "14",
    };
}

public sealed class ReplayTests(ReplayFixture fixture) : IClassFixture<ReplayFixture>
{
    /// <summary>
    /// The event codes that steer a match here. A finish carries the account id of the player who
    /// finished; a placed computer seat carries a name and a place, as in "Guest_BOT2;4" for
    /// fourth.
    /// </summary>
    private const byte StartGame = 174;
    private const byte FinishedGame = 178;
    private const byte ComputerSeatPlaced = 180;

    /// <summary>
    /// The second player finishes first and the first player second, while the computer seats take
    /// places 4 and 3. All four seats then have a place, and the replay is written with both
    /// players still in the room.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task A_finished_match_is_listed_for_each_of_its_players_with_their_places_and_read_whole_by_them_only(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var (first, second) = (await server.GuestAsync(), await server.GuestAsync());
        await server.NamePlayerAsync(second, "Ria");
        var outsider = await server.GuestAsync();
        await using var a = await ConnectAsync(server, first);
        await using var b = await ConnectAsync(server, second);
        var name = await TableAsync(a, b);

        await RelayAsync(a, StartGame, RealtimeValue.None, b);
        await RelayAsync(a, 50, "6;0", b);
        // A finish said for another player counts for nobody: each device announces only its own.
        await RelayAsync(a, FinishedGame, second.AccountId, b);
        await RelayAsync(b, FinishedGame, second.AccountId, a);
        await RelayAsync(a, FinishedGame, first.AccountId, b);
        // The table has four seats: the match is over once the master client placed its two computer seats.
        await RelayAsync(a, ComputerSeatPlaced, "Guest_BOT2;4", b);
        await RelayAsync(a, ComputerSeatPlaced, "Guest_BOT3;3", b);

        var listed = Assert.Single((await ListAsync(server, first, expected: 1)).Replays);
        var theirs = Assert.Single((await ListAsync(server, second, expected: 1)).Replays);
        // Both players are given the same replay under one id, each with their own place in it.
        Assert.Equal((listed.Id, "Classic", 4, (int?)2), (theirs.Id, listed.Variant, listed.SeatCount, listed.Place));
        Assert.Equal(1, theirs.Place);
        // The players are listed in the order they joined, not by place: the first player comes
        // first with place 2.
        Assert.Equal([(first.AccountId, (int?)2), (second.AccountId, 1)], listed.Players.Select(p => (p.AccountId, p.Place)));
        Assert.Equal("Ria", listed.Players[1].Name);

        using var read = await server.GetAsync(ReplayRoutes.Of(listed.Id), first.SessionTicket);
        var replay = await ReadAsync(read, ReplaysJson.Default.ReplayResponse);
        Assert.Equal(name, replay.Log.Setup.RoomName);
        // The finish that the first player sent for the second is still in the log, though it gave
        // nobody a place. This is why the first player has two FinishedGame entries.
        Assert.Equal(
            [
                (StartGame, first.AccountId), (50, first.AccountId), (FinishedGame, first.AccountId), (FinishedGame, second.AccountId),
                (FinishedGame, first.AccountId), (ComputerSeatPlaced, first.AccountId), (ComputerSeatPlaced, first.AccountId),
            ],
            replay.Log.Items.Where(i => i.Event is not null).Select(i => (i.Event!.Code, i.Event.Sender)));
        // A stranger's read, an unknown id and an id shaped like a path get the same answer, so
        // the reply does not tell a stranger whether a replay exists.
        foreach (var (id, reader) in new[] { (listed.Id, outsider), (Guid.NewGuid().ToString("N"), first), ("..%2F..", first) })
        {
            using var refused = await server.GetAsync(ReplayRoutes.Of(id), reader.SessionTicket);
            Assert.Equal(ReplayErrors.ReplayNotFound, (await ServerClient.ReadError(refused, HttpStatusCode.NotFound)).Error);
        }
        using var anonymous = await server.GetAsync(ReplayRoutes.List);
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
        // With nothing to wait for, ListAsync returns the first answer. The replay is known to be
        // stored by now, because the players have already read it.
        Assert.Empty((await ListAsync(server, outsider, expected: 0)).Replays);
    }

    /// <summary>
    /// Plays two rooms in turn with the same two clients. The first is emptied before StartGame and
    /// must leave no replay; the second is emptied after it and must leave one.
    /// </summary>
    [Fact]
    public async Task A_room_that_empties_after_its_match_began_places_its_leavers_from_the_bottom_and_one_that_never_began_keeps_nothing()
    {
        var server = await fixture.ServerAsync(StoreKind.Sqlite);
        var (first, second) = (await server.GuestAsync(), await server.GuestAsync());
        // Both connections are closed before the replay is looked up, so it does not depend on
        // anyone still being connected.
        await using (var a = await ConnectAsync(server, first))
        await using (var b = await ConnectAsync(server, second))
        {
            await TableAsync(a, b);
            await b.LeaveAsync(becomeInactive: false);
            await a.LeaveAsync(becomeInactive: false);
            await TableAsync(a, b);
            await RelayAsync(a, StartGame, RealtimeValue.None, b);
            await RelayAsync(b, FinishedGame, second.AccountId, a);
            await b.LeaveAsync(becomeInactive: false);
            await a.LeaveAsync(becomeInactive: false);
        }

        var replay = Assert.Single((await ListAsync(server, first, expected: 1)).Replays);
        // The second player finished before leaving and keeps place 1. The first left without
        // finishing and gets the lowest free place, 4 of the four seats, although nobody else was
        // left in the room.
        Assert.Equal([(first.AccountId, (int?)4), (second.AccountId, 1)], replay.Players.Select(p => (p.AccountId, p.Place)));
    }

    /// <summary>
    /// Three players and one computer seat fill the four seats. The computer seat takes place 1,
    /// the leaver drops to 4, and the two who finish get what is left: 2 for the second player and
    /// 3 for the first.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task A_match_with_a_computer_seat_and_a_leaver_gives_its_replay_the_places_of_the_statistics_and_cannot_be_watched_once_over(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var (first, second, third) = (await server.GuestAsync(), await server.GuestAsync(), await server.GuestAsync());
        var friend = await server.GuestAsync();
        await server.BefriendAsync(first, friend);
        await using var a = await ConnectAsync(server, first);
        await using var b = await ConnectAsync(server, second);
        await using var c = await ConnectAsync(server, third);
        await using var watcher = await ConnectAsync(server, friend);
        var name = await TableAsync(a, b);
        Assert.True((await c.JoinAsync(name)).Joined);

        await RelayAsync(a, StartGame, RealtimeValue.None, b, c);
        // This watch is accepted while the match runs, which shows that the refusal at the end
        // comes from the match being over and not from the friendship or the room.
        Assert.True((await watcher.WatchAsync(first.AccountId)).Watching);
        await watcher.StopWatchingAsync();
        await c.LeaveAsync(becomeInactive: false);
        // The third player has left, so only the second is waited for from here on.
        await RelayAsync(a, ComputerSeatPlaced, "Guest_BOT3;1", b);
        await RelayAsync(b, FinishedGame, second.AccountId, a);
        await RelayAsync(a, FinishedGame, first.AccountId, b);

        var replay = Assert.Single((await ListAsync(server, first, expected: 1)).Replays);
        Assert.Equal([(first.AccountId, (int?)3), (second.AccountId, 2), (third.AccountId, 4)], replay.Players.Select(p => (p.AccountId, p.Place)));
        foreach (var player in new[] { first, second, third })
        {
            // The first player reads the statistics of all three. Each account is new and has
            // played one match, so a single result is expected.
            var stats = await StatisticsAsync(server, player, first);
            Assert.Equal(replay.Players.Single(p => p.AccountId == player.AccountId).Place, Assert.Single(stats.LastResults).Place);
        }
        // Both players are still seated, but their match is over.
        Assert.Equal(RealtimeErrors.NotPlaying, (await watcher.WatchAsync(first.AccountId)).Refusal!.Error);
    }

    /// <summary>
    /// Plays two matches, makes one of them look too old and runs the sweep once.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task The_sweep_deletes_replays_past_their_keeping_time_and_leaves_the_others(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var (first, second) = (await server.GuestAsync(), await server.GuestAsync());
        await using var a = await ConnectAsync(server, first);
        await using var b = await ConnectAsync(server, second);
        for (var match = 0; match < 2; match++)
        {
            await TableAsync(a, b);
            await RelayAsync(a, StartGame, RealtimeValue.None, b);
            await RelayAsync(a, FinishedGame, first.AccountId, b);
            await RelayAsync(b, FinishedGame, second.AccountId, a);
            // No computer seat is placed here, so two of the four seats never get a place. It is
            // the room emptying that ends each match.
            await b.LeaveAsync(becomeInactive: false);
            await a.LeaveAsync(becomeInactive: false);
        }
        var replays = (await ListAsync(server, first, expected: 2)).Replays;
        // Which of the two is picked does not matter, because its finish time is rewritten below.
        var old = replays[1].Id;
        // The finish time is held with the replay and again with each participant, so both tables
        // are changed to make the replay old throughout. The values in the interpolated strings
        // are sent as parameters, not pasted into the SQL.
        await using (var db = server.Services.GetRequiredService<IServerDbContextFactory>().CreateDbContext())
        {
            var longAgo = DateTime.UtcNow.AddDays(-15);
            await db.Database.ExecuteSqlAsync($"UPDATE replays SET finished_at = {longAgo} WHERE id = {old}");
            await db.Database.ExecuteSqlAsync($"UPDATE replay_participants SET finished_at = {longAgo} WHERE replay_id = {old}");
        }

        // Fetches the running sweeper from the hosted services and calls it directly, so the test
        // need not wait for its schedule.
        var removed = await server.Services.GetServices<IHostedService>().OfType<ExpiredRowSweeper>().Single().SweepAsync();

        // One replay row and its two participant rows make 3. The store is shared by the tests, so
        // the check allows for more.
        Assert.True(removed >= 3, $"removed {removed}");
        Assert.Equal([replays[0].Id], (await ListAsync(server, first, expected: 1)).Replays.Select(r => r.Id));
        // Asked by someone who played in the match, so the 404 comes from the deletion and not
        // from a lack of access.
        using var gone = await server.GetAsync(ReplayRoutes.Of(old), second.SessionTicket);
        Assert.Equal(HttpStatusCode.NotFound, gone.StatusCode);
    }

    private static async Task<HubClient> ConnectAsync(TestServer server, LoginResponse player) =>
        await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.RoomsHub, player.AccountId, player.SessionTicket);

    /// <summary>
    /// The creator of the room is its master client, which matters to the tests that place computer
    /// seats through it.
    /// </summary>
    private static async Task<string> TableAsync(HubClient master, HubClient other)
    {
        var name = RoomCalls.NewName();
        Assert.True((await master.CreateAsync(name)).Joined);
        Assert.True((await other.JoinAsync(name)).Joined);
        return name;
    }

    // Waits for the event to arrive, so the room has taken it before the test goes on.
    private static async Task RelayAsync(HubClient sender, byte code, RealtimeValue content, params HubClient[] receivers)
    {
        await sender.RaiseAsync(code, content);
        // Each receiver reads its next event and so uses it up. A client that gets an event but is
        // not named as a receiver keeps it waiting, and a later relay that does name it would then
        // read the old event and fail.
        foreach (var receiver in receivers)
        {
            var received = await receiver.NextAsync<RoomEvent>();
            Assert.Equal((code, sender.AccountId), (received.Code, received.Sender));
        }
    }

    private static async Task<T> ReadAsync<T>(HttpResponseMessage response, JsonTypeInfo<T> type)
    {
        // The body is read before the status is checked, so a failure shows what the server
        // answered.
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}: {text}");
        return JsonSerializer.Deserialize(text, type)!;
    }

    // Results too are written off the rooms' path.
    private static async Task<PlayerStatisticsResponse> StatisticsAsync(TestServer server, LoginResponse of, LoginResponse reader)
    {
        // Has no end condition of its own and leaves only by the return. When the patience runs
        // out it returns the last answer instead of throwing, so the caller's assertion fails on
        // the actual content.
        for (var until = DateTime.UtcNow + HubClient.Patience; ;)
        {
            using var response = await server.GetAsync(StatisticsRoutes.For(of.AccountId), reader.SessionTicket);
            var stats = await ReadAsync(response, StatisticsJson.Default.PlayerStatisticsResponse);
            if (stats.Games > 0 || DateTime.UtcNow > until)
            {
                return stats;
            }
            await Task.Delay(50);
        }
    }

    // Replays are written off the rooms' path: the list catches up within moments.
    private static async Task<ReplayListResponse> ListAsync(TestServer server, LoginResponse player, int expected)
    {
        // Stops as soon as at least the expected number is listed, so an expected 0 returns at
        // once. It does not wait to see whether more will follow; callers check the exact number
        // themselves.
        for (var until = DateTime.UtcNow + HubClient.Patience; ;)
        {
            using var response = await server.GetAsync(ReplayRoutes.List, player.SessionTicket);
            var list = await ReadAsync(response, ReplaysJson.Default.ReplayListResponse);
            if (list.Replays.Count >= expected || DateTime.UtcNow > until)
            {
                return list;
            }
            await Task.Delay(50);
        }
    }
}
