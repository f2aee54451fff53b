/*
 * Tests the tournament routes over HTTP: entry, the leaderboard, the reward that is answered once,
 * payouts from the stored coins and the saved payout time. A score is the growth of a player's
 * TotalEarnings since entry, so the order of writing records and entering matters. A refusal can
 * arrive as an error text or status code inside a 200 reply, which is why assertions look at the
 * body as well as the HTTP status. The request and record helpers are imported statically from
 * Tournaments, and the two private methods at the end turn JSON replies into comparable text.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Tamblor.Server.Accounts.Data;
using Tamblor.Server.Accounts.SignIn;
using Tamblor.Protocol.Tournament;
using Tamblor.Server.Tournament;
using static Tamblor.Server.Tests.Tournament.Tournaments;

namespace Tamblor.Server.Tests.Tournament;

public sealed class TournamentBackendTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Theory, OnSqlite, OnPostgres]
    public async Task A_finished_tournaments_rank_is_answered_once_from_the_matches_played_after_entry(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        await StartNewAsync(server);
        var first = await server.GuestAsync();
        var second = await server.GuestAsync();
        var idle = await server.GuestAsync();
        // Prizes won before entering do not count.
        await WriteRecordAsync(server, second, new() { ["TotalEarnings"] = "90000", ["GamesPlayed"] = "40" });
        foreach (var (player, name) in new[] { (first, "First Player"), (second, "Second Player"), (idle, "Idle Player") })
        {
            Assert.Equal((HttpStatusCode.OK, "OK"), await EnterAsync(server, player, name));
        }
        await WriteRecordAsync(server, first, new() { ["TotalEarnings"] = "2500", ["GamesPlayed"] = "3" });
        await WriteRecordAsync(server, second, new() { ["TotalEarnings"] = "91000", ["GamesPlayed"] = "42" });

        var live = Leaderboard((await GetAsync(server, TournamentRoutes.Leaderboard, idle.SessionTicket)).Text);
        // Each line gives name, score, games and rank. Second Player went from 90000 to 91000 in
        // 42 - 40 = 2 games and scores 1000, so First Player's 2500 from nothing ranks higher
        // despite the smaller total.
        Assert.Equal(["First Player 2500 3 1", "Second Player 1000 2 2", "Idle Player 0 0 3"], live);
        // While the tournament still runs there is no final rank to answer.
        Assert.Equal(TournamentRoutes.Error, await RewardAsync(server, first));

        await EndRunningAsync(server);
        // Written after the end. If ranks were still worked out from the records, this would give
        // Second Player 909000 and first place, so the answers below must rest on results fixed
        // when the tournament ended.
        await WriteRecordAsync(server, second, new() { ["TotalEarnings"] = "999000", ["GamesPlayed"] = "43" });

        Assert.Equal("1", await RewardAsync(server, first));
        // The first answer used up the reward, so asking again gives the error text.
        Assert.Equal(TournamentRoutes.Error, await RewardAsync(server, first));
        Assert.Equal("2", await RewardAsync(server, second));
        Assert.Equal("3", await RewardAsync(server, idle));
        // The board still shows the finished tournament, unmoved by the late record and by the
        // rewards already answered.
        Assert.Equal(live, Leaderboard((await GetAsync(server, TournamentRoutes.Leaderboard, idle.SessionTicket)).Text));
        Assert.Equal((HttpStatusCode.OK, TournamentRoutes.Error), await EnterAsync(server, first, "First Player"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Twenty_simulated_players_fill_a_leaderboard_ranked_by_their_prizes(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var tournament = await StartNewAsync(server);
        var services = server.Services;
        // Only looks at the board and does not enter, so the twenty entries are the simulated
        // players alone.
        var viewer = await server.GuestAsync();

        await new SimulatedPlayers(services.GetRequiredService<SignInService>(), services.GetRequiredService<UserDataService>(),
            services.GetRequiredService<TournamentService>(), TimeProvider.System).FillAsync(tournament, 20, seed: 7);

        var entries = JsonDocument.Parse((await GetAsync(server, TournamentRoutes.Leaderboard, viewer.SessionTicket)).Text)
            .RootElement.GetProperty(TournamentRoutes.LeaderboardMember).EnumerateArray()
            .Select(e => (Rank: e.GetProperty("user_rank").GetInt32(), Score: e.GetProperty("score").GetInt64(), Account: e.GetProperty("playfabid").GetString()))
            .ToList();
        // Ranks must run from 1 to 20 in the order listed, so players with equal scores still get
        // different ranks.
        Assert.Equal(Enumerable.Range(1, 20), entries.Select(e => e.Rank));
        Assert.Equal(20, entries.Select(e => e.Account).Distinct().Count());
        Assert.Equal(entries.Select(e => e.Score).OrderDescending(), entries.Select(e => e.Score));
        // A board of zeros would pass the order check above, so the top score must show that
        // matches were counted.
        Assert.True(entries[0].Score > 0);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Payouts_are_debited_from_the_stored_coins_and_refused_beyond_them(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await server.GuestAsync();
        await WriteRecordAsync(server, player, new() { ["Coins"] = "250" });

        // Three payouts of 100 compete for 250 coins. Two fit and leave 50, and the third must
        // find too little; if two requests worked from the same old balance, more could be
        // accepted than the coins cover.
        var replies = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ =>
            GetAsync(server, PayoutQuery("100", player.AccountId, "9876543210"), player.SessionTicket)));

        // The refused payout answers 200 as well, so the outcome has to be read from the status
        // code in the body.
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        Assert.Equal(2, replies.Count(r => Status(r.Text) == TournamentRoutes.Accepted));
        Assert.Single(replies, r => Status(r.Text) == PayoutStatus.NotEnoughCoins);
        Assert.Equal("50", await RecordValueAsync(server, player, "Coins"));
        // Each accepted payout leaves an order and the refused one leaves none.
        Assert.Equal([100L, 100L], (await OrdersAsync(server, player)).Select(o => o.Amount));
    }

    /// <summary>
    /// The player holds 150 coins. 201 is refused as an amount, while 200 passes that check and
    /// fails only on the balance; 9 is too small, and the phone number test shows 10 being
    /// accepted.
    /// </summary>
    public static TheoryData<string, string> RefusedPayouts => new()
    {
        { "9", PayoutStatus.InvalidAmount },
        { "201", PayoutStatus.InvalidAmount },
        { "abc", PayoutStatus.InvalidAmount },
        { "-50", PayoutStatus.InvalidAmount },
        { "200", PayoutStatus.NotEnoughCoins },
    };

    /// <summary>
    /// Each row supplies the amount and the expected status, after the store kind.
    /// </summary>
    [Theory, OnSqlite(nameof(RefusedPayouts))]
    public async Task A_refused_payout_takes_nothing(StoreKind store, string amount, string status)
    {
        var server = await fixture.ServerAsync(store);
        var player = await server.GuestAsync();
        await WriteRecordAsync(server, player, new() { ["Coins"] = "150" });

        var reply = await GetAsync(server, PayoutQuery(amount, player.AccountId, "9876543210"), player.SessionTicket);

        Assert.Equal(status, Status(reply.Text));
        Assert.Equal("150", await RecordValueAsync(server, player, "Coins"));
        Assert.Empty(await OrdersAsync(server, player));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_phone_number_with_an_ampersand_and_spaces_is_kept_as_typed_with_its_order(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await server.GuestAsync();
        await WriteRecordAsync(server, player, new() { ["Coins"] = "500" });

        // The number travels in a query string, where an unescaped ampersand would cut it short
        // and add a second amount of 200, and a bare plus would be read as a space. The order must
        // hold the full text and the amount 10.
        var reply = await GetAsync(server, PayoutQuery("10", player.AccountId, "+91 98765 & amount=200"), player.SessionTicket);

        Assert.Equal(TournamentRoutes.Accepted, Status(reply.Text));
        var order = Assert.Single(await OrdersAsync(server, player));
        Assert.Equal(("+91 98765 & amount=200", 10L, PayoutService.PendingReview), (order.Phone, order.Amount, order.Status));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_last_payout_time_is_kept_per_account_and_only_in_the_time_pattern(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await server.GuestAsync();
        var other = await server.GuestAsync();
        // Each player reads with their own ticket and id, while Store below writes for the first
        // player alone, so a time found under the other account could only have leaked across.
        async Task<string> Read(Protocol.Accounts.LoginResponse who) =>
            (await PostAsync(server, TournamentRoutes.PayoutTimeGet, who.SessionTicket, (TournamentRoutes.AccountField, who.AccountId))).Text;
        async Task<string> Store(string time) =>
            (await PostAsync(server, TournamentRoutes.PayoutTimeSet, player.SessionTicket,
                (TournamentRoutes.AccountField, player.AccountId), (TournamentRoutes.TimeField, time))).Text;

        Assert.Equal(TournamentRoutes.Error, await Read(player));
        Assert.Equal("OK", await Store("13:05:00 12/24/2026"));
        // Text outside the time pattern is refused, and the next read shows that the earlier time
        // was kept.
        Assert.Equal(TournamentRoutes.Error, await Store("'; DROP TABLE payout_times; --"));
        Assert.Equal("13:05:00 12/24/2026", await Read(player));
        Assert.Equal(TournamentRoutes.Error, await Read(other));
        // An empty time is accepted and clears the stored one, so reading gives the error text
        // again, as before the first write.
        Assert.Equal("OK", await Store(""));
        Assert.Equal(TournamentRoutes.Error, await Read(player));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Another_accounts_id_with_ones_own_ticket_is_refused_on_every_path(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        await StartNewAsync(server);
        var victim = await server.GuestAsync();
        var intruder = await server.GuestAsync();
        await WriteRecordAsync(server, victim, new() { ["Coins"] = "5000" });
        var id = victim.AccountId;
        // Each entry builds one request from a ticket and an account id, so the loop can try every
        // path twice: the intruder's ticket gives 403 and no ticket gives 401. A new path that
        // takes an account id belongs in this list.
        var requests = new Func<string?, string, Task<(HttpStatusCode Status, string Text)>>[]
        {
            (ticket, account) => PostAsync(server, TournamentRoutes.Enter, ticket,
                (TournamentRoutes.EnterAccountField, account), (TournamentRoutes.EnterNameField, "Impostor"), (TournamentRoutes.EnterPictureField, "avatar_1")),
            (ticket, account) => PostAsync(server, TournamentRoutes.Reward, ticket, (TournamentRoutes.AccountField, account)),
            (ticket, account) => PostAsync(server, TournamentRoutes.PayoutTimeGet, ticket, (TournamentRoutes.AccountField, account)),
            (ticket, account) => PostAsync(server, TournamentRoutes.PayoutTimeSet, ticket, (TournamentRoutes.AccountField, account), (TournamentRoutes.TimeField, "")),
            (ticket, account) => GetAsync(server, PayoutQuery("100", account, "9876543210"), ticket),
        };

        foreach (var request in requests)
        {
            Assert.Equal(HttpStatusCode.Forbidden, (await request(intruder.SessionTicket, id)).Status);
            Assert.Equal(HttpStatusCode.Unauthorized, (await request(null, id)).Status);
        }
        // The leaderboard takes no account id, so only the missing ticket is tried on it.
        Assert.Equal(HttpStatusCode.Unauthorized, (await GetAsync(server, TournamentRoutes.Leaderboard, null)).Status);
        // The status codes alone do not prove that nothing happened, so the victim's coins, the
        // board and the orders are checked for traces of the refused requests.
        Assert.Equal("5000", await RecordValueAsync(server, victim, "Coins"));
        Assert.DoesNotContain(Leaderboard((await GetAsync(server, TournamentRoutes.Leaderboard, victim.SessionTicket)).Text), e => e.StartsWith("Impostor", StringComparison.Ordinal));
        Assert.Empty(await OrdersAsync(server, victim));
    }

    [Theory, OnSqlite]
    public async Task A_request_that_is_not_a_form_is_refused_with_a_reason(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await server.GuestAsync();

        // Ticket and account belong together, so the JSON body is the only thing left to refuse.
        using var json = await server.PostAsync(TournamentRoutes.Reward, new Protocol.Accounts.RecoveryEmailRequest(player.AccountId), player.SessionTicket);

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, json.StatusCode);
    }

    /// <summary>
    /// GetProperty throws when the member is missing, so a reply without a status fails the test
    /// instead of comparing as null.
    /// </summary>
    private static string Status(string reply) =>
        JsonDocument.Parse(reply).RootElement.GetProperty(TournamentRoutes.StatusCodeMember).GetString()!;

    /// <summary>
    /// Builds one line per entry in the order of the reply, such as "First Player 2500 3 1", so two
    /// boards can be compared as lists.
    /// </summary>
    private static List<string> Leaderboard(string reply) =>
        [.. JsonDocument.Parse(reply).RootElement.GetProperty(TournamentRoutes.LeaderboardMember).EnumerateArray()
            .Select(e => $"{e.GetProperty("name").GetString()} {e.GetProperty("score")} {e.GetProperty("games")} {e.GetProperty("user_rank")}")];
}
