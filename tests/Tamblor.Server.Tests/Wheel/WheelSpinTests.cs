/*
 * Exercises the wheel's status and spin routes over HTTP and compares each answer with the coins
 * stored in the player's record. One class uses the eight-hour interval, where a new account's
 * free spin is never due during the test; the other shortens it to three seconds so that a free
 * spin can really fall due. WheelCalls holds the shared steps: giving a guest coins, reading the
 * status, spinning, and waiting until the server says a free spin is due. Several tests run once
 * per listed store kind.
 */
using System.Net;
using System.Net.Http.Json;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Wheel;

namespace Tamblor.Server.Tests.Wheel;

public sealed class WheelFixture : ServerFixture;

/// <summary>A wheel whose free spin is due three seconds after the last one.</summary>
public sealed class QuickWheelFixture : ServerFixture
{
    /// <summary>
    /// Starts from a copy of the default settings and sets only the interval, so the rest of the
    /// configuration stays the same.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>(DefaultSettings)
    {
        ["Wheel:FreeTurnIntervalSeconds"] = "3",
    };
}

public sealed class WheelSpinTests(WheelFixture fixture) : IClassFixture<WheelFixture>
{
    [Theory, OnSqlite, OnPostgres]
    public async Task A_new_account_waits_a_whole_interval_for_its_first_free_spin_and_pays_for_others(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        // One coin less than the price of 300, so the paid spin below must be refused.
        var player = await WheelCalls.PlayerWithCoinsAsync(server, "299");

        var status = await WheelCalls.StatusAsync(server, player);
        Assert.Equal(TimeSpan.FromHours(8), status.NextFreeTurnAt - status.LastFreeTurnAt);
        // The time left has already shrunk a little when the status is answered, so up to six
        // minutes of delay are allowed.
        Assert.InRange(status.NextFreeTurnAt - status.ServerTime, TimeSpan.FromHours(7.9), TimeSpan.FromHours(8));
        Assert.Equal((300, true, 8, 299), (status.TurnCost, status.PaidTurnsEnabled, status.Sectors.Count, status.Balance));

        using var early = await WheelCalls.SpinAsync(server, player, free: true);
        var refusal = await TestServer.ReadError(early, HttpStatusCode.Conflict);
        Assert.Equal(WheelErrors.FreeTurnNotDue, refusal.Error);
        // The countdown normally reads 07:59 and some seconds; 08 is accepted for an answer given
        // almost at once.
        Assert.Matches(@"^Your next free spin is due in 0[78]:\d\d:\d\d\.$", refusal.Message);

        using var tooPoor = await WheelCalls.SpinAsync(server, player, free: false);
        Assert.Equal(WheelErrors.NotEnoughCoins, (await TestServer.ReadError(tooPoor, HttpStatusCode.Conflict)).Error);
        // Neither refusal may have taken any coins.
        Assert.Equal("299", await WheelCalls.StoredCoinsAsync(server, player));

        await WheelCalls.SetCoinsAsync(server, player, "300");
        using var paid = await WheelCalls.SpinAsync(server, player, free: false);
        var spin = await WheelCalls.ReadSpinAsync(paid);
        Assert.Equal(status.Sectors[spin.Sector].Coins, spin.Coins);
        // The player had exactly the price, so 300 - 300 + winnings leaves the winnings alone as
        // the new balance.
        Assert.Equal((300, spin.Coins), (spin.Cost, spin.Balance));
        Assert.Equal(spin.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), await WheelCalls.StoredCoinsAsync(server, player));
        // A paid spin leaves the free-spin clock alone; the status answers the balance it left.
        var after = await WheelCalls.StatusAsync(server, player);
        Assert.Equal((status.NextFreeTurnAt, spin.Balance), (after.NextFreeTurnAt, after.Balance));
    }

    [Fact]
    public async Task Spins_need_a_signed_in_player_and_a_well_formed_body()
    {
        var server = await fixture.ServerAsync(StoreKind.Sqlite);
        var player = await server.GuestAsync();

        using var anonymous = await server.GetAsync(WheelRoutes.Status);
        // The JSON body is cut off after the property name. A valid ticket is sent with it, so the
        // 400 comes from the body and not from the sign-in check.
        using var broken = await server.SendAsync(HttpMethod.Post, WheelRoutes.Spins, new StringContent("{\"free\":", System.Text.Encoding.UTF8, "application/json"), player.SessionTicket);

        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, broken.StatusCode);
    }
}

public sealed class FreeSpinTests(QuickWheelFixture fixture) : IClassFixture<QuickWheelFixture>
{
    [Theory, OnSqlite, OnPostgres]
    public async Task A_due_free_spin_is_credited_once_however_many_ask_at_the_same_time(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await WheelCalls.PlayerWithCoinsAsync(server, "1000");
        await WheelCalls.WaitUntilDueAsync(server, player);

        // Eight requests start together, each asking for the same due spin. Exactly one may
        // succeed, and the other seven must be told that the free turn isn't due.
        var attempts = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => WheelCalls.SpinAsync(server, player, free: true)));
        var granted = attempts.Where(a => a.StatusCode == HttpStatusCode.OK).ToList();
        var spin = await WheelCalls.ReadSpinAsync(Assert.Single(granted));
        foreach (var refused in attempts.Except(granted))
        {
            Assert.Equal(WheelErrors.FreeTurnNotDue, (await TestServer.ReadError(refused, HttpStatusCode.Conflict)).Error);
        }
        // The responses are disposed only here because their bodies are read above.
        foreach (var attempt in attempts)
        {
            attempt.Dispose();
        }

        // A free spin costs nothing, so the balance is the starting 1000 plus a single win; a
        // second credit would show up here and in the stored coins.
        Assert.Equal((0, 1000 + spin.Coins), (spin.Cost, spin.Balance));
        Assert.Equal((1000 + spin.Coins).ToString(System.Globalization.CultureInfo.InvariantCulture), await WheelCalls.StoredCoinsAsync(server, player));
        var status = await WheelCalls.StatusAsync(server, player);
        // The status must carry the same moment as the granted spin, with the next one three
        // seconds later.
        Assert.Equal(spin.LastFreeTurnAt, status.LastFreeTurnAt);
        Assert.Equal(spin.LastFreeTurnAt.AddSeconds(3), status.NextFreeTurnAt);
    }

    [Theory, OnSqlite]
    public async Task The_next_free_spin_is_due_one_interval_after_the_last_by_the_servers_clock(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await WheelCalls.PlayerWithCoinsAsync(server, "0");
        await WheelCalls.WaitUntilDueAsync(server, player);
        using (var first = await WheelCalls.SpinAsync(server, player, free: true))
        {
            Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        }
        // Sent straight after the first spin, well within the new three-second interval, so it has
        // to be refused.
        using (var again = await WheelCalls.SpinAsync(server, player, free: true))
        {
            Assert.Equal(WheelErrors.FreeTurnNotDue, (await TestServer.ReadError(again, HttpStatusCode.Conflict)).Error);
        }

        // The refused attempt must not have used up the next turn: after the wait, a free spin is
        // granted again.
        await WheelCalls.WaitUntilDueAsync(server, player);
        using var later = await WheelCalls.SpinAsync(server, player, free: true);
        Assert.Equal(HttpStatusCode.OK, later.StatusCode);
    }
}

internal static class WheelCalls
{
    public static async Task<LoginResponse> PlayerWithCoinsAsync(TestServer server, string coins)
    {
        var player = await server.GuestAsync();
        await SetCoinsAsync(server, player, coins);
        return player;
    }

    /// <summary>
    /// Overwrites the stored coins through the player's own record route, and fails at once if the
    /// write isn't accepted, so that later balance checks start from a known amount.
    /// </summary>
    public static async Task SetCoinsAsync(TestServer server, LoginResponse player, string coins)
    {
        using var written = await server.PutAsync(AccountRoutes.UserData(player.AccountId),
            new UpdateUserDataRequest(new Dictionary<string, string> { ["Coins"] = coins }), player.SessionTicket);
        Assert.Equal(HttpStatusCode.OK, written.StatusCode);
    }

    public static async Task<string?> StoredCoinsAsync(TestServer server, LoginResponse player)
    {
        using var response = await server.GetAsync(AccountRoutes.UserData(player.AccountId), player.SessionTicket);
        // The value is the stored text, or null when the record has no Coins entry.
        return (await TestServer.Read<UserDataResponse>(response)).Data.GetValueOrDefault("Coins")?.Value;
    }

    public static async Task<WheelStatusResponse> StatusAsync(TestServer server, LoginResponse player)
    {
        using var response = await server.GetAsync(WheelRoutes.Status, player.SessionTicket);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync(WheelJson.Default.WheelStatusResponse))!;
    }

    public static async Task<SpinResponse> ReadSpinAsync(HttpResponseMessage response)
    {
        // The body is passed as the failure message, so an unexpected refusal shows its reason.
        // Reading it as text buffers the content, which lets the JSON read below go through it
        // again.
        Assert.True(response.StatusCode == HttpStatusCode.OK, await response.Content.ReadAsStringAsync());
        return (await response.Content.ReadFromJsonAsync(WheelJson.Default.SpinResponse))!;
    }

    /// <summary>
    /// The response is returned unchecked, since callers expect refusals as well as wins; the
    /// caller disposes it.
    /// </summary>
    public static Task<HttpResponseMessage> SpinAsync(TestServer server, LoginResponse player, bool free) =>
        server.SendAsync(HttpMethod.Post, WheelRoutes.Spins, JsonContent.Create(new SpinRequest(free), WheelJson.Default.SpinRequest), player.SessionTicket);

    // The server's own answer says how long to wait.
    public static async Task WaitUntilDueAsync(TestServer server, LoginResponse player)
    {
        var status = await StatusAsync(server, player);
        // Both times come from the server, so a difference between its clock and the test's
        // doesn't matter.
        var wait = status.NextFreeTurnAt - status.ServerTime;
        if (wait > TimeSpan.Zero)
        {
            // The extra 50 milliseconds keep the next request from arriving just before the turn
            // is due. A wait of zero or less skips the delay.
            await Task.Delay(wait + TimeSpan.FromMilliseconds(50));
        }
    }
}
