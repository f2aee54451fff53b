/*
 * Checks the ad endpoints over HTTP: handing out a creative, redeeming the view token of a
 * rewarded video, and the coins stored afterwards. Each test takes a server from the shared
 * fixture and creates its own guest accounts, so balances don't mix between tests. The usual path
 * sets a known balance with PlayerWithCoinsAsync, gets a creative through CreativeAsync, spends
 * its token through RedeemAsync and reads the stored value back with StoredCoinsAsync. The waits
 * and loop counts depend on the video length and hourly limit that AdFixture configures.
 */
using System.Net;
using System.Net.Http.Json;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Ads;

namespace Tamblor.Server.Tests.Ads;

public sealed class AdFixture : ServerFixture
{
    // Long enough that the early redemption right after the video is served still comes before its end on a busy machine.
    public const int VideoSeconds = 6;

    /// <summary>
    /// Copies the default settings and overrides through the indexer, so a key already among the
    /// defaults is replaced instead of throwing. The limit of 3 is repeated as the loop count in
    /// the hourly limit test; change both together.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>(DefaultSettings)
    {
        ["Ads:VideoSeconds"] = VideoSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Ads:RewardedPerHour"] = "3",
    };
}

public sealed class AdServiceTests(AdFixture fixture) : IClassFixture<AdFixture>
{
    /// <summary>
    /// The malformed units in the refusal test derive from this one: the first drops the slash and
    /// what follows, the second puts eleven digits after the slash instead of ten.
    /// </summary>
    private const string Unit = "ca-app-pub-3940256099942544/5224354917";

    [Theory, OnSqlite, OnPostgres]
    public async Task A_watched_video_credits_its_coins_once_and_only_to_its_own_account(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await PlayerWithCoinsAsync(server, "5000");
        // Starts with the same balance, so a credit to the wrong account would show as 5250
        // instead of 5000.
        var other = await PlayerWithCoinsAsync(server, "5000");
        var video = await CreativeAsync(server, player, AdKinds.Rewarded);
        Assert.Equal((AdKinds.Rewarded, 250, AdFixture.VideoSeconds), (video.Kind, video.RewardCoins, video.Seconds));
        var token = video.ViewToken!;

        // This refusal must leave the token usable, because the same token is redeemed for real
        // further down.
        using (var early = await RedeemAsync(server, player, token))
        {
            Assert.Equal(AdErrors.VideoNotFinished, (await TestServer.ReadError(early, HttpStatusCode.Conflict)).Error);
        }
        await Task.Delay(TimeSpan.FromSeconds(AdFixture.VideoSeconds));
        // Tried after the video has ended and before the owner redeems, so neither an unfinished
        // view nor a spent token can explain the refusal.
        using (var stolen = await RedeemAsync(server, other, token))
        {
            Assert.Equal(AdErrors.ViewNotFound, (await TestServer.ReadError(stolen, HttpStatusCode.NotFound)).Error);
        }

        // Four overlapping redemptions of one token. ReadAsync requires a success status from
        // each, so a repeat must be answered normally and not as an error.
        var answers = await Task.WhenAll(Enumerable.Range(0, 4).Select(async _ =>
        {
            using var response = await RedeemAsync(server, player, token);
            return await ReadAsync(response, AdsJson.Default.RedeemRewardResponse);
        }));
        // One answer carries the 250 coins; the other three are marked as already redeemed with 0
        // credited, yet still report the balance of 5000 + 250 = 5250.
        Assert.Single(answers, a => a.CoinsCredited == 250 && !a.AlreadyRedeemed);
        Assert.All(answers.Where(a => a.AlreadyRedeemed), a => Assert.Equal(0, a.CoinsCredited));
        Assert.All(answers, a => Assert.Equal(5250, a.Balance));
        Assert.Equal("5250", await StoredCoinsAsync(server, player));
        Assert.Equal("5000", await StoredCoinsAsync(server, other));
    }

    [Theory, OnSqlite]
    public async Task Interstitials_carry_no_reward_and_rewarded_videos_are_limited_per_hour(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await PlayerWithCoinsAsync(server, "0");
        var interstitial = await CreativeAsync(server, player, AdKinds.Interstitial);
        Assert.Null(interstitial.ViewToken);
        Assert.Equal(0, interstitial.RewardCoins);
        Assert.False(string.IsNullOrEmpty(interstitial.Title));
        var second = await CreativeAsync(server, player, AdKinds.Interstitial);
        // Two fetches in a row for one player must differ, so the server needs at least two
        // interstitials to offer.
        Assert.NotEqual(interstitial.Title, second.Title);

        // None of these videos is redeemed, so the limit has to count videos handed out, not
        // rewards claimed; the fourth request is the one refused.
        for (var i = 0; i < 3; i++)
        {
            await CreativeAsync(server, player, AdKinds.Rewarded);
        }
        using var refused = await server.GetAsync(AdRoutes.CreativeFor(AdKinds.Rewarded, Unit), player.SessionTicket);
        Assert.Equal(AdErrors.RewardLimitReached, (await TestServer.ReadError(refused, HttpStatusCode.TooManyRequests)).Error);
        Assert.NotNull(refused.Headers.RetryAfter);
    }

    /// <summary>
    /// Each case has one thing wrong: the unknown kind comes with the valid unit, and the malformed
    /// units come with a known kind.
    /// </summary>
    [Theory]
    [InlineData("popup", Unit, HttpStatusCode.NotFound, AdErrors.UnknownKind)]
    [InlineData(AdKinds.Banner, "ca-app-pub-3940256099942544", HttpStatusCode.BadRequest, AdErrors.InvalidUnit)]
    [InlineData(AdKinds.Banner, "ca-app-pub-3940256099942544/52243549171", HttpStatusCode.BadRequest, AdErrors.InvalidUnit)]
    public async Task Unknown_kinds_and_malformed_units_are_refused(string kind, string unit, HttpStatusCode status, string error)
    {
        var server = await fixture.ServerAsync(StoreKind.Sqlite);
        var player = await server.GuestAsync();
        using var response = await server.GetAsync(AdRoutes.CreativeFor(kind, unit), player.SessionTicket);
        Assert.Equal(error, (await TestServer.ReadError(response, status)).Error);
    }

    [Fact]
    public async Task A_malformed_or_unknown_token_credits_nothing()
    {
        var server = await fixture.ServerAsync(StoreKind.Sqlite);
        var player = await PlayerWithCoinsAsync(server, "10");
        using (var malformed = await RedeemAsync(server, player, "x'; DROP TABLE accounts; --"))
        {
            Assert.Equal(AccountErrors.InvalidRequest, (await TestServer.ReadError(malformed, HttpStatusCode.BadRequest)).Error);
        }
        // Unlike the token above, this one has an accepted form, so it gets as far as the lookup
        // and is answered as not found instead of invalid.
        using (var unknown = await RedeemAsync(server, player, new string('A', 22)))
        {
            Assert.Equal(AdErrors.ViewNotFound, (await TestServer.ReadError(unknown, HttpStatusCode.NotFound)).Error);
        }
        Assert.Equal("10", await StoredCoinsAsync(server, player));
    }

    private static async Task<AdCreative> CreativeAsync(TestServer server, LoginResponse player, string kind)
    {
        using var response = await server.GetAsync(AdRoutes.CreativeFor(kind, Unit), player.SessionTicket);
        return await ReadAsync(response, AdsJson.Default.AdCreative);
    }

    private static async Task<T> ReadAsync<T>(HttpResponseMessage response, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type)
    {
        // The message is built even when the check passes, so the body is read here each time.
        // ReadAsStringAsync buffers the content, which is why it can be read again as JSON below.
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
        return (await response.Content.ReadFromJsonAsync(type))!;
    }

    /// <summary>
    /// The caller owns the response and must dispose it.
    /// </summary>
    private static Task<HttpResponseMessage> RedeemAsync(TestServer server, LoginResponse player, string token) =>
        server.SendAsync(HttpMethod.Post, AdRoutes.Rewards, JsonContent.Create(new RedeemRewardRequest(token), AdsJson.Default.RedeemRewardRequest), player.SessionTicket);

    /// <summary>
    /// Sets the balance through the user data route with the player's own ticket. Coins travel as
    /// text, which is why balances are compared as strings here and as numbers in redemption
    /// answers.
    /// </summary>
    internal static async Task<LoginResponse> PlayerWithCoinsAsync(TestServer server, string coins)
    {
        var player = await server.GuestAsync();
        using var written = await server.PutAsync(AccountRoutes.UserData(player.AccountId),
            new UpdateUserDataRequest(new Dictionary<string, string> { ["Coins"] = coins }), player.SessionTicket);
        Assert.Equal(HttpStatusCode.OK, written.StatusCode);
        return player;
    }

    /// <summary>
    /// Reads the balance back through the API; null means that the account has no Coins entry.
    /// </summary>
    internal static async Task<string?> StoredCoinsAsync(TestServer server, LoginResponse player)
    {
        using var response = await server.GetAsync(AccountRoutes.UserData(player.AccountId), player.SessionTicket);
        return (await TestServer.Read<UserDataResponse>(response)).Data.GetValueOrDefault("Coins")?.Value;
    }
}
