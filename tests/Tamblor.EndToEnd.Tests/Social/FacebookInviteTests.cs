using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Engine.UI;
using Tamblor.Game.Platform.Facebook;
using Tamblor.Game.Rules;
using Tamblor.Game.Social;
using Tamblor.Protocol.Accounts;

namespace Tamblor.EndToEnd.Tests.Social;

[Collection(ServerCollection.Name)]
public sealed class FacebookInviteTests(ServerFixture servers)
{
    [Fact]
    public async Task A_Facebook_friend_who_does_not_play_is_invited_from_the_list_and_only_a_sent_invitation_pays_250_coins()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        // The GUID makes the address new on each run, so creating the user cannot collide with an
        // earlier one.
        var kiranEmail = $"kiran{Guid.NewGuid():N}@example.com";
        using (var created = await server.PostAsync(SocialStandInRoutes.Users, new SocialTokenRequest(kiranEmail, "social123", "Kiran Notplaying")))
        {
            Assert.Equal(HttpStatusCode.Created, created.StatusCode);
        }
        using var client = GameClient.Start(server.BaseAddress);
        client.WaitUntil(() => client.IsShown(LoginPaths.LoginScreen), "the login screen");
        client.Tap(LoginPaths.FacebookButton);
        client.FacebookDialogLogin($"fiona{Guid.NewGuid():N}@example.com", "social123", "Fiona Fb");
        client.WaitForMenu(r => r.GetPlayerName() == "Fiona Fb", "the Facebook account's menu");
        // Needs the token from the Facebook login, so it can only come after the menu has
        // appeared.
        await BefriendAsync(server, client.Run(() => FacebookClients.Current!.CurrentAccessToken!.TokenString), kiranEmail);
        // The baseline for both answers: unchanged after "cancel", 250 higher after "send".
        var coins = client.Record.GetCoins();

        client.Tap("MenuCanvas/MenuEntries/FriendsEntry");
        client.WaitUntil(() => InviteRow() is not null, "Kiran's invite row");
        // The 16 characters of "Kiran Notplaying" are cut to the first 12, "Kiran Notpla", and
        // three dots.
        Assert.Equal("Kiran Notpla...", client.Run(() => InviteRow()!.Find(FacebookFriendsMenu.FriendNameChild)!.GetComponent<Text>()!.Content));
        Assert.Contains(client.Run(() => Menu.friendsObjects.Select(o => o.Name).ToList()), name => name == "InviteSection");

        // Cancelling comes first because it leaves the row ready for another invitation, while a
        // sent one disables the button.
        Assert.Equal(HttpStatusCode.OK, await InviteAndAnswerAsync(client, server, "cancel"));
        client.WaitUntil(() => InviteLabel() == FacebookFriendsMenu.InviteLabel, "the invite control back after cancelling");
        Assert.Equal(coins, client.Record.GetCoins());

        Assert.Equal(HttpStatusCode.OK, await InviteAndAnswerAsync(client, server, "send"));
        client.WaitUntil(() => InviteLabel() == FacebookFriendsMenu.InvitedLabel, "the invitation sent");
        Assert.Equal(coins + 250, client.Record.GetCoins());
        Assert.False(client.Run(() => InviteButton().Interactable));
    }

    /// <summary>
    /// Read through the static GameManager, so the callers use it inside client.Run or a WaitUntil
    /// condition.
    /// </summary>
    private static FacebookFriendsMenu Menu => GameManager.Instance.facebookFriendsMenu!;

    /// <summary>
    /// The name test skips other entries of the same list, such as "InviteSection". Null means that
    /// no active friend row exists yet, which the first wait relies on.
    /// </summary>
    private static Tamblor.Engine.GameObject? InviteRow() =>
        Menu.friendsObjects.FirstOrDefault(row => row.Name.StartsWith("FacebookFriend", StringComparison.Ordinal) && row.ActiveSelf);

    private static Button InviteButton() => InviteRow()!.Find(FacebookFriendsMenu.InviteButtonChild)!.GetComponent<Button>()!;

    private static string InviteLabel() => InviteButton().GameObject.Find("Label")!.GetComponent<Text>()!.Content;

    /// <summary>Taps Invite, waits for the page to open in the browser and answers it there as the player would.</summary>
    private static async Task<HttpStatusCode> InviteAndAnswerAsync(GameClient client, TestServer server, string decision)
    {
        // Counted before the tap, so that a page opened earlier cannot satisfy the wait: with one
        // address already recorded, it waits for a second.
        var opened = client.Host.UrlsOpened.Count;
        client.Host.Tap(client.Run(() => InviteButton().GameObject));
        client.WaitUntil(() => client.Host.UrlsOpened.Count > opened, "the invitation page");
        // Checked before the answer is posted, while the invitation is still undecided.
        Assert.Equal(FacebookFriendsMenu.InviteWaitingLabel, client.Run(InviteLabel));
        var page = new Uri(client.Host.UrlsOpened[^1]);
        Assert.Equal(SocialStandInRoutes.AppRequestPage, page.AbsolutePath);
        using (var shown = await server.Http.GetAsync(page))
        {
            Assert.Contains("Kiran Notplaying", await shown.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
        // The form must send back the request value from the page's address, which ties the answer
        // to this invitation.
        var request = System.Web.HttpUtility.ParseQueryString(page.Query)[SocialStandInRoutes.AppRequestParameter]!;
        using var answered = await server.Http.PostAsync(SocialStandInRoutes.AppRequestPage, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            [SocialStandInRoutes.AppRequestParameter] = request,
            ["decision"] = decision,
        }));
        return answered.StatusCode;
    }

    /// <summary>
    /// The bearer token says whose friend list grows, and the body names the friend by e-mail.
    /// </summary>
    private static async Task BefriendAsync(TestServer server, string accessToken, string friendEmail)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, SocialStandInRoutes.GraphBase + "/me/friends")
        {
            Content = JsonContent.Create(new SocialFriendRequest(friendEmail), AccountsJson.Default.SocialFriendRequest),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
        using var befriended = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, befriended.StatusCode);
    }
}
