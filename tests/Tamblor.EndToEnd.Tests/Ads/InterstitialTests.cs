/*
 * Follows one interstitial ad through a signed-in client: held back while a match is open, shown
 * once the match flag is cleared, then dismissed with the back key. The steps build on each other,
 * since the ad kept from the first part is the one the later parts wait for and close. Game state
 * is read and changed inside client.Run, and WaitUntil covers whatever needs time to load.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Game.Ads;
using Tamblor.Game.Platform.Ads;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Ads;
using Tamblor.Game.Shell;

namespace Tamblor.EndToEnd.Tests.Ads;

[Collection(ServerCollection.Name)]
public sealed class InterstitialTests(ServerFixture servers)
{
    private const string View = AdOverlay.ObjectName + "/" + InterstitialView.RootName;

    [Fact]
    public async Task An_interstitial_never_shows_while_a_match_is_open_and_the_back_key_closes_it_only_once_it_may()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var client = GameClient.Start(server.BaseAddress, installed: game => AdServices.Install(game, server.BaseAddress));
        client.SignInAsGuest();
        client.WaitUntil(() => AdsManager.instance?.interstitial?.IsLoaded() == true, "an interstitial to load");

        client.Run(() =>
        {
            GameManager.Instance.gameSceneStarted = true;
            AdsManager.instance!.ShowInterstitial();
        });
        Assert.Null(client.Run(() => client.Game.FindPath(View)));
        // Either state passes: the refused ad may still be loaded, or a load may be under way.
        // That is why readiness is awaited again before the next show.
        Assert.True(client.Run(() => AdsManager.instance!.interstitial!.IsLoaded() || AdsManager.instance.interstitial.IsLoading), "the interstitial kept for later was lost");

        client.Run(() => GameManager.Instance.gameSceneStarted = false);
        client.WaitUntil(() => AdsManager.instance!.interstitial!.IsLoaded(), "the interstitial to be ready again");
        client.Run(() => AdsManager.instance!.ShowInterstitial());
        Assert.NotNull(client.Run(() => client.Game.FindPath(View)));

        // Both presses come before the close control is awaited. They must neither remove the view
        // nor use up its single entry on the back stack, or the later press would have nothing to
        // close.
        client.Run(() => BackButtonManager.Instance.BackButtonPressed());
        client.Run(() => BackButtonManager.Instance.BackButtonPressed());
        Assert.NotNull(client.Run(() => client.Game.FindPath(View)));
        Assert.Single(client.Run(() => BackButtonManager.Instance.backButton.ToList()), e => e.obj.Name == InterstitialView.RootName);
        client.WaitUntil(() => client.Game.FindPath(View + "/Close")?.ActiveSelf == true, "the close control");
        client.Run(() => BackButtonManager.Instance.BackButtonPressed());
        client.Host.Step();
        Assert.Null(client.Run(() => client.Game.FindPath(View)));
        Assert.Empty(client.Run(() => BackButtonManager.Instance.backButton.ToList()));
    }
}
