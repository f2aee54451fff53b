/*
 * Tests buying coin packs from the click in the game to the balance on the server. A click makes
 * the game open a confirmation page, whose address the test host records; ConfirmAsync or
 * DecideAsync then posts the page's form in the browser's place. The outcome is checked in the
 * game's coins, in the coins stored on the server, and in the list of pending purchases, which is
 * empty once the game has finished with them. StartSignedIn and StartAgain return only when the
 * purchase service is ready, so tests may click straight away.
 */
using System.Net;
using System.Net.Http.Json;
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Platform;
using Tamblor.Game.Platform.Purchasing;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Screens.Store;
using Tamblor.Game.Store;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Store;

namespace Tamblor.EndToEnd.Tests.Store;

/// <summary>
/// Adds a pack that the server sells but the game does not know. Having its own fixture keeps that
/// extra product away from tests that use the plain ServerFixture.
/// </summary>
public sealed class StoreServerFixture : ServerFixture
{
    public const string NewerPack = "pool_1000000_coins";

    /// <summary>
    /// Starts from a copy of the default settings, so the shared defaults are not changed by the
    /// added keys.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>(DefaultSettings)
    {
        [$"Store:ExtraProducts:{NewerPack}:Coins"] = "1000000",
        [$"Store:ExtraProducts:{NewerPack}:Price"] = "$49.99",
    };
}

public sealed class CoinPackTests(StoreServerFixture servers) : IClassFixture<StoreServerFixture>
{
    /// <summary>
    /// The balance of a new guest, and the base of the expected sums: 5000 plus a pack of 5000
    /// gives 10000.
    /// </summary>
    private const int GuestCoins = 5000;

    /// <summary>
    /// Pairs of button number and coins. Button 5 adds 200000, so the expected balance is 205000.
    /// </summary>
    public static TheoryData<int, int> Buttons => new() { { 1, 5000 }, { 5, 200000 } };

    [Theory, MemberData(nameof(Buttons))]
    public async Task A_pack_confirmed_in_the_browser_credits_its_coins_on_the_server_and_in_the_game(int button, int coins)
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var client = StartSignedIn(server);

        client.Run(() =>
        {
            // Buttons 0 and 6 stand for no pack. The check below for a single opened address shows
            // that neither of them started a purchase.
            GameManager.Instance.IAPControl!.OnPurchaseClicked(0);
            GameManager.Instance.IAPControl!.OnPurchaseClicked(6);
            GameManager.Instance.IAPControl!.OnPurchaseClicked(button);
        });
        var page = WaitForConfirmationPage(client);
        await ConfirmAsync(server, page);

        client.WaitUntil(() => GameManager.Instance.myPlayerData.GetCoins() == GuestCoins + coins, "the coins in the game");
        Assert.Single(client.Host.UrlsOpened);
        // The game's own number could be right without the server knowing, so the stored one is
        // read as well.
        Assert.Equal(GuestCoins + coins, await StoredCoinsAsync(server, client));
        Assert.Empty(await PendingAsync(server, client));
    }

    [Fact]
    public async Task A_pack_bought_on_the_store_screen_turns_its_ring_until_the_browser_answers_and_then_shows_the_new_balance()
    {
        const string page = "MenuCanvas/" + StoreScreenBuilder.RootName + "/CoinsPage";
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var client = StartSignedIn(server);
        client.Tap("MenuCanvas/TopBar/Coins");
        client.Host.StepFrames(2);
        Assert.Equal("$0.99", client.Label(page + "/Pack1/BuyButton/Label"));

        client.Tap(page + "/Pack1/BuyButton");
        var confirmation = WaitForConfirmationPage(client);
        // The busy state has to be checked before ConfirmAsync, because the answer ends it.
        client.Host.StepFrames(2);
        Assert.True(client.IsShown(page + "/Pack1/BuyButton/" + ButtonBusy.ProgressName));
        Assert.False(client.IsShown(page + "/Pack1/BuyButton/Label"));
        // While one pack waits for its answer, the other's buy button is locked; it must be usable
        // again at the end.
        Assert.False(client.Run(() => client.Find(page + "/Pack2/BuyButton").GetComponent<Button>()!.Interactable));
        Assert.Equal(CoinPackStatus.Waiting, client.Label(page + "/Status"));
        await ConfirmAsync(server, confirmation);

        // 5000 from the start plus 5000 from the pack, shown with a space between the thousands.
        client.WaitUntil(() => client.Label("MenuCanvas/" + StoreScreenBuilder.RootName + "/Header/Coins/CoinsTextShop") == "10 000", "the store's coin label");
        // Waited for on its own, since the status line need not change in the same frame as the
        // balance.
        client.WaitUntil(() => client.Label(page + "/Status") == "+5 000 coins added", "the purchase's outcome");
        Assert.False(client.IsShown(page + "/Pack1/BuyButton/" + ButtonBusy.ProgressName));
        Assert.True(client.Run(() => client.Find(page + "/Pack2/BuyButton").GetComponent<Button>()!.Interactable));
        Assert.Equal(GuestCoins + 5000, await StoredCoinsAsync(server, client));
    }

    [Fact]
    public async Task A_purchase_confirmed_after_the_game_stopped_is_credited_once_on_the_next_start()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        // The same folder for the three starts keeps the same account signed in, so they share one
        // balance and one purchase.
        var folder = Directory.CreateTempSubdirectory("tamblor-e2e-store-").FullName;
        try
        {
            string page;
            // The block ends the first game before the purchase is confirmed, so no running game
            // can credit it.
            using (var first = StartSignedIn(server, folder))
            {
                first.Run(() => GameManager.Instance.IAPControl!.OnPurchaseClicked(1));
                page = WaitForConfirmationPage(first);
            }
            await ConfirmAsync(server, page);

            using (var second = StartAgain(server, folder))
            {
                second.WaitUntil(() => GameManager.Instance.myPlayerData.GetCoins() == GuestCoins + 5000, "the pack credited at start");
                Assert.Equal(GuestCoins + 5000, await StoredCoinsAsync(server, second));
                Assert.Empty(await PendingAsync(server, second));
            }

            // A third start would reveal a second credit: the balance must stay at 10000, and the
            // log must hold no credit line for the pack.
            using var third = StartAgain(server, folder);
            Assert.Equal(GuestCoins + 5000, third.Record.GetCoins());
            Assert.DoesNotContain(third.Host.LogLines, l => l.Message.StartsWith("IAP pool_5000_coins credited", StringComparison.Ordinal));
            Assert.Equal(GuestCoins + 5000, await StoredCoinsAsync(server, third));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_product_this_game_does_not_sell_is_consumed_and_credits_nothing()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        var folder = Directory.CreateTempSubdirectory("tamblor-e2e-store-").FullName;
        try
        {
            // The game has no button for this pack, so the purchase is started over HTTP with the
            // session of the signed-in game.
            using (var first = StartSignedIn(server, folder))
            {
                // Bought where the newer pack is sold, say a newer version of the game.
                using var started = await SendAsync(server, first, HttpMethod.Post, StoreRoutes.Purchases,
                    JsonContent.Create(new StartPurchaseRequest(StoreServerFixture.NewerPack), StoreJson.Default.StartPurchaseRequest));
                await ConfirmAsync(server, (await started.Content.ReadFromJsonAsync(StoreJson.Default.StartPurchaseResponse))!.ConfirmAddress);
                // Confirmed but still pending, which leaves it for the next start to deal with.
                Assert.Single(await PendingAsync(server, first));
            }

            using var second = StartAgain(server, folder);
            // The log line marks the point where the game has handled the unknown pack; reading
            // the pending list or the balance sooner would prove nothing.
            second.WaitUntil(() => second.Host.LogLines.Any(l => l.Message.Contains("is not sold by this game", StringComparison.Ordinal)), "the unknown pack consumed");
            Assert.Empty(await PendingAsync(server, second));
            Assert.Equal(GuestCoins, second.Record.GetCoins());
            Assert.Equal(GuestCoins, await StoredCoinsAsync(server, second));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_purchase_cancelled_in_the_browser_fails_and_credits_nothing()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var client = StartSignedIn(server);
        client.Tap("MenuCanvas/TopBar/Coins");

        client.Run(() => GameManager.Instance.IAPControl!.OnPurchaseClicked(3));
        var page = WaitForConfirmationPage(client);
        // The server answers a cancelled purchase with OK as well; that it failed shows only in
        // the game's log and status line.
        using (var cancelled = await DecideAsync(server, page, "cancel"))
        {
            Assert.Equal(HttpStatusCode.OK, cancelled.StatusCode);
        }

        client.WaitUntil(() => client.Host.LogLines.Any(l => l.Message == "IAP purchase FAILED!! UserCancelled"), "the failed purchase");
        client.WaitUntil(() => client.Label("MenuCanvas/" + StoreScreenBuilder.RootName + "/CoinsPage/Status") == CoinPackStatus.Cancelled, "the store's cancelled line");
        Assert.Equal(GuestCoins, client.Record.GetCoins());
        Assert.Equal(GuestCoins, await StoredCoinsAsync(server, client));
    }

    [Fact]
    public async Task Signing_in_to_another_account_finishes_that_accounts_pending_purchase()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        var email = $"buyer-{Guid.NewGuid():N}@example.com";
        using var api = new AccountApi(server.BaseAddress);
        // The buyer exists only on the server at first, so the purchase is made and confirmed
        // without any game running for that account.
        var buyer = await api.RegisterAsync(email, "secret1");
        using (var started = await server.SendAsync(HttpMethod.Post, StoreRoutes.Purchases,
            JsonContent.Create(new StartPurchaseRequest("pool_10000_coins"), StoreJson.Default.StartPurchaseRequest), buyer.SessionTicket))
        {
            await ConfirmAsync(server, (await started.Content.ReadFromJsonAsync(StoreJson.Default.StartPurchaseResponse))!.ConfirmAddress);
        }
        // Starts as a guest, so the store is already running under another account when the buyer
        // signs in.
        using var client = StartSignedIn(server);

        client.SignOut();
        client.WaitUntil(() => client.IsShown(LoginPaths.LoginScreen), "the login screen after signing out");
        client.Tap(LoginPaths.EmailButton);
        client.TypeInto(LoginPaths.LoginEmail, email);
        client.TypeInto(LoginPaths.LoginPassword, "secret1");
        client.Tap(LoginPaths.SignIn);
        client.WaitForMenu(what: "the buyer's menu");

        // The buyer's 5000 plus the pack of 10000 gives 15000.
        client.WaitUntil(() => GameManager.Instance.myPlayerData.GetCoins() == GuestCoins + 10000, "the buyer's pack credited");
        // Makes sure that the coins went to the buyer and not to the guest who was signed in
        // before.
        Assert.Equal(buyer.AccountId, client.PlayFabId);
        Assert.Equal(GuestCoins + 10000, await StoredCoinsAsync(server, client));
        Assert.Empty(await PendingAsync(server, client));
    }

    [Fact]
    public async Task Without_a_ready_purchase_service_the_buttons_do_nothing()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        // Signs in by hand instead of through StartSignedIn, which would wait for a success line
        // that cannot appear without a purchase service.
        using var client = GameClient.Start(server.BaseAddress, installed: _ => PurchaseServices.Current = null);
        client.SignInAsGuest();
        client.WaitUntil(() => client.Host.LogLines.Any(l => l.Message.StartsWith("IAP Initizalization FAILED!! ", StringComparison.Ordinal)), "the failed start");

        client.Run(() => GameManager.Instance.IAPControl!.OnPurchaseClicked(1));

        // No controller, no opened page and no pending purchase together show that the click
        // reached neither the browser nor the server.
        Assert.Null(client.Run(() => GameManager.Instance.IAPControl!.controller));
        Assert.Empty(client.Host.UrlsOpened);
        Assert.Empty(await PendingAsync(server, client));
    }

    /// <summary>
    /// For a new guest. Pass a folder when the same account has to be started again later.
    /// </summary>
    private static GameClient StartSignedIn(TestServer server, string? folder = null)
    {
        var client = GameClient.Start(server.BaseAddress, folder);
        client.SignInAsGuest();
        WaitForStore(client);
        return client;
    }

    /// <summary>
    /// Expects the folder of an earlier signed-in start: it waits for the menu without signing in,
    /// so a fresh folder would leave it at the login screen.
    /// </summary>
    private static GameClient StartAgain(TestServer server, string folder)
    {
        var client = GameClient.Start(server.BaseAddress, folder);
        client.WaitForMenu();
        WaitForStore(client);
        return client;
    }

    /// <summary>
    /// Compares the whole message, so the text must match the game's log line exactly, spelling
    /// included.
    /// </summary>
    private static void WaitForStore(GameClient client) =>
        client.WaitUntil(() => client.Host.LogLines.Any(l => l.Message == "IAP Initizalization complete!!"), "the purchase service");

    /// <summary>
    /// Meant for a client's first purchase: any address already recorded satisfies the wait, so a
    /// second call could return the earlier page.
    /// </summary>
    private static string WaitForConfirmationPage(GameClient client)
    {
        client.WaitUntil(() => client.Host.UrlsOpened.Count > 0, "the confirmation page");
        var page = client.Host.UrlsOpened[^1];
        // Checks the page's path and that it carries a purchase parameter, which DecideAsync later
        // reads from this address.
        Assert.StartsWith(new Uri(client.Host.UrlsOpened[0]).GetLeftPart(UriPartial.Authority) + StoreRoutes.ConfirmPage + "?purchase=", page, StringComparison.Ordinal);
        return page;
    }

    private static async Task ConfirmAsync(TestServer server, string page)
    {
        using var confirmed = await DecideAsync(server, page, "confirm");
        Assert.Equal(HttpStatusCode.OK, confirmed.StatusCode);
    }

    // As the page's form posts it.
    private static Task<HttpResponseMessage> DecideAsync(TestServer server, string page, string decision) =>
        server.Http.PostAsync(StoreRoutes.ConfirmPage, new FormUrlEncodedContent(
            [new(StoreRoutes.PurchaseParameter, System.Web.HttpUtility.ParseQueryString(new Uri(page).Query)[StoreRoutes.PurchaseParameter]!), new("decision", decision)]));

    /// <summary>
    /// Sends a request as the player signed in to the game. The ticket is read inside client.Run,
    /// and the cast is needed because the code takes SessionTicket from HttpAccountService.
    /// </summary>
    private static Task<HttpResponseMessage> SendAsync(TestServer server, GameClient client, HttpMethod method, string path, HttpContent? content = null) =>
        server.SendAsync(method, path, content, client.Run(() => ((HttpAccountService)AccountServices.Current!).SessionTicket)!);

    /// <summary>
    /// Reads the balance from the server's user data, where it is kept as text, and parses it
    /// independently of the machine's culture. A missing "Coins" entry throws and fails the test.
    /// </summary>
    private static async Task<int> StoredCoinsAsync(TestServer server, GameClient client)
    {
        using var response = await SendAsync(server, client, HttpMethod.Get, AccountRoutes.UserData(client.PlayFabId));
        var data = (await response.Content.ReadFromJsonAsync(AccountsJson.Default.UserDataResponse))!.Data;
        return int.Parse(data["Coins"].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The purchases the server still holds for this account; a confirmed one stays here until a
    /// game has consumed it.
    /// </summary>
    private static async Task<IReadOnlyList<PurchaseReceipt>> PendingAsync(TestServer server, GameClient client)
    {
        using var response = await SendAsync(server, client, HttpMethod.Get, StoreRoutes.Pending);
        return (await response.Content.ReadFromJsonAsync(StoreJson.Default.PendingPurchasesResponse))!.Purchases;
    }
}
