using System.Net;
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Engine.UI;
using Tamblor.Game.Match;
using Tamblor.Game.Screens.Game;
using Tamblor.Protocol.Accounts;

namespace Tamblor.EndToEnd.Tests.Sharing;

/// <summary>
/// The board screen's Facebook share against the stand-in: the player posts or cancels on the share page, and only
/// a post the game may not see pays the 50 coins, once per match.
/// </summary>
[Collection(ServerCollection.Name)]
public sealed class FacebookShareTests(ServerFixture servers)
{
    [Fact]
    public async Task A_share_pays_50_coins_once_per_match_and_only_when_no_post_id_comes_back()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var client = GameClient.Start(server.BaseAddress);
        client.WaitUntil(() => client.IsShown(LoginPaths.LoginScreen), "the login screen");
        client.Tap(LoginPaths.FacebookButton);
        client.FacebookDialogLogin($"sharer{Guid.NewGuid():N}@example.com", "social123", "Sam Sharer");
        client.WaitForMenu(r => r.GetPlayerName() == "Sam Sharer", "the Facebook account's menu");
        var match = OpenComputerMatch(client);
        // Taken before any share, so the amounts in the table are running totals over this
        // balance, not the pay of a single share. The last row still says 50 because the second
        // hidden post adds nothing.
        var coins = client.Record.GetCoins();

        (string Decision, bool ShowPost, string Line, int Coins)[] answers =
        [
            ("cancel", false, GameGUIController.FacebookNotSharedText, 0),
            ("post", true, GameGUIController.FacebookSharedText, 0),
            ("post", false, "Shared on Facebook: +50 coins", 50),
            ("post", false, GameGUIController.FacebookSharedText, 50),
        ];
        // The order matters: the cancelled share and the visible post come first, which shows that
        // neither uses up the match's reward. Neighbouring rows expect different texts, so a label
        // left from the previous share cannot satisfy the wait.
        foreach (var (decision, showPost, line, paid) in answers)
        {
            Assert.Equal(HttpStatusCode.OK, await ShareAndAnswerAsync(client, server, match, decision, showPost));
            client.WaitUntil(() => match.facebookShareText!.Content == line, $"the share answered with {decision}");
            Assert.Equal(coins + paid, client.Record.GetCoins());
        }
        // Only the first row cancels, so exactly one such log line may exist after four shares.
        Assert.Single(client.Host.LogLines, l => l.Message == "ShareLink Error: cancelled");
    }

    [Fact]
    public async Task A_guest_has_no_Facebook_share()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var client = GameClient.Start(server.BaseAddress);
        client.SignInAsGuest();
        var match = OpenComputerMatch(client);
        var opened = client.Host.UrlsOpened.Count;

        // Calls the share directly instead of tapping a button, then steps the loop once so that a
        // page opened on the next frame would be counted.
        client.Run(match.FacebookShare);
        client.Host.Step();

        Assert.False(client.Run(() => match.CanShareOnFacebook));
        Assert.Equal(opened, client.Host.UrlsOpened.Count);
    }

    private static GameGUIController OpenComputerMatch(GameClient client)
    {
        client.Tap("MenuCanvas/GameKinds/ComputerButton");
        client.Tap("MenuCanvas/GameConfigurationScreen/Play");
        client.WaitUntil(() => client.Game.FindRoot(GameSceneBuilder.CanvasName)?.GetComponent<GameGUIController>() is { AllPlayersReady: true }, "the board");
        return client.Run(() => client.Game.FindRoot(GameSceneBuilder.CanvasName)!.GetComponent<GameGUIController>()!);
    }

    /// <summary>Shares, waits for the page to open in the browser and answers it there as the player would.</summary>
    private static async Task<HttpStatusCode> ShareAndAnswerAsync(GameClient client, TestServer server, GameGUIController match, string decision, bool showPost)
    {
        var opened = client.Host.UrlsOpened.Count;
        client.Run(match.FacebookShare);
        client.WaitUntil(() => client.Host.UrlsOpened.Count > opened, "the share page");
        // The share is still unanswered here, and the button must stay disabled until it is.
        Assert.False(client.Run(() => match.facebookShareButton!.Interactable));
        var page = new Uri(client.Host.UrlsOpened[^1]);
        Assert.Equal(SocialStandInRoutes.SharePage, page.AbsolutePath);
        using (var shown = await server.Http.GetAsync(page))
        {
            // The apostrophe is matched in its HTML-encoded form because the raw page source is
            // read.
            Assert.Contains("I&#x27;m playing Tamblor!", await shown.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
        var fields = new Dictionary<string, string>
        {
            [SocialStandInRoutes.ShareParameter] = System.Web.HttpUtility.ParseQueryString(page.Query)[SocialStandInRoutes.ShareParameter]!,
            ["decision"] = decision,
        };
        // An HTML form leaves an unticked box out of the request, so a hidden post is expressed by
        // omitting the field, not by sending another value.
        if (showPost)
        {
            fields["show_post"] = "on";
        }
        using var answered = await server.Http.PostAsync(SocialStandInRoutes.SharePage, new FormUrlEncodedContent(fields));
        return answered.StatusCode;
    }
}
