/*
 * Plays one continuous session against a local server: sign in, watch a rewarded video, collect
 * its coins, enter a match and leave it again past an interstitial. Each stage starts from the
 * state the last one left, so the steps cannot be reordered. Waits are counted in frames with an
 * upper limit, and running out of frames fails the test with its message. Adverts are found by
 * their path under the overlay, so a null lookup means that none is up.
 */
using Tamblor.Desktop.Hosting;
using Tamblor.Desktop.Tests.Match;
using Tamblor.Desktop.Tests.Window;
using Tamblor.Game.Account;
using Tamblor.Game.Ads;
using Tamblor.Game.Platform.Ads;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Ads;
using Tamblor.Game.Screens.Menu;

namespace Tamblor.Desktop.Tests.Ads;

/// <summary>
/// The adverts in a real window, reached as a player reaches them: the menu's free coins and a rewarded video
/// watched to its reward, then the interstitial that covers the way back from a match, closed once it allows.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AdvertWindowTests(LocalServer server) : IClassFixture<LocalServer>
{
    /// <summary>
    /// Root of the paths by which both kinds of advert are looked up.
    /// </summary>
    private const string Overlay = AdOverlay.ObjectName;

    [WindowFact]
    public void A_watched_video_pays_its_coins_and_leaving_a_match_shows_an_interstitial_that_closes_after_its_wait()
    {
        WindowSession.Run(new WindowSettings(), session =>
        {
            var driver = new MatchWindowDriver(session, server.Address);
            // The advert services are installed before signing in, because the first wait
            // afterwards expects both kinds of advert to load.
            driver.Run(() => AdServices.Install(driver.Game, server.Address));
            driver.SignInAsGuest();
            // Both adverts must be loaded before the menu is used, or the click on the watch
            // button would have no video to start.
            Assert.True(session.FramesUntil(() => AdsManager.instance is { interstitial: { } i, rewardBasedVideo: { } v } && i.IsLoaded() && v.IsLoaded(), 600), "The adverts did not load.");
            session.Frames(30);
            session.Capture("menu");

            driver.ClickPath("MenuCanvas/" + FreeCoinsButtonBuilder.RootName);
            session.Frames(30);
            session.Capture("free-coins");
            Assert.Equal("1 Video = 250 Coins", driver.Run(() => Label("MenuCanvas/DailyRewardWindow/Card/Video/RewardDialogText")));
            driver.ClickPath("MenuCanvas/DailyRewardWindow/Card/Video/WatchButton");
            Assert.True(session.FramesUntil(() => driver.Game.FindPath($"{Overlay}/{RewardedVideoView.RootName}") is not null, 60), "The video did not start.");
            session.Frames(30);
            session.Capture("rewarded-video");
            // The video runs on the frames' clock, which a busy machine stretches: nothing is paid in any frame before its reward shows.
            var paidEarly = false;
            Assert.True(session.FramesUntil(() =>
            {
                var rewarded = driver.Game.FindPath($"{Overlay}/{RewardedVideoView.RootName}/Reward")?.ActiveSelf == true;
                // Once set, the flag stays set, so a single early payment is remembered even if
                // later frames look right. The guest is expected to hold 5000 coins until the
                // reward shows.
                paidEarly |= !rewarded && GameManager.Instance.myPlayerData.GetCoins() != 5000;
                return rewarded;
            }, 60 * 20), "The video did not reach its reward.");
            Assert.False(paidEarly, "The coins were paid before the video's reward showed.");
            session.Frames(20);
            session.Capture("rewarded-video-reward");
            driver.ClickPath($"{Overlay}/{RewardedVideoView.RootName}/Reward/Collect");
            // The balance is read only after the ledger has nothing pending, so the sum below is
            // one that the server has confirmed.
            Assert.True(session.FramesUntil(() => CoinLedger.Current!.Pending.Count == 0, 600), "The server did not confirm the video's coins.");
            // The 5000 coins from before plus the 250 promised on the button's label.
            Assert.Equal(5250, driver.Run(() => GameManager.Instance.myPlayerData.GetCoins()));

            driver.OpenComputerMatch(2, "Classic", raises: 0);
            // A request during the match must show nothing, which the null lookup ten frames later
            // proves.
            driver.Run(() => AdsManager.instance!.ShowInterstitial());
            session.Frames(10);
            Assert.Null(driver.Run(() => driver.Game.FindPath($"{Overlay}/{InterstitialView.RootName}")));
            // An interstitial has to be ready before the match is left, otherwise its absence in
            // the menu would say nothing about the leaving itself.
            Assert.True(session.FramesUntil(() => AdsManager.instance!.interstitial!.IsLoaded(), 600), "No interstitial loaded during the match.");

            driver.Run(() => driver.Match.LeaveGame(false));
            Assert.True(session.FramesUntil(() => driver.Game.Scenes.ActiveScene == PlayFabManager.MenuScene, 300), "The menu did not open after leaving.");
            var view = $"{Overlay}/{InterstitialView.RootName}";
            Assert.NotNull(driver.Run(() => driver.Game.FindPath(view)));
            // The close control exists from the start but is inactive, hence the check of
            // ActiveSelf and not of null.
            Assert.False(driver.Run(() => driver.Game.FindPath(view + "/Close")!.ActiveSelf), "The interstitial could be closed at once.");
            session.Frames(30);
            session.Capture("interstitial");
            // The limit is 480 frames; the control must turn active within them, and only then is
            // it clicked.
            Assert.True(session.FramesUntil(() => driver.Game.FindPath(view + "/Close")?.ActiveSelf == true, 60 * 8), "The close control never came.");
            session.Frames(10);
            session.Capture("interstitial-closable");
            driver.ClickPath(view + "/Close");
            session.Frames(5);
            Assert.Null(driver.Run(() => driver.Game.FindPath(view)));
        });
    }

    private static string Label(string path) => Tamblor.Engine.GameInstance.Require().FindPath(path)!.GetComponent<Tamblor.Engine.UI.Text>()!.Content;
}
