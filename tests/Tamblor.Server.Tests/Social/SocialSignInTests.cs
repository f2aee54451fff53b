using System.Buffers.Binary;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Social;

public sealed class SocialSignInTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Theory, OnSqlite, OnPostgres]
    public async Task A_social_token_creates_an_account_once_and_signs_in_to_it_after(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var social = await SocialTokenAsync(server, "Asha Verma");

        var first = await LoginAsync(server, social.AccessToken);
        // Passing the first user asks for a second token with the same address and password and no
        // name. The account is thus found by the social user behind the token, not by one
        // particular login.
        var again = await LoginAsync(server, (await SocialTokenAsync(server, null, social)).AccessToken);

        Assert.True(first.NewlyCreated);
        Assert.False(again.NewlyCreated);
        Assert.Equal(first.AccountId, again.AccountId);
        using var me = await server.GetAsync(AccountRoutes.Me, first.SessionTicket);
        Assert.Equal(social.UserId, (await TestServer.Read<AccountInfo>(me)).SocialId);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_graph_answers_name_and_a_picture_address_that_serves_a_png(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var social = await SocialTokenAsync(server, "Ravi Kumar");

        using var name = await GraphAsync(server, "me?fields=name", social.AccessToken);
        // This path starts with a slash and the one above does not; GraphAsync trims it, so both
        // reach the same endpoint.
        using var picture = await GraphAsync(server, "/me?fields=picture.width(200).height(200)", social.AccessToken);
        var url = picture.RootElement.GetProperty("picture").GetProperty("data").GetProperty("url").GetString()!;
        using var png = await server.Http.GetAsync(url);
        var bytes = await png.Content.ReadAsByteArrayAsync();

        Assert.Equal("Ravi Kumar", name.RootElement.GetProperty("name").GetString());
        Assert.Equal("image/png", png.Content.Headers.ContentType?.MediaType);
        // A PNG opens with these eight signature bytes. The IHDR chunk follows: its length at 8,
        // its type at 12, then width at 16 and height at 20, both big-endian. Reading them shows
        // that the picture really has the 200 by 200 size asked for.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], bytes[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
        Assert.Equal(200, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(200, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    public static TheoryData<string?> BadTokens => new() { "", "not-a-token" };

    [Theory, OnSqlite(nameof(BadTokens)), OnPostgres(nameof(BadTokens))]
    public async Task A_token_the_graph_does_not_know_is_refused(StoreKind store, string? token)
    {
        var server = await fixture.ServerAsync(store);

        // The null-forgiving mark only quiets the compiler, because the theory data is typed as
        // nullable; both values in BadTokens are real strings.
        using var response = await server.PostAsync(AccountRoutes.LoginWithSocial, new SocialLoginRequest(token!));

        Assert.Equal(AccountErrors.InvalidSocialToken, (await TestServer.ReadError(response, HttpStatusCode.Unauthorized)).Error);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_guest_links_a_social_account_and_a_forced_link_takes_it_from_another_player(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var social = await SocialTokenAsync(server, "Meera Shah");
        var guest = await server.GuestAsync();
        // This login has to come before the link attempts: it creates the account that holds the
        // social user, without which the unforced link would have nothing to conflict with.
        var owner = await LoginAsync(server, social.AccessToken);

        using var refused = await server.PostAsync(AccountRoutes.LinkSocial, new LinkSocialRequest(social.AccessToken), guest.SessionTicket);
        Assert.Equal(AccountErrors.SocialAccountLinkedElsewhere, (await TestServer.ReadError(refused, HttpStatusCode.Conflict)).Error);

        // The same request with ForceLink succeeds and answers with the social user's id, now tied
        // to the guest.
        using var forced = await server.PostAsync(AccountRoutes.LinkSocial, new LinkSocialRequest(social.AccessToken, ForceLink: true), guest.SessionTicket);
        Assert.Equal(social.UserId, (await TestServer.Read<LinkSocialResponse>(forced)).SocialId);

        // The same social token now leads to the guest's account and creates none. The previous
        // owner's ticket still reads an account, only without a social id, so the forced link
        // moves the connection and does not delete the player.
        var socialLogin = await LoginAsync(server, social.AccessToken);
        using var previousOwner = await server.GetAsync(AccountRoutes.Me, owner.SessionTicket);
        Assert.Equal(guest.AccountId, socialLogin.AccountId);
        Assert.False(socialLogin.NewlyCreated);
        Assert.Null((await TestServer.Read<AccountInfo>(previousOwner)).SocialId);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Social_friends_who_play_are_in_the_friends_list_and_the_others_are_invitable(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var asha = await SocialTokenAsync(server, "Asha");
        var ravi = await SocialTokenAsync(server, "Ravi");
        var notPlayingEmail = $"offline{Guid.NewGuid():N}@example.com";
        // Kiran is registered through the users route and never logs in to the game, which is what
        // makes him invitable and not a playing friend.
        using (var created = await server.PostAsync(SocialStandInRoutes.Users, new SocialTokenRequest(notPlayingEmail, "secret1", "Kiran")))
        {
            Assert.Equal(HttpStatusCode.Created, created.StatusCode);
        }
        await BefriendAsync(server, asha, ravi.Email);
        await BefriendAsync(server, asha, notPlayingEmail);
        // Ravi needs a game account before Asha's friends are read, since the list holds his
        // account id. Getting a social token alone does not create one.
        var raviAccount = await LoginAsync(server, ravi.AccessToken);

        var ashaAccount = await LoginAsync(server, asha.AccessToken);
        using var friends = await server.GetAsync(AccountRoutes.Friends, ashaAccount.SessionTicket);
        using var invitable = await GraphAsync(server, "/me/invitable_friends?limit=5000&fields=id,name,picture.width(100).height(100)", asha.AccessToken);

        // The whole list is compared, so Kiran must be absent from it. Below, Single checks the
        // reverse: Ravi, who plays, must not be offered as invitable.
        Assert.Equal([new FriendInfo(raviAccount.AccountId, null, false, ravi.UserId, "Ravi")], (await TestServer.Read<FriendsResponse>(friends)).Friends);
        var entry = Assert.Single(invitable.RootElement.GetProperty("data").EnumerateArray());
        Assert.Equal("Kiran", entry.GetProperty("name").GetString());
        // The picture address has to be absolute and lie on the test server itself, so a client
        // can fetch it as it stands.
        Assert.StartsWith(server.BaseAddress.ToString(), entry.GetProperty("picture").GetProperty("data").GetProperty("url").GetString(), StringComparison.Ordinal);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_stand_in_refuses_a_wrong_password_for_an_existing_social_account(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var social = await SocialTokenAsync(server, "Dev");

        // No name is given, and the address already belongs to a user, so the password is the only
        // thing wrong with this request.
        using var response = await server.PostAsync(SocialStandInRoutes.Token, new SocialTokenRequest(social.Email, "wrong-password"));

        Assert.Equal(AccountErrors.InvalidCredentials, (await TestServer.ReadError(response, HttpStatusCode.Unauthorized)).Error);
    }

    /// <summary>
    /// Keeps the address and password next to the issued token, so that a test can sign in as the
    /// same user again or name him as somebody's friend.
    /// </summary>
    private sealed record SocialUser(string Email, string Password, string AccessToken, string UserId);

    private static async Task<SocialUser> SocialTokenAsync(TestServer server, string? name, SocialUser? existing = null)
    {
        // A given user's address is used again; otherwise a new GUID makes an unused one, so tests
        // sharing a server and store do not meet each other's users.
        var email = existing?.Email ?? $"social{Guid.NewGuid():N}@example.com";
        using var response = await server.PostAsync(SocialStandInRoutes.Token, new SocialTokenRequest(email, "secret1", name));
        var token = await TestServer.Read<SocialTokenResponse>(response);
        Assert.Equal(["public_profile", "email"], token.GrantedScopes);
        return new SocialUser(email, "secret1", token.AccessToken, token.UserId);
    }

    private static async Task<LoginResponse> LoginAsync(TestServer server, string accessToken)
    {
        using var response = await server.PostAsync(AccountRoutes.LoginWithSocial, new SocialLoginRequest(accessToken));
        return await TestServer.Read<LoginResponse>(response);
    }

    private static async Task BefriendAsync(TestServer server, SocialUser user, string friendEmail)
    {
        // The request is first sent without the access token and must be refused. Only the second
        // one, with the Bearer header, makes the friendship, so each use of this helper also
        // checks that the route needs a token.
        using var response = await server.SendAsync(HttpMethod.Post, SocialStandInRoutes.GraphBase + "/me/friends",
            JsonContent.Create(new SocialFriendRequest(friendEmail), AccountsJson.Default.SocialFriendRequest), null);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        using var request = new HttpRequestMessage(HttpMethod.Post, SocialStandInRoutes.GraphBase + "/me/friends")
        {
            Content = JsonContent.Create(new SocialFriendRequest(friendEmail), AccountsJson.Default.SocialFriendRequest),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", user.AccessToken);
        using var befriended = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, befriended.StatusCode);
    }

    private static async Task<JsonDocument> GraphAsync(TestServer server, string relative, string accessToken)
    {
        // The token is added to whatever query is there: "me?fields=name" gets
        // "&access_token=...", while a bare "me" would get "?access_token=...".
        var separator = relative.Contains('?', StringComparison.Ordinal) ? "&" : "?";
        using var response = await server.Http.GetAsync($"{SocialStandInRoutes.GraphBase}/{relative.TrimStart('/')}{separator}access_token={Uri.EscapeDataString(accessToken)}");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The body is read in full before the response is disposed, so the document can outlive
        // it; the caller disposes the document.
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync());
    }
}
