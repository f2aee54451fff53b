using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Realtime;
using Tamblor.Server.Tests.Infrastructure;
using Tamblor.Server.Tests.Realtime;

namespace Tamblor.Server.Tests.Chat;

public sealed class SocialPresenceTests(RealtimeFixture fixture) : IClassFixture<RealtimeFixture>
{
    [Fact]
    public async Task A_player_who_links_the_social_account_of_a_social_friend_starts_receiving_that_friends_status()
    {
        var server = await fixture.ServerAsync();
        var asha = await SocialTokenAsync(server, "Asha");
        var ravi = await SocialTokenAsync(server, "Ravi");
        await BefriendAsync(server, asha.AccessToken, ravi.Email);
        var ashaAccount = await SocialLoginAsync(server, asha.AccessToken);
        await using var ashaChat = await fixture.ChatAsync(ashaAccount);
        // Asha's status is set before anyone watches her, so an update that arrives later carries
        // the stored status and not a fresh change.
        await ashaChat.InvokeAsync<Refusal?>(nameof(IChatHub.SetStatus), ChatStatus.Online, null);
        var guest = await server.GuestAsync();
        await using var watcher = await fixture.ChatAsync(guest);
        // The cast keeps the array as one argument. Without it the string array would itself be
        // taken as the argument list, and the hub method would get loose strings.
        await watcher.InvokeAsync<Refusal?>(nameof(IChatHub.AddFriends), (object)new[] { ashaAccount.AccountId });
        // The silence has to be measured before the link is made, because an update is expected
        // right after it. The result is only asserted further down.
        var unseenAsAGuest = await watcher.NothingAsync<StatusUpdate>(TimeSpan.FromMilliseconds(300));

        using var linked = await server.PostAsync(AccountRoutes.LinkSocial, new LinkSocialRequest(ravi.AccessToken), guest.SessionTicket);

        Assert.True(unseenAsAGuest);
        Assert.True(linked.IsSuccessStatusCode);
        // The watcher does not call AddFriends again, so the link alone must make the server send
        // the status over the connection that is already open.
        Assert.Equal(new StatusUpdate(ashaAccount.AccountId, ChatStatus.Online, null), await watcher.NextAsync<StatusUpdate>());
    }

    [Fact]
    public async Task A_social_friend_who_signs_up_later_sees_the_status_of_a_player_already_watched_by_others()
    {
        var server = await fixture.ServerAsync();
        var asha = await SocialTokenAsync(server, "Asha");
        var ravi = await SocialTokenAsync(server, "Ravi");
        await BefriendAsync(server, asha.AccessToken, ravi.Email);
        var ashaAccount = await SocialLoginAsync(server, asha.AccessToken);
        await using var ashaChat = await fixture.ChatAsync(ashaAccount);
        await ashaChat.InvokeAsync<Refusal?>(nameof(IChatHub.SetStatus), ChatStatus.Online, null);
        await using var stranger = await fixture.ChatAsync();
        // The stranger asks first and is no social friend of Asha, so she already has a watcher
        // when Ravi's account comes into being.
        await stranger.InvokeAsync<Refusal?>(nameof(IChatHub.AddFriends), (object)new[] { ashaAccount.AccountId });

        // Ravi's address is new in this run and he has only held a token so far, so this is his
        // first login to the game.
        var raviAccount = await SocialLoginAsync(server, ravi.AccessToken);
        await using var raviChat = await fixture.ChatAsync(raviAccount);
        await raviChat.InvokeAsync<Refusal?>(nameof(IChatHub.AddFriends), (object)new[] { ashaAccount.AccountId });

        Assert.Equal(new StatusUpdate(ashaAccount.AccountId, ChatStatus.Online, null), await raviChat.NextAsync<StatusUpdate>());
        // Checked after Ravi has his update, so a status wrongly sent to both watchers would show
        // up here.
        Assert.True(await stranger.NothingAsync<StatusUpdate>(TimeSpan.FromMilliseconds(300)));
    }

    private static async Task<LoginResponse> SocialLoginAsync(TestServer server, string accessToken)
    {
        using var response = await server.PostAsync(AccountRoutes.LoginWithSocial, new SocialLoginRequest(accessToken));
        return await TestServer.Read<LoginResponse>(response);
    }

    /// <summary>
    /// The random address keeps people apart when tests share one server. It is returned with the
    /// token because BefriendAsync names the friend by address.
    /// </summary>
    private static async Task<(string Email, string AccessToken)> SocialTokenAsync(TestServer server, string name)
    {
        var email = $"social{Guid.NewGuid():N}@example.com";
        using var response = await server.PostAsync(SocialStandInRoutes.Token, new SocialTokenRequest(email, "secret1", name));
        return (email, (await TestServer.Read<SocialTokenResponse>(response)).AccessToken);
    }

    private static async Task BefriendAsync(TestServer server, string accessToken, string friendEmail)
    {
        // Built by hand because the bearer here is the social access token and not a game session
        // ticket.
        using var request = new HttpRequestMessage(HttpMethod.Post, SocialStandInRoutes.GraphBase + "/me/friends")
        {
            Content = JsonContent.Create(new SocialFriendRequest(friendEmail), AccountsJson.Default.SocialFriendRequest),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
        using var befriended = await server.Http.SendAsync(request);
        // A failed friendship stops the test here, where it would otherwise look like a missing
        // status much later.
        Assert.Equal(HttpStatusCode.OK, befriended.StatusCode);
    }
}
