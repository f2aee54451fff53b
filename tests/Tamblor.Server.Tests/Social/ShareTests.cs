using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Social;

namespace Tamblor.Server.Tests.Social;

/// <summary>The stand-in's link shares: what a share may carry, and that only its sharer reads how it ended.</summary>
public sealed class ShareTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const string Link = "https://play.google.com/store/apps/details?id=com.tamblor.ludo";

    [Fact]
    public async Task A_share_needs_a_token_a_web_link_and_clean_short_texts()
    {
        var server = await fixture.ServerAsync(StoreKind.Sqlite);
        var token = await TokenAsync(server, "Asha");
        // Each refused case spoils one thing and keeps the rest valid, so its status can only come
        // from that. U+202E reverses the text direction without being visible itself. StartAsync
        // sends an empty description every time, and the last case shows that this alone is
        // accepted.
        var cases = new (string Case, string Token, string Link, string Title, HttpStatusCode Expected)[]
        {
            ("no token", "", Link, "Title", HttpStatusCode.Unauthorized),
            ("a file link", token, "file:///etc/passwd", "Title", HttpStatusCode.BadRequest),
            ("no link", token, "", "Title", HttpStatusCode.BadRequest),
            ("a hidden character", token, Link, "I'm\u202Eplaying", HttpStatusCode.BadRequest),
            ("a long title", token, Link, new string('a', 201), HttpStatusCode.BadRequest),
            ("an empty description", token, Link, "I'm playing Tamblor!", HttpStatusCode.OK),
        };
        // Answers are gathered with their case names and compared as one list, so a failure names
        // the case and the later cases still run.
        var answers = new List<(string, HttpStatusCode)>();
        foreach (var (name, bearer, link, title, _) in cases)
        {
            using var answer = await StartAsync(server, bearer, link, title);
            answers.Add((name, answer.StatusCode));
        }
        Assert.Equal(cases.Select(c => (c.Case, c.Expected)), answers);
    }

    [Fact]
    public async Task The_page_decides_once_and_only_the_sharer_reads_the_state()
    {
        var server = await fixture.ServerAsync(StoreKind.Sqlite);
        var asha = await TokenAsync(server, "Asha");
        var mira = await TokenAsync(server, "Mira");

        var cancelled = await StartedAsync(server, asha);
        Assert.Equal(("pending", null), await StateAsync(server, asha, cancelled));
        using (var page = await server.Http.GetAsync(PagePath(cancelled)))
        {
            var html = await page.Content.ReadAsStringAsync();
            Assert.Contains("I&#x27;m playing &lt;b&gt;Tamblor&lt;/b&gt;", html, StringComparison.Ordinal);
        }
        Assert.Equal(HttpStatusCode.OK, await AnswerAsync(server, cancelled, "cancel", showPost: true));
        // A second decision is answered with OK too, but it changes nothing: the state read next
        // is still the cancelled one.
        Assert.Equal(HttpStatusCode.OK, await AnswerAsync(server, cancelled, "post", showPost: true));
        Assert.Equal(("cancelled", null), await StateAsync(server, asha, cancelled));

        // Without the show_post field the share still ends as posted, but its sharer gets no post
        // id; with the field, as in the next share, an id comes back.
        var unseen = await StartedAsync(server, asha);
        await AnswerAsync(server, unseen, "post", showPost: false);
        Assert.Equal(("posted", null), await StateAsync(server, asha, unseen));
        var seen = await StartedAsync(server, asha);
        await AnswerAsync(server, seen, "post", showPost: true);
        var (state, post) = await StateAsync(server, asha, seen);
        Assert.Equal("posted", state);
        Assert.False(string.IsNullOrEmpty(post));

        // Another signed-in user gets the same kind of answer as for a share that does not exist,
        // not a refusal that would confirm the id.
        using var stranger = await GetAsync(server, mira, SocialStandInRoutes.Share(seen));
        Assert.Equal(HttpStatusCode.NotFound, stranger.StatusCode);
        // An unknown decision is refused even though this share is already decided, unlike the
        // late "post" above, which got OK.
        Assert.Equal(HttpStatusCode.BadRequest, await AnswerAsync(server, seen, "delete", showPost: false));
    }

    [Fact]
    public async Task A_user_shares_at_most_the_hourly_number_of_times_even_across_an_idle_spell()
    {
        var server = await fixture.ServerAsync(StoreKind.Sqlite);
        var asha = await TokenAsync(server, "Asha");
        var perHour = new SocialSettings().SharesPerHour;
        var pending = await StartedAsync(server, asha);
        // The pending share above is the first of the hour, so the loop starts at 1 and brings the
        // total to exactly perHour. The share titled "Again" is then the first one over the limit.
        for (var i = 1; i < perHour; i++)
        {
            await StartedAsync(server, asha);
        }

        // The runtime collects every activation idle for longer than the age given, unless it asked to be kept.
        var grains = server.Services.GetRequiredService<IGrainFactory>();
        await grains.GetGrain<IManagementGrain>(0).ForceActivationCollection(TimeSpan.FromMilliseconds(1));
        using var after = await StartAsync(server, asha, Link, "Again");

        // Both facts have to outlive the collected activations: the number of shares already made
        // and the state of the first one.
        Assert.Equal(HttpStatusCode.TooManyRequests, after.StatusCode);
        Assert.Equal(("pending", null), await StateAsync(server, asha, pending));
    }

    private static async Task<string> TokenAsync(TestServer server, string name)
    {
        // A new GUID in the address gives a new user on each call, so the hourly count of one test
        // cannot use up another's on the shared server.
        using var response = await server.PostAsync(SocialStandInRoutes.Token, new SocialTokenRequest($"share{Guid.NewGuid():N}@example.com", "secret1", name));
        return (await TestServer.Read<SocialTokenResponse>(response)).AccessToken;
    }

    private static async Task<HttpResponseMessage> StartAsync(TestServer server, string token, string link, string title)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, SocialStandInRoutes.Shares)
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["link"] = link, ["title"] = title, ["description"] = "" }),
        };
        // An empty token leaves the header out altogether, which is how the "no token" case is
        // made.
        if (token.Length > 0)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }
        return await server.Http.SendAsync(request);
    }

    private static async Task<string> StartedAsync(TestServer server, string token)
    {
        // The markup and the apostrophe in the title are there for the page test, which expects
        // them HTML-encoded in the page.
        using var response = await StartAsync(server, token, Link, "I'm playing <b>Tamblor</b>");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return document.RootElement.GetProperty("share").GetString()!;
    }

    private static string PagePath(string id) => $"{SocialStandInRoutes.SharePage}?{SocialStandInRoutes.ShareParameter}={Uri.EscapeDataString(id)}";

    private static async Task<HttpResponseMessage> GetAsync(TestServer server, string token, string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await server.Http.SendAsync(request);
    }

    private static async Task<(string? State, string? PostId)> StateAsync(TestServer server, string token, string id)
    {
        using var response = await GetAsync(server, token, SocialStandInRoutes.Share(id));
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var root = document.RootElement;
        // A missing post_id is read as null. The status is not checked here, so an error answer
        // without a "state" property fails the test by an exception.
        return (root.GetProperty("state").GetString(), root.TryGetProperty("post_id", out var post) ? post.GetString() : null);
    }

    private static async Task<HttpStatusCode> AnswerAsync(TestServer server, string id, string decision, bool showPost)
    {
        var fields = new Dictionary<string, string> { [SocialStandInRoutes.ShareParameter] = id, ["decision"] = decision };
        // An HTML checkbox sends "on" when ticked and no field at all when not, and this form does
        // the same.
        if (showPost)
        {
            fields["show_post"] = "on";
        }
        using var answer = await server.Http.PostAsync(SocialStandInRoutes.SharePage, new FormUrlEncodedContent(fields));
        return answer.StatusCode;
    }
}
