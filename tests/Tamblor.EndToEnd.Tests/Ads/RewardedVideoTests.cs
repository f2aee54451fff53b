/*
 * Checks that a rewarded video pays 250 coins exactly once and that a double press opens a single
 * video. The first test interferes twice, by handing the same reward over again and by cutting the
 * network at a chosen point, then compares the client's balance with the one the server stored. A
 * server fixture with its own video length setting is shared by the tests.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Game.Account;
using Tamblor.Game.Ads;
using Tamblor.Game.Platform;
using Tamblor.Game.Platform.Ads;
using Tamblor.Protocol.Ads;

namespace Tamblor.EndToEnd.Tests.Ads;

public sealed class ShortVideoServer : ServerFixture
{
    /// <summary>
    /// Copies the defaults and then sets one key. The indexer form replaces a value the defaults
    /// already hold, where an Add would throw.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>(DefaultSettings)
    {
        ["Ads:VideoSeconds"] = "1",
    };
}

public sealed class RewardedVideoTests(ShortVideoServer servers) : IClassFixture<ShortVideoServer>
{
    [Theory]
    [InlineData(CutPoint.None)]
    [InlineData(CutPoint.BeforeDelivery)]
    [InlineData(CutPoint.AfterDelivery)]
    public async Task A_watched_video_credits_250_once_when_its_reward_arrives_twice_or_its_redemption_is_cut_off(CutPoint point)
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        var network = new CuttableNetwork(AdRoutes.Rewards);
        // The cast needs the HTTP account service to be current already when this callback runs,
        // because the ad service is built on top of it.
        using var client = GameClient.Start(server.BaseAddress, installed: game =>
            AdServices.Current = new HttpAdService(server.BaseAddress, (HttpAccountService)AccountServices.Current!, game.Log, network));
        client.SignInAsGuest();
        client.WaitUntil(() => AdsManager.instance?.rewardBasedVideo?.IsLoaded() == true, "a rewarded video to load");

        Reward? reward = null;
        network.Cut = point;
        client.Run(() =>
        {
            AdsManager.instance!.rewardBasedVideo!.OnAdRewarded += (_, r) => reward = r;
            AdsManager.instance.ShowVideo();
        });
        // Showing the video pays nothing by itself; the balance moves only when the reward event
        // arrives.
        Assert.Equal(5000, client.Record.GetCoins());
        client.WaitUntil(() => reward is not null, "the video's reward");
        Assert.Equal(5250, client.Record.GetCoins());
        // Delivers the same reward object a second time. A second credit would make the balance
        // 5500.
        client.Run(() => AdsManager.instance!.HandleRewardBasedVideoRewarded(AdsManager.instance.rewardBasedVideo!, reward!));
        Assert.Equal(5250, client.Record.GetCoins());

        if (point != CutPoint.None)
        {
            // The network is restored only after at least one call was really cut; otherwise the
            // case could pass without testing an interruption.
            client.WaitUntil(() => network.CutCalls >= 1, "the redemption to be cut off");
            network.Cut = CutPoint.None;
        }
        // An empty pending list means the redemption got through after the cut, and the local
        // balance must not move again when it does.
        client.WaitUntil(() => CoinLedger.Current!.Pending.Count == 0, "the server to confirm the reward", seconds: 60);
        Assert.Equal(5250, client.Record.GetCoins());
        using var api = new AccountApi(server.BaseAddress);
        // Logging in separately with the client's installation id reads the balance the server
        // holds, so a double credit there would show even if the client displayed 5250.
        var login = await api.LoginWithCustomIdAsync(client.Preference(LoggedTypes.InstallationIdKey));
        Assert.Equal("5250", (await api.DataAsync(login.SessionTicket, login.AccountId))["Coins"]);
    }

    [Fact]
    public async Task Pressing_the_video_control_twice_plays_one_video_and_only_asks_for_the_next()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var client = GameClient.Start(server.BaseAddress, installed: game => AdServices.Install(game, server.BaseAddress));
        client.SignInAsGuest();
        client.WaitUntil(() => AdsManager.instance?.rewardBasedVideo?.IsLoaded() == true, "a rewarded video to load");
        var shown = client.Run(() =>
        {
            var ads = AdsManager.instance!;
            // Both calls run in one client.Run with no frame stepped between them, so the second
            // press meets the first video still open.
            ads.ShowVideo();
            ads.ShowVideo();
            return client.Game.FindRoot("AdOverlay")!.Children.Count(c => !c.IsDestroyed && c.Name == "RewardedVideo");
        });
        Assert.Equal(1, shown);
        Assert.True(client.Run(() => AdsManager.instance!.rewardBasedVideo!.IsLoading), "the next video was not asked for");
    }
}
