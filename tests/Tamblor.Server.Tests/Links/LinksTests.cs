/*
 * Checks short links end to end: creating them, the public page, the information about a link,
 * referral credits and the history of each account. The tests go through HTTP against the server
 * that LinksFixture provides for the chosen store. CreateAsync and HistoryAsync hold the two calls
 * that tests need as a step on the way, and fail at once with the server's answer if such a step
 * goes wrong. The server is shared, so each test creates its own guests and thereby gets fresh
 * link limits and empty histories.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Links;

namespace Tamblor.Server.Tests.Links;

/// <summary>
/// Lowers the hourly link limit to 3, so a test reaches it with a few requests. No account in these
/// tests may create more links than that unless it wants the refusal.
/// </summary>
public sealed class LinksFixture : ServerFixture
{
    public const int LinksPerHour = 3;

    /// <summary>
    /// Copies the default settings first, so only the link limit differs from what other tests run
    /// with.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>(DefaultSettings)
    {
        ["Links:LinksPerHour"] = LinksPerHour.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}

public sealed class LinksTests(LinksFixture fixture) : IClassFixture<LinksFixture>
{
    /// <summary>
    /// The title carries markup on purpose, to show whether the page escapes it. The room code
    /// begins with a zero, which would be lost if it were ever handled as a number.
    /// </summary>
    private const string RoomLink = """
        {"canonicalIdentifier":"Tamblor","title":"Tamblor <b>room</b>","description":"Haven't Downloaded Yet? Dont miss the Real Fun!",
         "contentIndexMode":1,"tags":["tag1","tag2"],"feature":"invite","roomCode":"04718263"}
        """;

    [Theory, OnSqlite, OnPostgres]
    public async Task A_short_link_opens_a_page_naming_the_room_code_and_tells_who_made_it(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var maker = await server.GuestAsync();

        var created = await CreateAsync(server, maker, RoomLink);
        var url = created["url"]!.GetValue<string>();
        var code = created["code"]!.GetValue<string>();
        // The link is built on the server's own address, and CodeOf must get the same code back
        // out of it. This ties the server's URL format to the one the protocol library parses.
        Assert.Equal(new Uri(server.BaseAddress, "l/" + code), new Uri(url));
        Assert.Equal(code, LinkRoutes.CodeOf(url));

        using var page = await server.Http.GetAsync(url);
        var html = await page.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        Assert.Contains("04718263", html, StringComparison.Ordinal);
        // The title must appear escaped, and the next check makes sure that the raw markup does
        // not appear as well.
        Assert.Contains("Tamblor &lt;b&gt;room&lt;/b&gt;", html, StringComparison.Ordinal);
        Assert.DoesNotContain("<b>room</b>", html, StringComparison.Ordinal);
        Assert.Contains("tamblor --link " + url, html, StringComparison.Ordinal);

        using var info = await server.GetAsync(LinkRoutes.Link(code));
        var json = JsonNode.Parse(await info.Content.ReadAsStringAsync())!;
        // The request body does not mention its maker, so the server must have taken the referrer
        // from the session ticket.
        Assert.Equal(maker.AccountId, json["referrer"]!.GetValue<string>());
        Assert.Equal("invite", json["feature"]!.GetValue<string>());
        Assert.Equal(["tag1", "tag2"], json["tags"]!.AsArray().Select(t => t!.GetValue<string>()));

        // The page and the information endpoint are separate routes, so each has to answer an
        // unknown code with 404 by itself.
        using var unknownPage = await server.Http.GetAsync("/l/AAAAAAAAAA");
        using var unknownInfo = await server.GetAsync(LinkRoutes.Link("nope"));
        Assert.Equal(HttpStatusCode.NotFound, unknownPage.StatusCode);
        Assert.Equal(LinkErrors.LinkNotFound, (await TestServer.ReadError(unknownInfo, HttpStatusCode.NotFound)).Error);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_new_account_credits_the_referrer_once_and_each_side_sees_only_its_own_address(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var referrer = await server.GuestAsync();
        var other = await server.GuestAsync();
        var newcomer = await server.GuestAsync();
        var code = (await CreateAsync(server, referrer, """{"canonicalIdentifier":"Tamblor","title":"Tamblor","contentIndexMode":1,"feature":"referral"}"""))["code"]!.GetValue<string>();
        var otherCode = (await CreateAsync(server, other, RoomLink))["code"]!.GetValue<string>();

        // The order of these calls matters. The referrer tries its own link first, then the
        // newcomer claims once, and only after that can the repeated claims meet an existing
        // referral.
        using var own = await server.SendAsync(HttpMethod.Post, LinkRoutes.Referral(code), null, referrer.SessionTicket);
        using var claimed = await server.SendAsync(HttpMethod.Post, LinkRoutes.Referral(code), null, newcomer.SessionTicket);
        using var again = await server.SendAsync(HttpMethod.Post, LinkRoutes.Referral(code), null, newcomer.SessionTicket);
        // Another player's link is refused too: an account can be referred once in all, not once
        // per link.
        using var elsewhere = await server.SendAsync(HttpMethod.Post, LinkRoutes.Referral(otherCode), null, newcomer.SessionTicket);
        using var anonymous = await server.SendAsync(HttpMethod.Post, LinkRoutes.Referral(code), null, null);

        Assert.Equal(LinkErrors.OwnLink, (await TestServer.ReadError(own, HttpStatusCode.BadRequest)).Error);
        Assert.Equal(HttpStatusCode.OK, claimed.StatusCode);
        Assert.Equal(referrer.AccountId, JsonNode.Parse(await claimed.Content.ReadAsStringAsync())!["referrer"]!.GetValue<string>());
        Assert.Equal(LinkErrors.AlreadyReferred, (await TestServer.ReadError(again, HttpStatusCode.Conflict)).Error);
        Assert.Equal(LinkErrors.AlreadyReferred, (await TestServer.ReadError(elsewhere, HttpStatusCode.Conflict)).Error);
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);

        var (credits, creditsText) = await HistoryAsync(server, referrer);
        // One successful claim and four refused ones must leave exactly one credit, so none of the
        // refusals may have written anything.
        var credit = Assert.Single(credits);
        Assert.Equal(0, credit["transaction"]!["type"]!.GetValue<int>());
        Assert.Equal("default", credit["transaction"]!["bucket"]!.GetValue<string>());
        Assert.Equal(1, credit["transaction"]!["amount"]!.GetValue<int>());
        Assert.Equal(referrer.AccountId, credit["referrer"]!.GetValue<string>());
        Assert.Equal(newcomer.AccountId, credit["referree"]!.GetValue<string>());
        // The newcomer's address must not reach the referrer. Searching the whole text finds it
        // wherever it stands, and the next line also rules out an empty or differently written ip
        // field.
        Assert.DoesNotContain("127.0.0.1", creditsText, StringComparison.Ordinal);
        Assert.DoesNotContain("\"ip\"", creditsText, StringComparison.Ordinal);

        var (arrival, _) = await HistoryAsync(server, newcomer);
        // The newcomer's side of the same referral: an entry without a transaction, as only the
        // referrer earns a credit, but with the newcomer's own address.
        var entry = Assert.Single(arrival);
        Assert.Null(entry["transaction"]);
        Assert.Equal("127.0.0.1", entry["event"]!["metadata"]!["ip"]!.GetValue<string>());
        Assert.Equal(referrer.AccountId, entry["referrer"]!.GetValue<string>());

        // The other player's link was used only in the refused claim, so nothing may show up in
        // that history.
        Assert.Empty((await HistoryAsync(server, other)).Entries);
    }

    /// <summary>
    /// Runs on SQLite alone, because the account is made older by writing to the database file
    /// directly.
    /// </summary>
    [Fact]
    public async Task An_account_older_than_the_referral_window_credits_nobody()
    {
        var server = await fixture.ServerAsync(StoreKind.Sqlite);
        var referrer = await server.GuestAsync();
        var veteran = await server.GuestAsync();
        var code = (await CreateAsync(server, referrer, RoomLink))["code"]!.GetValue<string>();
        await using (var db = new SqliteConnection($"Data Source={Path.Combine(server.DataFolder, "tamblor.db")}"))
        {
            await db.OpenAsync();
            await using var age = db.CreateCommand();
            age.CommandText = "UPDATE accounts SET created_at = '2020-01-01 00:00:00' WHERE id = $id";
            age.Parameters.AddWithValue("$id", veteran.AccountId);
            // Exactly one row must change. If the id or the table did not match, the account would
            // stay new and the refusal below would be tested on the wrong premise.
            Assert.Equal(1, await age.ExecuteNonQueryAsync());
        }

        using var refused = await server.SendAsync(HttpMethod.Post, LinkRoutes.Referral(code), null, veteran.SessionTicket);

        Assert.Equal(LinkErrors.NotNewAccount, (await TestServer.ReadError(refused, HttpStatusCode.Conflict)).Error);
        // The refused claim must leave no trace with the referrer either.
        Assert.Empty((await HistoryAsync(server, referrer)).Entries);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Another_accounts_history_is_refused(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await server.GuestAsync();
        var stranger = await server.GuestAsync();

        using var refused = await server.GetAsync(LinkRoutes.History(player.AccountId), stranger.SessionTicket);
        // Naming one's own account id is allowed and gives the same access as leaving it out, so
        // the 403 above depends on who asks and not on the form of the path.
        using var ownByName = await server.GetAsync(LinkRoutes.History(player.AccountId), player.SessionTicket);
        using var anonymous = await server.GetAsync(LinkRoutes.History(null));

        Assert.Equal(AccountErrors.Forbidden, (await TestServer.ReadError(refused, HttpStatusCode.Forbidden)).Error);
        Assert.Equal(HttpStatusCode.OK, ownByName.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
    }

    public static TheoryData<string> BadRequests => new()
    {
        """{"canonicalIdentifier":"Tamblor","title":"Tamblor","contentIndexMode":1,"feature":"invite","roomCode":"0471826"}""",
        """{"canonicalIdentifier":"Tamblor","title":"Tamblor","contentIndexMode":1,"feature":"invite","roomCode":"0471826a"}""",
        """{"canonicalIdentifier":"Tamblor","title":"","contentIndexMode":1,"feature":"invite"}""",
        """{"canonicalIdentifier":"Tamblor","title":"Tam\u202Eblor","contentIndexMode":1,"feature":"invite"}""",
        """{"canonicalIdentifier":"Tamblor","title":"Tamblor","contentIndexMode":2,"feature":"invite"}""",
        """{"canonicalIdentifier":"Tamblor","title":"Tamblor","contentIndexMode":1,"feature":"in vite"}""",
        """{"canonicalIdentifier":"Tamblor","title":"Tamblor","contentIndexMode":1,"tags":["a,b"],"feature":"invite"}""",
        """{"title":"Tamblor","contentIndexMode":1,"feature":"invite"}""",
        """{"canonicalIdentifier":"Tamblor","title":"Tamblor","contentIndexMode":"one","feature":"invite"}""",
        """["not an object"]""",
    };

    [Theory, OnSqlite(nameof(BadRequests)), OnPostgres(nameof(BadRequests))]
    public async Task A_bad_link_request_is_a_400(StoreKind store, string body)
    {
        var server = await fixture.ServerAsync(store);
        // A new guest for each row keeps the hourly limit out of play, which would otherwise
        // answer 429 instead of 400 after a few rows if refused requests counted.
        var player = await server.GuestAsync();

        using var response = await server.SendAsync(HttpMethod.Post, LinkRoutes.Links, Json(body), player.SessionTicket);

        await TestServer.ReadError(response, HttpStatusCode.BadRequest);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Links_beyond_the_hourly_limit_are_refused_for_that_account_only(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await server.GuestAsync();
        var other = await server.GuestAsync();
        // Uses up the allowance exactly: links 1 to 3 must succeed, as CreateAsync asserts, and
        // the fourth is the first to be refused.
        for (var i = 0; i < LinksFixture.LinksPerHour; i++)
        {
            await CreateAsync(server, player, RoomLink);
        }

        using var refused = await server.SendAsync(HttpMethod.Post, LinkRoutes.Links, Json(RoomLink), player.SessionTicket);

        Assert.Equal(LinkErrors.LinkLimitReached, (await TestServer.ReadError(refused, HttpStatusCode.TooManyRequests)).Error);
        // The client has to learn when it may try again, so the header is required along with the
        // error code.
        Assert.NotNull(refused.Headers.RetryAfter);
        // The limit is counted per account: another player on the same server, calling from the
        // same address, can still create a link.
        await CreateAsync(server, other, RoomLink);
    }

    private static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    /// <summary>
    /// Returns the parsed answer of a successful creation. Anything but 201 fails the test with
    /// status and body in the message, so a broken setup step is not mistaken for a fault in what
    /// the test checks afterwards.
    /// </summary>
    private static async Task<JsonNode> CreateAsync(TestServer server, LoginResponse player, string body)
    {
        using var response = await server.SendAsync(HttpMethod.Post, LinkRoutes.Links, Json(body), player.SessionTicket);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.Created, $"{(int)response.StatusCode}: {text}");
        return JsonNode.Parse(text)!;
    }

    /// <summary>
    /// Asks without an account id, so the session ticket decides whose history comes back. The raw
    /// text is returned beside the entries, because a test that looks for leaked data has to search
    /// the whole answer and not just the fields it knows.
    /// </summary>
    private static async Task<(IReadOnlyList<JsonNode> Entries, string Text)> HistoryAsync(TestServer server, LoginResponse player)
    {
        using var response = await server.GetAsync(LinkRoutes.History(null), player.SessionTicket);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, text);
        return (JsonNode.Parse(text)!.AsArray().Select(e => e!).ToList(), text);
    }
}
