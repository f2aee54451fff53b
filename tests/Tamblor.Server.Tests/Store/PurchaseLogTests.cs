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
        var form = new Dictionary<string, string> { [StoreRoutes.PurchaseParameter] = id, ["decision"] = "confirm" };

        using var crossSite = new HttpRequestMessage(HttpMethod.Post, StoreRoutes.ConfirmPage) { Content = new FormUrlEncodedContent(form) };
        crossSite.Headers.Add("Origin", "https://elsewhere.example");
        using var refused = await server.Http.SendAsync(crossSite);
        using var ownPage = new HttpRequestMessage(HttpMethod.Post, StoreRoutes.ConfirmPage) { Content = new FormUrlEncodedContent(form) };
        ownPage.Headers.Add("Origin", server.BaseAddress.GetLeftPart(UriPartial.Authority));
        using var confirmed = await server.Http.SendAsync(ownPage);
        using var anonymous = await server.GetAsync(StoreRoutes.Purchase(id));
        using var status = await server.GetAsync(StoreRoutes.Purchase(id), player.SessionTicket);
        var receipt = (await status.Content.ReadFromJsonAsync(StoreJson.Default.PurchaseStatus))!.Receipt!;
        using var consumed = await server.SendAsync(HttpMethod.Post, StoreRoutes.Consume,
            JsonContent.Create(new ConsumeRequest(receipt), StoreJson.Default.ConsumeRequest), player.SessionTicket);
        using var replayed = await server.SendAsync(HttpMethod.Post, StoreRoutes.Consume,
            JsonContent.Create(new ConsumeRequest(receipt), StoreJson.Default.ConsumeRequest), player.SessionTicket);

        Assert.Equal(
            [HttpStatusCode.Forbidden, HttpStatusCode.OK, HttpStatusCode.Unauthorized, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.Conflict],
            [refused.StatusCode, confirmed.StatusCode, anonymous.StatusCode, status.StatusCode, consumed.StatusCode, replayed.StatusCode]);
        Assert.Contains(fixture.Log.Lines, l => l.Message.Contains("refused a call from another web site", StringComparison.Ordinal));
        Assert.Contains(fixture.Log.Lines, l => l.Message.Contains($"Purchase {id[..6]}… of pool_5000_coins consumed", StringComparison.Ordinal));
        Assert.DoesNotContain(fixture.Log.Lines, l => l.Message.Contains(id, StringComparison.Ordinal));
        Assert.Empty(fixture.Faults());
    }
}
