/*
 * Exercises the coin store as a player meets it: start a purchase, decide it on the confirmation
 * page, read the signed receipt from its status, and consume the receipt to credit the stored
 * coins. A purchase goes from awaiting to confirmed to consumed, or from awaiting to cancelled,
 * and the tests check that repeated, late, forged or simultaneous calls neither reopen it nor
 * credit it twice. Balances are kept as text under the Coins key of the player's user data, which
 * the helpers write and read through the account routes. Tests create their own guests, so they
 * can share the fixture's servers.
 */
using System.Net;
using System.Net.Http.Json;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Store;

namespace Tamblor.Server.Tests.Store;

/// <summary>
/// Adds to the default settings a price for one pack and a whole extra pack with its coin count;
/// the product list test expects both.
/// </summary>
public sealed class StoreFixture : ServerFixture
{
    /// <summary>
    /// The defaults are copied first and the entries below are set by index, so a key that is
    /// already there is replaced instead of throwing. The initializer runs before the base
    /// constructor, so the values are in place even if that constructor reads them.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>(DefaultSettings)
    {
        ["Store:Prices:pool_200000_coins"] = "EUR 17.99",
        ["Store:ExtraProducts:pool_1000000_coins:Coins"] = "1000000",
        ["Store:ExtraProducts:pool_1000000_coins:Price"] = "EUR 49.99",
    };
}

public sealed class PurchaseTests(StoreFixture fixture) : IClassFixture<StoreFixture>
{
    /// <summary>
    /// Follows one purchase through its whole life. The balance may change once, from 5000 to
    /// 205000, and neither a replayed receipt nor a second confirmation may move it again.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task A_confirmed_purchase_credits_the_stored_record_once_and_is_pending_until_consumed(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await PlayerWithCoinsAsync(server, "5000");

        var started = await StartAsync(server, player, "pool_200000_coins");
        // No ticket is passed here: the address returned by the start call is enough to open the
        // page. The page must carry the purchase id in the form field that DecideAsync posts back.
        using (var page = await server.Http.GetAsync(started.ConfirmAddress))
        {
            var html = await page.Content.ReadAsStringAsync();
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
            Assert.Contains("200 000 coins", html, StringComparison.Ordinal);
            Assert.Contains("EUR 17.99", html, StringComparison.Ordinal);
            Assert.Contains("value=\"confirm\"", html, StringComparison.Ordinal);
            Assert.Contains("value=\"cancel\"", html, StringComparison.Ordinal);
            Assert.Contains($"name=\"purchase\" value=\"{started.PurchaseId}\"", html, StringComparison.Ordinal);
        }
        // Opening the page decides nothing, and a purchase still awaiting its decision is not
        // listed as pending.
        Assert.Equal(PurchaseStates.Awaiting, (await StatusAsync(server, player, started.PurchaseId)).State);
        Assert.Empty((await PendingAsync(server, player)).Purchases);

        using (var confirmed = await DecideAsync(server, started, "confirm"))
        {
            Assert.Equal(HttpStatusCode.OK, confirmed.StatusCode);
        }
        var status = await StatusAsync(server, player, started.PurchaseId);
        Assert.Equal(PurchaseStates.Confirmed, status.State);
        var receipt = status.Receipt!;
        Assert.Equal((player.AccountId, "pool_200000_coins", 200000), (receipt.AccountId, receipt.ProductId, receipt.Coins));
        // Pending means confirmed but not consumed, and the list carries the very receipt that the
        // status gives, so a client can pick up an interrupted purchase from either.
        Assert.Equal(receipt, Assert.Single((await PendingAsync(server, player)).Purchases));

        using var consumed = await ConsumeAsync(server, player, receipt);
        var answer = await consumed.Content.ReadFromJsonAsync(StoreJson.Default.ConsumeResponse);
        // The last two numbers are the coins credited and the new balance, 5000 + 200000 = 205000;
        // the stored record is then read separately to confirm the sum.
        Assert.Equal(new ConsumeResponse(started.PurchaseId, "pool_200000_coins", 200000, 205000), answer);
        Assert.Equal("205000", await StoredCoinsAsync(server, player));
        Assert.Empty((await PendingAsync(server, player)).Purchases);
        Assert.Equal(PurchaseStates.Consumed, (await StatusAsync(server, player, started.PurchaseId)).State);

        // The receipt is genuine, so the refusal rests on the purchase being used up and has its
        // own error, apart from the one for an invalid receipt.
        using var replayed = await ConsumeAsync(server, player, receipt);
        Assert.Equal(StoreErrors.ReceiptAlreadyConsumed, (await TestServer.ReadError(replayed, HttpStatusCode.Conflict)).Error);
        // A consumed purchase must not go back to confirmed, or its receipt could be credited a
        // second time.
        using var confirmedAgain = await DecideAsync(server, started, "confirm");
        Assert.Equal(HttpStatusCode.Conflict, confirmedAgain.StatusCode);
        Assert.Equal("205000", await StoredCoinsAsync(server, player));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Forged_and_other_accounts_receipts_credit_nothing(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await PlayerWithCoinsAsync(server, "100");
        var thief = await PlayerWithCoinsAsync(server, "100");
        var receipt = await ConfirmedReceiptAsync(server, player, "pool_5000_coins");

        // Each copy changes one field and leaves the rest. The signature case replaces the last
        // two characters with "AA", or with "BA" when the second to last is already A, so the
        // result is sure to differ: an ending "AB" becomes "BA" and an ending "xY" becomes "AA".
        var forgeries = new[]
        {
            receipt with { Coins = 200000 },
            receipt with { ProductId = "pool_200000_coins" },
            receipt with { Signature = receipt.Signature[..^2] + (receipt.Signature[^2] == 'A' ? "BA" : "AA") },
            receipt with { Signature = "" },
            receipt with { AccountId = thief.AccountId },
        };
        foreach (var forged in forgeries)
        {
            // The copy rewritten to the thief's account goes with the thief's own ticket, so
            // ticket and receipt agree on the account and only the signature can give it away.
            using var refused = await ConsumeAsync(server, forged.AccountId == thief.AccountId ? thief : player, forged);
            Assert.Equal(StoreErrors.InvalidReceipt, (await TestServer.ReadError(refused, HttpStatusCode.BadRequest)).Error);
        }
        // Here the receipt is unaltered and the ticket is wrong, which gives 403 with its own
        // error instead of the 400 for a forgery.
        using (var stolen = await ConsumeAsync(server, thief, receipt))
        {
            Assert.Equal(StoreErrors.ReceiptOfAnotherAccount, (await TestServer.ReadError(stolen, HttpStatusCode.Forbidden)).Error);
        }
        // Another account is told that the purchase does not exist, not that it is forbidden, so
        // the answer does not reveal that the id is real.
        using (var peek = await server.GetAsync(StoreRoutes.Purchase(receipt.PurchaseId), thief.SessionTicket))
        {
            Assert.Equal(StoreErrors.PurchaseNotFound, (await TestServer.ReadError(peek, HttpStatusCode.NotFound)).Error);
        }
        Assert.Equal(("100", "100"), (await StoredCoinsAsync(server, player), await StoredCoinsAsync(server, thief)));

        // Still the player's to consume.
        using var own = await ConsumeAsync(server, player, receipt);
        // None of the six refused attempts used the receipt up, so it still credits 100 + 5000 =
        // 5100.
        Assert.Equal(5100, (await own.Content.ReadFromJsonAsync(StoreJson.Default.ConsumeResponse))!.Balance);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_cancelled_confirmation_gives_no_receipt_and_cannot_be_confirmed_later(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await PlayerWithCoinsAsync(server, "5000");
        var started = await StartAsync(server, player, "pool_10000_coins");

        using (var cancelled = await DecideAsync(server, started, "cancel"))
        {
            Assert.Equal(HttpStatusCode.OK, cancelled.StatusCode);
            Assert.Contains("Nothing was charged", await cancelled.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
        using var late = await DecideAsync(server, started, "confirm");
        // Read after the late confirmation, so Cancelled with no receipt shows that the attempt
        // changed nothing.
        var status = await StatusAsync(server, player, started.PurchaseId);

        Assert.Equal(HttpStatusCode.Conflict, late.StatusCode);
        Assert.Equal((PurchaseStates.Cancelled, null), (status.State, status.Receipt));
        Assert.Empty((await PendingAsync(server, player)).Purchases);
        Assert.Equal("5000", await StoredCoinsAsync(server, player));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Concurrent_consumptions_of_one_receipt_credit_it_once(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await PlayerWithCoinsAsync(server, "0");
        var receipt = await ConfirmedReceiptAsync(server, player, "pool_25000_coins");

        // Task.Run sends the eight requests from pool threads so that they can overlap in the
        // server. One must win with 200 and seven must get 409. Starting from 0, the balance
        // counts the credits: a second one would give 50000.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => ConsumeAsync(server, player, receipt))));

        Assert.Single(answers, a => a.StatusCode == HttpStatusCode.OK);
        Assert.Equal(7, answers.Count(a => a.StatusCode == HttpStatusCode.Conflict));
        Assert.Equal("25000", await StoredCoinsAsync(server, player));
        foreach (var answer in answers)
        {
            answer.Dispose();
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Consuming_without_credit_closes_the_purchase_and_leaves_the_balance(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await PlayerWithCoinsAsync(server, "700");
        var receipt = await ConfirmedReceiptAsync(server, player, "pool_1000000_coins");

        using var consumed = await ConsumeAsync(server, player, receipt, credit: false);

        // The pack holds 1000000 coins, but with credit off the answer reports 0 credited and the
        // untouched balance of 700. The purchase still leaves the pending list, so it cannot be
        // credited afterwards.
        Assert.Equal(new ConsumeResponse(receipt.PurchaseId, "pool_1000000_coins", 0, 700), await consumed.Content.ReadFromJsonAsync(StoreJson.Default.ConsumeResponse));
        Assert.Empty((await PendingAsync(server, player)).Purchases);
        Assert.Equal("700", await StoredCoinsAsync(server, player));
    }

    [Theory, OnSqlite]
    public async Task Products_list_the_packs_with_their_prices_and_unknown_ones_are_refused(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await server.GuestAsync();

        using var products = await server.GetAsync(StoreRoutes.Products, player.SessionTicket);
        var list = (await products.Content.ReadFromJsonAsync(StoreJson.Default.ProductsResponse))!.Products;
        // Posted directly because StartAsync insists on a 201, while this product is expected to
        // be refused.
        using var unknown = await server.SendAsync(HttpMethod.Post, StoreRoutes.Purchases,
            JsonContent.Create(new StartPurchaseRequest("pool_1_coins"), StoreJson.Default.StartPurchaseRequest), player.SessionTicket);
        // The pending list needs a ticket and answers 401 without one; the confirmation page does
        // not, so an unknown id there gives 404.
        using var anonymous = await server.GetAsync(StoreRoutes.Pending);
        using var unknownPage = await server.Http.GetAsync(StoreRoutes.ConfirmPage + "?purchase=AAAAAAAAAAAAAAAAAAAAAA");

        // Compares the full list, order included, so adding, moving or repricing a pack means
        // changing it here. The fifth entry shows the price set by StoreFixture, and its extra
        // pack comes last.
        Assert.Equal(
            ["pool_5000_coins:5000:$0.99", "pool_10000_coins:10000:$1.99", "pool_25000_coins:25000:$3.99", "pool_75000_coins:75000:$9.99",
             "pool_200000_coins:200000:EUR 17.99", "pool_1000000_coins:1000000:EUR 49.99"],
            list.Select(p => $"{p.ProductId}:{p.Coins}:{p.Price}"));
        Assert.Equal(StoreErrors.UnknownProduct, (await TestServer.ReadError(unknown, HttpStatusCode.NotFound)).Error);
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, unknownPage.StatusCode);
    }

    /// <summary>
    /// Creates a guest and stores the given coins. The status is asserted so that a failed setup
    /// stops the test here and is not mistaken for a fault of the store.
    /// </summary>
    private static async Task<LoginResponse> PlayerWithCoinsAsync(TestServer server, string coins)
    {
        var player = await server.GuestAsync();
        using var written = await server.PutAsync(AccountRoutes.UserData(player.AccountId),
            new UpdateUserDataRequest(new Dictionary<string, string> { ["Coins"] = coins }), player.SessionTicket);
        Assert.Equal(HttpStatusCode.OK, written.StatusCode);
        return player;
    }

    /// <summary>
    /// Gives null when the record has no Coins entry, so a comparison with an expected amount fails
    /// instead of throwing.
    /// </summary>
    private static async Task<string?> StoredCoinsAsync(TestServer server, LoginResponse player)
    {
        using var response = await server.GetAsync(AccountRoutes.UserData(player.AccountId), player.SessionTicket);
        return (await TestServer.Read<UserDataResponse>(response)).Data.GetValueOrDefault("Coins")?.Value;
    }

    /// <summary>
    /// Requires 201, so callers can rely on having an open purchase with its id and page address.
    /// </summary>
    private static async Task<StartPurchaseResponse> StartAsync(TestServer server, LoginResponse player, string productId)
    {
        using var response = await server.SendAsync(HttpMethod.Post, StoreRoutes.Purchases,
            JsonContent.Create(new StartPurchaseRequest(productId), StoreJson.Default.StartPurchaseRequest), player.SessionTicket);
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync(StoreJson.Default.StartPurchaseResponse))!;
    }

    // As the page's form posts it.
    private static Task<HttpResponseMessage> DecideAsync(TestServer server, StartPurchaseResponse started, string decision) =>
        server.Http.PostAsync(StoreRoutes.ConfirmPage, new FormUrlEncodedContent([new(StoreRoutes.PurchaseParameter, started.PurchaseId), new("decision", decision)]));

    /// <summary>
    /// Start, confirm and status have to run in this order, because the receipt appears only after
    /// the confirmation; the asserted OK is what justifies treating it as present.
    /// </summary>
    private static async Task<PurchaseReceipt> ConfirmedReceiptAsync(TestServer server, LoginResponse player, string productId)
    {
        var started = await StartAsync(server, player, productId);
        using var confirmed = await DecideAsync(server, started, "confirm");
        Assert.Equal(HttpStatusCode.OK, confirmed.StatusCode);
        return (await StatusAsync(server, player, started.PurchaseId)).Receipt!;
    }

    /// <summary>
    /// Requires 200 and so suits only the purchase's owner; the check with another player's ticket
    /// calls the route itself.
    /// </summary>
    private static async Task<PurchaseStatus> StatusAsync(TestServer server, LoginResponse player, string purchaseId)
    {
        using var response = await server.GetAsync(StoreRoutes.Purchase(purchaseId), player.SessionTicket);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync(StoreJson.Default.PurchaseStatus))!;
    }

    /// <summary>
    /// The list holds receipts between confirmation and consumption, so callers read it on both
    /// sides of a step to see a purchase enter or leave it.
    /// </summary>
    private static async Task<PendingPurchasesResponse> PendingAsync(TestServer server, LoginResponse player)
    {
        using var response = await server.GetAsync(StoreRoutes.Pending, player.SessionTicket);
        return (await response.Content.ReadFromJsonAsync(StoreJson.Default.PendingPurchasesResponse))!;
    }

    /// <summary>
    /// Hands back the raw response, which the caller disposes, because many calls expect a refusal.
    /// Passing false for credit closes the purchase without adding its coins.
    /// </summary>
    private static Task<HttpResponseMessage> ConsumeAsync(TestServer server, LoginResponse player, PurchaseReceipt receipt, bool credit = true) =>
        server.SendAsync(HttpMethod.Post, StoreRoutes.Consume,
            JsonContent.Create(new ConsumeRequest(receipt, credit), StoreJson.Default.ConsumeRequest), player.SessionTicket);
}
