/*
 * Drives coin purchases over HTTP against a guarded server and inspects both the replies and the
 * captured log. One test takes a purchase from its start to a replayed receipt and checks that the
 * full purchase id stays out of the log; the other stores a balance that cannot take the coins and
 * checks that the receipt survives the refusal. Each run uses a new guest, but the log and the
 * faults are read from the fixture the tests share, so those checks may also cover earlier
 * requests.
 */
using System.Net;
using System.Net.Http.Json;
using Tamblor.Protocol.Store;
using Tamblor.Server.Tests.Hosting;

namespace Tamblor.Server.Tests.Store;

public sealed class PurchaseLogTests(GuardedServer fixture) : IClassFixture<GuardedServer>
{
    [Fact]
    public async Task The_purchase_id_that_opens_the_confirmation_page_never_reaches_the_log()
    {
        var server = fixture.Server;
        var player = await server.GuestAsync();
        using var started = await server.SendAsync(HttpMethod.Post, StoreRoutes.Purchases,
            JsonContent.Create(new StartPurchaseRequest("pool_5000_coins"), StoreJson.Default.StartPurchaseRequest), player.SessionTicket);
        var id = (await started.Content.ReadFromJsonAsync(StoreJson.Default.StartPurchaseResponse))!.PurchaseId;
        // Both posts below carry these same fields, so the Origin header is what separates the
        // refused one from the accepted one.
        var form = new Dictionary<string, string> { [StoreRoutes.PurchaseParameter] = id, ["decision"] = "confirm" };

        using var crossSite = new HttpRequestMessage(HttpMethod.Post, StoreRoutes.ConfirmPage) { Content = new FormUrlEncodedContent(form) };
        crossSite.Headers.Add("Origin", "https://elsewhere.example");
        // Sent first, so that the OK for the page's own post also shows that the refused one left
        // the purchase open.
        using var refused = await server.Http.SendAsync(crossSite);
        using var ownPage = new HttpRequestMessage(HttpMethod.Post, StoreRoutes.ConfirmPage) { Content = new FormUrlEncodedContent(form) };
        // GetLeftPart cuts the address down to scheme, host and port, which is the form a browser
        // gives in Origin.
        ownPage.Headers.Add("Origin", server.BaseAddress.GetLeftPart(UriPartial.Authority));
        using var confirmed = await server.Http.SendAsync(ownPage);
        // Asked without a ticket and then with the owner's: knowing the id is not enough to read
        // the status.
        using var anonymous = await server.GetAsync(StoreRoutes.Purchase(id));
        using var status = await server.GetAsync(StoreRoutes.Purchase(id), player.SessionTicket);
        var receipt = (await status.Content.ReadFromJsonAsync(StoreJson.Default.PurchaseStatus))!.Receipt!;
        using var consumed = await server.SendAsync(HttpMethod.Post, StoreRoutes.Consume,
            JsonContent.Create(new ConsumeRequest(receipt), StoreJson.Default.ConsumeRequest), player.SessionTicket);
        using var replayed = await server.SendAsync(HttpMethod.Post, StoreRoutes.Consume,
            JsonContent.Create(new ConsumeRequest(receipt), StoreJson.Default.ConsumeRequest), player.SessionTicket);

        // The statuses are listed in the order of the calls, ending with the 409 for the receipt
        // sent a second time.
        Assert.Equal(
            [HttpStatusCode.Forbidden, HttpStatusCode.OK, HttpStatusCode.Unauthorized, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.Conflict],
            [refused.StatusCode, confirmed.StatusCode, anonymous.StatusCode, status.StatusCode, consumed.StatusCode, replayed.StatusCode]);
        Assert.Contains(fixture.Log.Lines, l => l.Message.Contains("refused a call from another web site", StringComparison.Ordinal));
        // The log names the purchase by the first six characters of its id. Finding this line also
        // proves that the purchase was logged at all, without which the absence check below could
        // pass on an empty log.
        Assert.Contains(fixture.Log.Lines, l => l.Message.Contains($"Purchase {id[..6]}… of pool_5000_coins consumed", StringComparison.Ordinal));
        Assert.DoesNotContain(fixture.Log.Lines, l => l.Message.Contains(id, StringComparison.Ordinal));
        Assert.Empty(fixture.Faults());
    }

    /// <summary>
    /// The first is not a number. The second is, but 2147483000 + 5000 = 2147488000 is above the
    /// 32-bit maximum of 2147483647.
    /// </summary>
    public static TheoryData<string> BrokenBalances => new() { "many", "2147483000" };

    [Theory, MemberData(nameof(BrokenBalances))]
    public async Task A_balance_that_cannot_take_the_coins_is_refused_and_the_purchase_stays_pending(string stored)
    {
        var server = fixture.Server;
        var player = await server.GuestAsync();
        // The account route takes both values as plain text, so the bad balance is only noticed
        // when the receipt is consumed.
        using (var written = await server.PutAsync(Tamblor.Protocol.Accounts.AccountRoutes.UserData(player.AccountId),
            new Tamblor.Protocol.Accounts.UpdateUserDataRequest(new Dictionary<string, string> { ["Coins"] = stored }), player.SessionTicket))
        {
            Assert.Equal(HttpStatusCode.OK, written.StatusCode);
        }
        using var started = await server.SendAsync(HttpMethod.Post, StoreRoutes.Purchases,
            JsonContent.Create(new StartPurchaseRequest("pool_5000_coins"), StoreJson.Default.StartPurchaseRequest), player.SessionTicket);
        var id = (await started.Content.ReadFromJsonAsync(StoreJson.Default.StartPurchaseResponse))!.PurchaseId;
        using var confirmed = await server.Http.PostAsync(StoreRoutes.ConfirmPage,
            new FormUrlEncodedContent([new(StoreRoutes.PurchaseParameter, id), new("decision", "confirm")]));
        using var status = await server.GetAsync(StoreRoutes.Purchase(id), player.SessionTicket);
        var receipt = (await status.Content.ReadFromJsonAsync(StoreJson.Default.PurchaseStatus))!.Receipt!;

        using var refused = await server.SendAsync(HttpMethod.Post, StoreRoutes.Consume,
            JsonContent.Create(new ConsumeRequest(receipt), StoreJson.Default.ConsumeRequest), player.SessionTicket);
        using var pending = await server.GetAsync(StoreRoutes.Pending, player.SessionTicket);

        Assert.Contains("nothing was credited", (await TestServer.ReadError(refused, HttpStatusCode.Conflict)).Message, StringComparison.Ordinal);
        // Compares the whole receipt as listed after the refusal, so the player can present the
        // same one again later.
        Assert.Equal(receipt, Assert.Single((await pending.Content.ReadFromJsonAsync(StoreJson.Default.PendingPurchasesResponse))!.Purchases));
        Assert.Empty(fixture.Faults());
    }
}
