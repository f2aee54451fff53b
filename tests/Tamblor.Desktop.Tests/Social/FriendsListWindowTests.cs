/*
 * Sets up accounts over HTTP, then checks in a real window that the friends list and its Blocked
 * tab show what the server holds. Three friends and one account to block are created first,
 * because the session body needs their ids and tickets. Once the guest is signed in, friendships
 * and the block are posted with the tickets of the accounts concerned, and a second chat client
 * brings the first friend online. Only then is the list opened, so it loads finished data.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Tamblor.Desktop.Hosting;
using Tamblor.Desktop.Tests.Match;
using Tamblor.Desktop.Tests.Window;
using Tamblor.Engine;
using Tamblor.Game.Platform;
using Tamblor.Game.Platform.Realtime;
using Tamblor.Game.Rules;
using Tamblor.Game.Social;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Desktop.Tests.Social;

/// <summary>
/// The friends list in a real window: a guest with three friends, one of them online, opens it from the menu's
/// Friends entry, then its Blocked tab with one blocked account. The screenshots stay in artifacts/screenshots
/// (friends-list.png, friends-blocked.png).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FriendsListWindowTests(LocalServer server) : IClassFixture<LocalServer>
{
    [WindowFact]
    public async Task The_menus_friends_entry_opens_the_list_with_names_pictures_and_online_status()
    {
        using var http = new HttpClient { BaseAddress = server.Address };
        // Order matters here: index 0 is the friend brought online later, and index 1 is the one
        // expected to stay offline.
        var friends = new List<LoginResponse>();
        var pest = await CreateAccountAsync(http, "Noisy_Neighbour", "2");
        foreach (var (name, avatar) in new[] { ("Marigold", "3"), ("Sebastian_the_Bold", "5"), ("kit", "1") })
        {
            friends.Add(await CreateAccountAsync(http, name, avatar));
        }
        // Declared outside the session body so the finally block can reach it; it stays null when
        // the session fails before the chat client is made.
        ChatClient? online = null;
        try
        {
            WindowSession.Run(new WindowSettings(), session =>
            {
                var driver = new MatchWindowDriver(session, server.Address, online: true);
                driver.SignInAsGuest();
                driver.WaitOnline();
                // The guest's id and session ticket exist only after sign-in, so they can't be
                // read any earlier.
                var (myId, myTicket) = driver.Run(() => (Tamblor.Game.Account.PlayFabManager.instance!.PlayFabId, ((HttpAccountService)AccountServices.Current!).SessionTicket!));
                // Each friendship is posted from both sides, each with its own account's ticket.
                // The session body is synchronous, so the calls are blocked on, which also
                // guarantees they are done before the list opens.
                foreach (var friend in friends)
                {
                    AddFriendAsync(http, myTicket, friend.AccountId).GetAwaiter().GetResult();
                    AddFriendAsync(http, friend.SessionTicket, myId).GetAwaiter().GetResult();
                }
                PostAsync(http, myTicket, AccountRoutes.Blocked, JsonContent.Create(new BlockRequest(pest.AccountId), AccountsJson.Default.BlockRequest)).GetAwaiter().GetResult();
                // The first friend's presence comes from a real chat connection made with that
                // friend's ticket, alongside the guest's own.
                online = new ChatClient(server.Address, friends[0].SessionTicket, new NoCallbacks(), new Logger("friend", (_, _) => { }));
                online.Connect();
                online.SetOnlineStatus(ChatStatus.Online);

                driver.ClickPath("MenuCanvas/MenuEntries/FriendsEntry");
                var menu = driver.Run(() => GameManager.Instance.facebookFriendsMenu!);
                // Row count alone is not enough: the rows must also be active, and the first
                // friend's status must have turned to online, which can arrive after the rows.
                driver.WaitFor(() => menu.friendsObjects.Count == 3 && menu.friendsObjects.All(row => row.ActiveSelf)
                    && Status(menu, friends[0].AccountId) == PlayFabFriendScript.OnlineText, "three named friends, the first online", 1200);
                session.Frames(60);
                var shot = session.Capture("friends-list");
                Assert.True(shot.Width > 0);
                // Without this check, a list that marks all friends online would pass.
                Assert.Equal(PlayFabFriendScript.OfflineText, driver.Run(() => Status(menu, friends[1].AccountId)));

                driver.ClickPath("MenuCanvas/FriendsMenu/Card/BlockedTab");
                var blocked = driver.Run(() => menu.blockedList!);
                // The list shortens long names: Noisy_Neighbour has 15 characters, and its first
                // 12 plus three dots give the expected text.
                driver.WaitFor(() => blocked.rows.Count == 1 && blocked.rows[0].Find(BlockedPlayersList.NameChild)!.GetComponent<Tamblor.Engine.UI.Text>()!.Content == "Noisy_Neighb...",
                    "the blocked account by name", 1200);
                session.Frames(30);
                session.Capture("friends-blocked");
            });
        }
        finally
        {
            if (online is not null)
            {
                await online.DisposeAsync();
            }
        }
    }

    /// <summary>
    /// Gives null when no row carries the id or the row has no status text. Null differs from the
    /// online text, so a wait on it goes on instead of failing.
    /// </summary>
    private static string? Status(FacebookFriendsMenu menu, string id) =>
        menu.friendsObjects.Select(row => row.GetComponent<PlayFabFriendScript>()!).FirstOrDefault(s => s.playfabID == id)?.statusIndicatorText?.Content;

    /// <summary>
    /// Logs in with a fresh random id, so runs never share an account, then writes the name and
    /// picture with the ticket that login returned. The leading slash is trimmed so the path
    /// resolves beneath the client's whole base address. Any failing status throws, which stops the
    /// test before the window opens.
    /// </summary>
    private static async Task<LoginResponse> CreateAccountAsync(HttpClient http, string name, string avatar)
    {
        using var login = await http.PostAsJsonAsync(AccountRoutes.LoginWithCustomId.TrimStart('/'),
            new CustomIdLoginRequest(Guid.NewGuid().ToString("N"), true), AccountsJson.Default.CustomIdLoginRequest);
        login.EnsureSuccessStatusCode();
        var account = (await login.Content.ReadFromJsonAsync(AccountsJson.Default.LoginResponse))!;
        using var request = new HttpRequestMessage(HttpMethod.Put, AccountRoutes.UserData(account.AccountId).TrimStart('/'))
        {
            Content = JsonContent.Create(new UpdateUserDataRequest(new Dictionary<string, string> { ["PlayerName"] = name, ["AvatarIndex"] = avatar }), AccountsJson.Default.UpdateUserDataRequest),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue(AccountRoutes.TicketScheme, account.SessionTicket);
        using var written = await http.SendAsync(request);
        written.EnsureSuccessStatusCode();
        return account;
    }

    private static Task AddFriendAsync(HttpClient http, string ticket, string friendId) =>
        PostAsync(http, ticket, AccountRoutes.Friends, JsonContent.Create(new AddFriendRequest(friendId), AccountsJson.Default.AddFriendRequest));

    /// <summary>
    /// Authorises a single request rather than setting a default header, because the same client
    /// acts for several accounts in turn.
    /// </summary>
    private static async Task PostAsync(HttpClient http, string ticket, string path, HttpContent content)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/')) { Content = content };
        request.Headers.Authorization = new AuthenticationHeaderValue(AccountRoutes.TicketScheme, ticket);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
    }

    /// <summary>
    /// The empty body compiles because the interface requires no member to be implemented; this
    /// client only has to be present, not react.
    /// </summary>
    private sealed class NoCallbacks : IChatCallbacks;
}
