/*
 * Checks the endpoint that adds or takes coins. The id in a change makes it safe to send again:
 * the first arrival alters the stored balance, and later ones report the balance without altering
 * it. The ad tests' helpers set up a player with a known balance and read the stored text back, so
 * the result is checked in the record as well as in the reply.
 */
using System.Net;
using System.Net.Http.Json;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Tests.Ads;

namespace Tamblor.Server.Tests.Accounts;

public sealed class CoinChangeTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Theory, OnSqlite, OnPostgres]
    public async Task A_change_sent_again_is_applied_once_and_adds_to_the_record_as_written(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await AdServiceTests.PlayerWithCoinsAsync(server, "1000");

        // A negative amount takes coins: 1000 - 500 leaves 500.
        var fee = new CoinChangeRequest("fee-" + Guid.NewGuid().ToString("N"), -500, "fee");
        var first = await ChangeAsync(server, player, fee);
        Assert.Equal(new CoinChangeResponse(true, 500), first);
        // These repeats come after the change was applied, so each says not applied and gives the
        // unchanged 500.
        var repeats = await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => ChangeAsync(server, player, fee)));
        Assert.All(repeats, r => Assert.Equal(new CoinChangeResponse(false, 500), r));

        var prize = new CoinChangeRequest(Guid.NewGuid().ToString("N"), 1800, "prize");
        // Here no request has gone first, so the five race each other. Exactly one may win; a
        // second would show as 4100 instead of 500 + 1800 = 2300.
        var answers = await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => ChangeAsync(server, player, prize)));
        Assert.Single(answers, a => a.Applied);
        Assert.Equal("2300", await AdServiceTests.StoredCoinsAsync(server, player));
    }

    /// <summary>
    /// Ids may not be empty or hold spaces, and a reason with a capital letter is refused. The last
    /// case is well formed, but 100 + int.MaxValue does not fit an int, so it is a conflict rather
    /// than a bad request, under the same error code.
    /// </summary>
    [Theory]
    [InlineData("", 5, "wheel", HttpStatusCode.BadRequest)]
    [InlineData("id with spaces", 5, "wheel", HttpStatusCode.BadRequest)]
    [InlineData("ok-id", 5, "Wheel", HttpStatusCode.BadRequest)]
    [InlineData("ok-id", 5, "", HttpStatusCode.BadRequest)]
    [InlineData("too-much", int.MaxValue, "cheat", HttpStatusCode.Conflict)]
    public async Task Malformed_changes_and_a_balance_that_cannot_hold_the_change_are_refused(string id, int amount, string reason, HttpStatusCode status)
    {
        var server = await fixture.ServerAsync(StoreKind.Sqlite);
        var player = await AdServiceTests.PlayerWithCoinsAsync(server, "100");
        using var response = await server.SendAsync(HttpMethod.Post, AccountRoutes.Coins,
            JsonContent.Create(new CoinChangeRequest(id, amount, reason), AccountsJson.Default.CoinChangeRequest), player.SessionTicket);
        Assert.Equal(AccountErrors.InvalidRequest, (await TestServer.ReadError(response, status)).Error);
        // A refusal must leave the stored balance as it was.
        Assert.Equal("100", await AdServiceTests.StoredCoinsAsync(server, player));
    }

    [Fact]
    public async Task Changes_need_a_session()
    {
        var server = await fixture.ServerAsync(StoreKind.Sqlite);
        // The change itself is well formed, so the missing session ticket is what gets it refused.
        using var response = await server.PostAsync(AccountRoutes.Coins, new CoinChangeRequest("a", 1, "wheel"));
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    /// <summary>
    /// The full answer is returned, because callers need to tell an applied change from a repeated
    /// one.
    /// </summary>
    private static async Task<CoinChangeResponse> ChangeAsync(TestServer server, LoginResponse player, CoinChangeRequest change)
    {
        using var response = await server.SendAsync(HttpMethod.Post, AccountRoutes.Coins,
            JsonContent.Create(change, AccountsJson.Default.CoinChangeRequest), player.SessionTicket);
        return await TestServer.Read<CoinChangeResponse>(response);
    }
}
