/*
 * Tests inviting friends through the social routes of the test server: starting a request,
 * answering it on its page and reading its state. UserAsync makes a user with a token who can
 * send, NotPlayingAsync one without a token who can be invited, and BefriendAsync links them,
 * which has to come before a request that should be accepted. StartAsync sends any request and
 * leaves the answer to the caller, while StartedAsync insists on success and returns the id that
 * the page and state calls need. The server is shared, so each test makes its own users with
 * random addresses.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Social;

public sealed class AppRequestTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Each refused case spoils one thing about the request that is accepted at the end: the
    /// recipient, the message or the token.
    /// </summary>
    [Fact]
    public async Task Only_a_friend_who_does_not_play_can_be_invited_with_one_clean_message()
    {
        var server = await fixture.ServerAsync(StoreKind.Sqlite);
        var asha = await UserAsync(server, "Asha");
        var player = await UserAsync(server, "Ravi");
        var stranger = await UserAsync(server, "Mira");
        var kiran = await NotPlayingAsync(server, "Kiran");
        await BefriendAsync(server, asha, player);
        await BefriendAsync(server, asha, kiran);
        // Signing in to the game with the social token is what makes this friend someone who
        // plays. Only the sign-in is wanted, so the answer is just disposed.
        using (await server.PostAsync(AccountRoutes.LoginWithSocial, new SocialLoginRequest(player.Token)))
        {
        }

        // Each status is kept with the name of its case, so a failed comparison shows which case
        // went wrong.
        var refused = new List<(string Case, HttpStatusCode Status)>();
        foreach (var (name, message, to, token) in new[]
        {
            ("a friend who plays", "Come play", player.Id, asha.Token),
            ("a stranger", "Come play", stranger.Id, asha.Token),
            ("two recipients", "Come play", kiran.Id + "," + player.Id, asha.Token),
            ("no message", " ", kiran.Id, asha.Token),
            ("a hidden character", "Come\u202Eplay", kiran.Id, asha.Token),
            ("no token", "Come play", kiran.Id, ""),
        })
        {
            using var answer = await StartAsync(server, token, message, to);
            refused.Add((name, answer.StatusCode));
        }
        // Same sender and recipient as in several refused cases, so the refusals above did not use
        // up the chance to invite this friend.
        using var started = await StartAsync(server, asha.Token, "Come play this great game!", kiran.Id);

        Assert.Equal(
            [("a friend who plays", HttpStatusCode.BadRequest), ("a stranger", HttpStatusCode.BadRequest), ("two recipients", HttpStatusCode.BadRequest),
             ("no message", HttpStatusCode.BadRequest), ("a hidden character", HttpStatusCode.BadRequest), ("no token", HttpStatusCode.Unauthorized)],
            refused);
        Assert.Equal(HttpStatusCode.OK, started.StatusCode);
    }

    /// <summary>
    /// Follows one request that is sent and one that is cancelled. The name contains tags so that
    /// the page can be checked for escaping them.
    /// </summary>
    [Fact]
    public async Task The_page_sends_or_cancels_once_and_only_the_sender_reads_the_state()
    {
        var server = await fixture.ServerAsync(StoreKind.Sqlite);
        var asha = await UserAsync(server, "Asha");
        var kiran = await NotPlayingAsync(server, "Kiran <b>K</b>");
        var other = await UserAsync(server, "Mira");
        await BefriendAsync(server, asha, kiran);

        var sent = await StartedAsync(server, asha, kiran.Id);
        Assert.Equal("pending", await StateAsync(server, asha.Token, sent));
        // Fetched without a token: the id in the address is enough to open the page.
        using (var page = await server.Http.GetAsync(PagePath(sent)))
        {
            var html = await page.Content.ReadAsStringAsync();
            Assert.Contains("Kiran &lt;b&gt;K&lt;/b&gt;", html, StringComparison.Ordinal);
            Assert.Contains("Come play this great game!", html, StringComparison.Ordinal);
        }
        Assert.Equal(HttpStatusCode.OK, await AnswerAsync(server, sent, "send"));
        // Answering a second time still gives OK but changes nothing. The first answer stands, as
        // the state "sent" read below shows.
        Assert.Equal(HttpStatusCode.OK, await AnswerAsync(server, sent, "cancel"));
        var cancelled = await StartedAsync(server, asha, kiran.Id);
        Assert.Equal(HttpStatusCode.OK, await AnswerAsync(server, cancelled, "cancel"));

        Assert.Equal("sent", await StateAsync(server, asha.Token, sent));
        Assert.Equal("cancelled", await StateAsync(server, asha.Token, cancelled));
        // Another user's token gets the same 404 as an unknown id would on the page, and not a
        // message that access is denied.
        using var byOther = await GraphGetAsync(server, other.Token, SocialStandInRoutes.AppRequest(sent));
        Assert.Equal(HttpStatusCode.NotFound, byOther.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, await AnswerAsync(server, "nobody.nothing", "send"));
        // The request is already settled here, yet an unknown decision is still refused as a bad
        // request.
        Assert.Equal(HttpStatusCode.BadRequest, await AnswerAsync(server, sent, "maybe"));
    }

    [Fact]
    public async Task A_user_starts_at_most_the_hourly_number_of_requests()
    {
        var server = await fixture.ServerAsync(StoreKind.Sqlite);
        var asha = await UserAsync(server, "Asha");
        var kiran = await NotPlayingAsync(server, "Kiran");
        await BefriendAsync(server, asha, kiran);

        var statuses = new List<HttpStatusCode>();
        // Runs 31 times, for i from 0 to 30: one request more than the limit of 30.
        for (var i = 0; i <= 30; i++)
        {
            using var answer = await StartAsync(server, asha.Token, "Come play", kiran.Id);
            statuses.Add(answer.StatusCode);
        }

        // The range covers indexes 0 to 29, the thirty accepted requests; index 30 is the one over
        // the limit. The requests are never answered, so open ones count as well.
        Assert.All(statuses[..30], s => Assert.Equal(HttpStatusCode.OK, s));
        Assert.Equal(HttpStatusCode.TooManyRequests, statuses[30]);
    }

    [Fact]
    public async Task The_hourly_count_and_a_pending_request_outlast_an_idle_spell()
    {
        var server = await fixture.ServerAsync(StoreKind.Sqlite);
        var asha = await UserAsync(server, "Asha");
        var kiran = await NotPlayingAsync(server, "Kiran");
        await BefriendAsync(server, asha, kiran);
        // This is the first of the thirty. The loop below starts at 1 and adds 29, which uses up
        // the hour's limit exactly.
        var pending = await StartedAsync(server, asha, kiran.Id);
        for (var i = 1; i < 30; i++)
        {
            using var answer = await StartAsync(server, asha.Token, "Come play", kiran.Id);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }

        // The runtime collects every activation idle for longer than the age given, unless it asked to be kept.
        var grains = server.Services.GetRequiredService<IGrainFactory>();
        await grains.GetGrain<IManagementGrain>(0).ForceActivationCollection(TimeSpan.FromMilliseconds(1));
        // If the count had been lost with the idle activation, this request would be accepted as
        // the first of a new count.
        using var after = await StartAsync(server, asha.Token, "Come play", kiran.Id);

        Assert.Equal(HttpStatusCode.TooManyRequests, after.StatusCode);
        Assert.Equal("pending", await StateAsync(server, asha.Token, pending));
    }

    /// <summary>
    /// Friends are added by Email, while requests are addressed by Id. Token is empty for a user
    /// made by NotPlayingAsync.
    /// </summary>
    private sealed record User(string Email, string Id, string Token);

    private static async Task<User> UserAsync(TestServer server, string name)
    {
        // A random address keeps users apart between tests, even when they have the same name.
        var email = $"app{Guid.NewGuid():N}@example.com";
        using var response = await server.PostAsync(SocialStandInRoutes.Token, new SocialTokenRequest(email, "secret1", name));
        var token = await TestServer.Read<SocialTokenResponse>(response);
        return new User(email, token.UserId, token.AccessToken);
    }

    /// <summary>A social user who never signed in to the game, so a friend may invite them.</summary>
    private static async Task<User> NotPlayingAsync(TestServer server, string name)
    {
        var email = $"app{Guid.NewGuid():N}@example.com";
        using var response = await server.PostAsync(SocialStandInRoutes.Users, new SocialTokenRequest(email, "secret1", name));
        return new User(email, (await TestServer.Read<SocialUserCreated>(response)).Id, "");
    }

    /// <summary>
    /// One call made as the first user is enough for that user to invite the friend. The status is
    /// checked here, so a failed set-up does not show up later as a refused invitation.
    /// </summary>
    private static async Task BefriendAsync(TestServer server, User user, User friend)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, SocialStandInRoutes.GraphBase + "/me/friends")
        {
            Content = JsonContent.Create(new SocialFriendRequest(friend.Email), AccountsJson.Default.SocialFriendRequest),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", user.Token);
        using var befriended = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, befriended.StatusCode);
    }

    /// <summary>
    /// Returns the answer whatever its status, and the caller disposes it.
    /// </summary>
    private static async Task<HttpResponseMessage> StartAsync(TestServer server, string token, string message, string to)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, SocialStandInRoutes.AppRequests)
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["message"] = message, ["to"] = to }),
        };
        // An empty token means no Authorization header at all, which is the "no token" case.
        if (token.Length > 0)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }
        // The await is needed: returning the task itself would dispose the request while it was
        // still being sent.
        return await server.Http.SendAsync(request);
    }

    private static async Task<string> StartedAsync(TestServer server, User user, string to)
    {
        using var started = await StartAsync(server, user.Token, "Come play this great game!", to);
        Assert.Equal(HttpStatusCode.OK, started.StatusCode);
        using var json = JsonDocument.Parse(await started.Content.ReadAsStringAsync());
        var id = json.RootElement.GetProperty("request").GetString()!;
        // The address given for confirming has to lead to the page that PagePath builds, with the
        // id escaped in the same way. Only the end is compared, so the host does not matter.
        Assert.EndsWith(PagePath(id), json.RootElement.GetProperty("confirm_url").GetString(), StringComparison.Ordinal);
        return id;
    }

    private static string PagePath(string id) => $"{SocialStandInRoutes.AppRequestPage}?{SocialStandInRoutes.AppRequestParameter}={Uri.EscapeDataString(id)}";

    private static async Task<HttpResponseMessage> GraphGetAsync(TestServer server, string token, string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await server.Http.SendAsync(request);
    }

    /// <summary>
    /// Insists on OK before reading the state, so a test that expects a refusal calls GraphGetAsync
    /// itself.
    /// </summary>
    private static async Task<string?> StateAsync(TestServer server, string token, string id)
    {
        using var response = await GraphGetAsync(server, token, SocialStandInRoutes.AppRequest(id));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("state").GetString();
    }

    /// <summary>
    /// Posts the page's form without a token, so the id alone names the request to decide. The
    /// status is returned unchecked, because some callers expect a refusal.
    /// </summary>
    private static async Task<HttpStatusCode> AnswerAsync(TestServer server, string id, string decision)
    {
        using var answered = await server.Http.PostAsync(SocialStandInRoutes.AppRequestPage, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            [SocialStandInRoutes.AppRequestParameter] = id,
            ["decision"] = decision,
        }));
        return answered.StatusCode;
    }
}
