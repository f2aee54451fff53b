/*
 * Plays whole matches through real hub connections and then reads over HTTP what the server
 * counted for each player. SeatAsync makes guests, connects them and puts them in one room; Relay
 * sends the start, finish and computer-seat events one at a time, each seen by the others before
 * the next goes out. StatisticsAsync then polls, because the results turn up some time after the
 * last event. The order of the Relay calls is the order of finishing, so moving one changes the
 * expected places.
 */
using System.Net;
using System.Net.Http.Json;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Realtime;
using Tamblor.Protocol.Statistics;
using Tamblor.Server.Tests.Realtime;
using Tamblor.TestSupport;

namespace Tamblor.Server.Tests.Statistics;

public sealed class StatisticsFixture : ServerFixture
{
    /// <summary>
    /// The defaults are copied first and the two entries below then add to them or replace them.
    /// One test takes the same players through six rooms in quick succession, so the join and room
    /// limits are set high.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>(DefaultSettings)
    {
        ["Realtime:MaxJoinsPerSecond"] = "1000",
        ["Realtime:MaxRoomsPerAccount"] = "100",
    };
}

public sealed class MatchStatisticsTests(StatisticsFixture fixture) : IClassFixture<StatisticsFixture>
{
    /// <summary>
    /// Codes of the room events that the statistics are worked out from. A start carries no content
    /// and a finish carries the account id of the player who finished.
    /// </summary>
    private const byte StartGame = 174;
    private const byte FinishedGame = 178;
    /// <summary>
    /// The content is the computer seat's name and its place with a semicolon between them, so
    /// "Guest_BOT1;1" puts that seat first.
    /// </summary>
    private const byte ComputerSeatPlaced = 180;

    [Theory, OnSqlite, OnPostgres]
    public async Task A_four_seat_match_places_finishers_in_order_and_a_leaver_last_and_a_forged_finish_counts_nothing(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var table = await SeatAsync(server, 4, "ClassicFourPlayer500");
        var (a, b, c, d) = (table[0], table[1], table[2], table[3]);
        // Closes the hub connections when the test ends, also when an assertion fails.
        await using var _ = new Seated(table);

        await Relay(a, StartGame, RealtimeValue.None, table);
        // C speaks for D: the room takes D's finish only from D's own connection.
        await Relay(c, FinishedGame, d.Player.AccountId, table);
        await Relay(b, FinishedGame, b.Player.AccountId, table);
        // C leaves without finishing while others still play. From here on C is out of the list of
        // those present, since Relay would wait for an event that C no longer gets.
        await c.Hub.LeaveAsync(becomeInactive: false);
        await Relay(d, FinishedGame, d.Player.AccountId, [a, b, d]);
        await Relay(a, FinishedGame, a.Player.AccountId, [a, b, d]);

        // Had C's false report counted, D would be first and B second. C left before D and A
        // finished and still comes after both.
        var places = new[] { (b, 1), (d, 2), (a, 3), (c, 4) };
        foreach (var (seat, place) in places)
        {
            // B reads everyone's figures, so this also shows that a player's ticket is enough to
            // read another player's statistics.
            var stats = await StatisticsAsync(server, seat.Player, b.Player, games: 1);
            Assert.Equal((1, place == 1 ? 1 : 0, place == 1 ? 1 : 0), (stats.Games, stats.Wins, stats.LongestWinningRun));
            // The table key "ClassicFourPlayer500" shows up as the variant "Classic" with 4 seats.
            Assert.Equal(new TableStatistics("Classic", 4, 1, place == 1 ? 1 : 0), Assert.Single(stats.Tables));
            var last = Assert.Single(stats.LastResults);
            Assert.Equal(("Classic", 4, place), (last.Variant, last.Seats, last.Place));
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Runs_of_wins_and_the_last_results_follow_the_matches_across_tables(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var players = await SeatAsync(server, 2, "QuickTwoPlayer1000");
        await using var _ = new Seated(players);
        var (winner, loser) = (players[0].Player, players[1].Player);
        // Won, won, lost, won, won, won: the longest run is three and it still goes on.
        bool[] wins = [true, true, false, true, true, true];
        foreach (var (won, i) in wins.Select((w, i) => (w, i)))
        {
            if (i > 0)
            {
                // The first match uses the room from SeatAsync. After that odd rounds go to
                // "Master" and even ones to "QuickTwoPlayer1000", always in a new room over the
                // same connections.
                await EnterAsync(players, i % 2 == 0 ? "QuickTwoPlayer1000" : "Master");
            }
            await Relay(players[0], StartGame, RealtimeValue.None, players);
            var (first, second) = won ? (players[0], players[1]) : (players[1], players[0]);
            await Relay(first, FinishedGame, first.Player.AccountId, players);
            await Relay(second, FinishedGame, second.Player.AccountId, players);
            // Both have finished by now, so leaving costs no place; it frees them to enter the
            // next room.
            foreach (var seat in players)
            {
                await seat.Hub.LeaveAsync(becomeInactive: false);
            }
        }

        var stats = await StatisticsAsync(server, winner, loser, games: 6);
        Assert.Equal((6, 5, 3, 3), (stats.Games, stats.Wins, stats.LongestWinningRun, stats.CurrentWinningRun));
        // Quick had rounds 0, 2 and 4: won, lost, won, so 3 games and 2 wins. Master had rounds 1,
        // 3 and 5, all won. The winning run goes over both tables, as rounds 3 to 5 show.
        Assert.Equal([new TableStatistics("Master", 2, 3, 3), new TableStatistics("Quick", 2, 3, 2)], stats.Tables);
        // The newest result comes first, so the lost third match stands fourth in the list.
        Assert.Equal([1, 1, 1, 2, 1, 1], stats.LastResults.Select(r => r.Place));
        Assert.Equal(["Master", "Quick", "Master", "Quick", "Master", "Quick"], stats.LastResults.Select(r => r.Variant));
        Assert.True(stats.LastResults.Zip(stats.LastResults.Skip(1)).All(pair => pair.First.FinishedAt >= pair.Second.FinishedAt));

        // The loser won only the third match: the longest run is one, and the three losses after
        // it bring the current run back to zero.
        var other = await StatisticsAsync(server, loser, winner, games: 6);
        Assert.Equal((6, 1, 1, 0), (other.Games, other.Wins, other.LongestWinningRun, other.CurrentWinningRun));
    }

    [Fact]
    public async Task Computer_seats_take_the_places_the_master_client_gives_them_even_after_the_players_finished_and_nobody_else_can()
    {
        var server = await fixture.ServerAsync(StoreKind.Sqlite);
        // Two people sit at a four-seat table, which leaves two seats for the computer. The first
        // to enter creates the room and acts as master client.
        var table = await SeatAsync(server, 2, "ClassicFourPlayer500");
        await using var _ = new Seated(table);
        var (master, other) = (table[0], table[1]);

        await Relay(master, StartGame, RealtimeValue.None, table);
        // Not the master's word: counts nothing, so the seat still ends up where the master puts it.
        await Relay(other, ComputerSeatPlaced, "Guest_BOT0;4", table);
        await Relay(master, ComputerSeatPlaced, "Guest_BOT1;1", table);
        await Relay(other, FinishedGame, other.Player.AccountId, table);
        await Relay(master, FinishedGame, master.Player.AccountId, table);
        // The master's device may place a computer seat after the players' own finishes have come in.
        await Relay(master, ComputerSeatPlaced, "Guest_BOT0;3", table);

        // BOT1 holds place 1, so the other player's finish gives place 2. The master finishes
        // next, but BOT0 is then put on place 3, so the master ends fourth.
        var first = await StatisticsAsync(server, other.Player, master.Player, games: 1);
        Assert.Equal((0, 2), (first.Wins, Assert.Single(first.LastResults).Place));
        var second = await StatisticsAsync(server, master.Player, other.Player, games: 1);
        Assert.Equal(4, Assert.Single(second.LastResults).Place);
    }

    [Fact]
    public async Task A_player_whose_kept_seat_runs_out_is_placed_as_a_leaver_and_one_who_comes_back_finishes_as_usual()
    {
        var server = await fixture.ServerAsync(StoreKind.Sqlite);
        var table = await SeatAsync(server, 3, "MasterFourPlayer500", playerTtlSeconds: 2);
        var (a, b, c) = (table[0], table[1], table[2]);
        // A started table is closed, and only a closed room keeps a dropped player's seat.
        Assert.Null(await a.Hub.SetFlagsAsync(false, false));
        await Relay(a, StartGame, RealtimeValue.None, table);
        // B drops and comes back on a new connection to the seat kept for him; C drops for good.
        await b.Hub.DisposeAsync();
        await c.Hub.DisposeAsync();
        // B has to be back within the two seconds for which the seat is kept, under the same
        // account and in the same room.
        var back = await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.RoomsHub, b.Player.AccountId, b.Player.SessionTicket);
        Assert.Null((await back.JoinAsync(table[0].Room)).Refusal);
        var returned = new Seat(b.Player, back, b.Room);
        // The old connections of B and C are already closed, so only A's and B's new one are left
        // to dispose.
        await using var _ = new Seated([a, returned]);
        PlayerInfo left;
        // A dropped player is first reported as left but inactive, while the seat is kept. The
        // loop skips those reports and ends at the first final one, which must be C's; B's return
        // kept his seat from running out.
        do
        {
            left = await a.Hub.NextAsync<PlayerInfo>("left");
        }
        while (left.IsInactive);
        Assert.Equal(c.Player.AccountId, left.AccountId);

        await Relay(returned, FinishedGame, b.Player.AccountId, [a, returned]);
        await Relay(a, ComputerSeatPlaced, "Guest_BOT2;2", [a, returned]);
        await Relay(a, FinishedGame, a.Player.AccountId, [a, returned]);

        // B finishes first, the computer seat is put on 2, A takes 3, and C, whose seat ran out
        // before any finish, gets 4. B's old Seat record still serves here, since only the account
        // is used.
        foreach (var (seat, place) in new[] { (b, 1), (a, 3), (c, 4) })
        {
            var stats = await StatisticsAsync(server, seat.Player, a.Player, games: 1);
            Assert.Equal(("Master", 4, place), (stats.LastResults[0].Variant, stats.LastResults[0].Seats, stats.LastResults[0].Place));
        }
    }

    [Fact]
    public async Task Statistics_need_a_ticket_and_answer_an_unknown_account_with_404_and_a_new_one_with_nothing()
    {
        var server = await fixture.ServerAsync(StoreKind.Sqlite);
        var player = await server.GuestAsync();

        using (var anonymous = await server.GetAsync(StatisticsRoutes.For(player.AccountId)))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
        }
        // Text that could not be an account id gets the same error as an id that nobody has, also
        // when it holds path characters.
        foreach (var unknown in new[] { "0000000000000000", "not-an-id", "../data" })
        {
            using var response = await server.GetAsync(StatisticsRoutes.For(unknown), player.SessionTicket);
            Assert.Equal(AccountErrors.AccountNotFound, (await TestServer.ReadError(response, HttpStatusCode.NotFound)).Error);
        }
        // With zero games expected the first answer already meets the condition, so there is no
        // waiting.
        var fresh = await StatisticsAsync(server, player, player, games: 0);
        Assert.Equal((player.AccountId, 0, 0, 0), (fresh.AccountId, fresh.Wins, fresh.LongestWinningRun, fresh.CurrentWinningRun));
        Assert.Empty(fresh.Tables);
        Assert.Empty(fresh.LastResults);
    }

    /// <summary>
    /// Room is the name of the first room entered; EnterAsync does not update it when the same
    /// seats move on to another one.
    /// </summary>
    private sealed record Seat(LoginResponse Player, HubClient Hub, string Room);

    private sealed class Seated(IReadOnlyList<Seat> seats) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            foreach (var seat in seats)
            {
                await seat.Hub.DisposeAsync();
            }
        }
    }

    private static async Task<Seat[]> SeatAsync(TestServer server, int players, string tableKey, int playerTtlSeconds = 0)
    {
        var seats = new List<Seat>();
        var name = RoomCalls.NewName();
        for (var i = 0; i < players; i++)
        {
            var player = await server.GuestAsync();
            seats.Add(new Seat(player, await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.RoomsHub, player.AccountId, player.SessionTicket), name));
        }
        await EnterAsync(seats, tableKey, name, playerTtlSeconds);
        return [.. seats];
    }

    // The first creates a room of that table and the others join it.
    private static async Task EnterAsync(IReadOnlyList<Seat> seats, string tableKey, string? name = null, int playerTtlSeconds = 0)
    {
        // The room's size is the number of people, while the table itself is named by the "m"
        // property. Two players with "ClassicFourPlayer500" thus fill a room for two, yet their
        // match counts as one with four seats.
        var options = RoomCalls.Options(maxPlayers: seats.Count, playerTtlSeconds: playerTtlSeconds) with { CustomProperties = new Dictionary<string, RealtimeValue> { ["m"] = tableKey } };
        name ??= RoomCalls.NewName();
        foreach (var (seat, i) in seats.Select((s, i) => (s, i)))
        {
            var entered = i == 0 ? await seat.Hub.CreateAsync(name, options) : await seat.Hub.JoinAsync(name);
            Assert.Null(entered.Refusal);
        }
    }

    // Sends and waits until the others have it, so that the room has taken it before anyone answers.
    private static async Task Relay(Seat sender, byte code, RealtimeValue content, IReadOnlyList<Seat> present)
    {
        await sender.Hub.RaiseAsync(code, content);
        // The sender is left out of the wait. All the others listed must still be in the room, and
        // the next room event each of them reads must be this one.
        foreach (var other in present.Where(s => s != sender))
        {
            var received = await other.Hub.NextAsync<RoomEvent>();
            Assert.Equal((code, sender.Player.AccountId), (received.Code, received.Sender));
        }
    }

    // Results are written after the match, off the rooms' path: wait until the expected number of games shows.
    private static async Task<PlayerStatisticsResponse> StatisticsAsync(TestServer server, LoginResponse of, LoginResponse reader, int games)
    {
        var deadline = DateTime.UtcNow + HubClient.Patience;
        while (true)
        {
            using var response = await server.GetAsync(StatisticsRoutes.For(of.AccountId), reader.SessionTicket);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            var stats = (await response.Content.ReadFromJsonAsync(StatisticsJson.Default.PlayerStatisticsResponse))!;
            // Too many games end the wait just as enough do, so a match counted twice fails at
            // once on the exact comparison. Past the deadline the same comparison fails with the
            // number reached so far.
            if (stats.Games >= games || DateTime.UtcNow > deadline)
            {
                Assert.Equal(games, stats.Games);
                return stats;
            }
            await Task.Delay(50);
        }
    }
}
