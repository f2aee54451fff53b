/*
 * Plays one long scenario against a local server. A second account is made over plain HTTP, the
 * window signs in as a guest, and the two are befriended in both directions before a room exists.
 * The window then opens a private room through the menu, and a ChatClient speaking for the friend
 * sends the message that must raise the invitation dialog. Game state is read inside driver.Run or
 * a driver.WaitFor condition, while the HTTP and chat calls are made directly from the test.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Tamblor.Desktop.Hosting;
using Tamblor.Desktop.Tests.Match;
using Tamblor.Desktop.Tests.Window;
using Tamblor.Engine;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Platform;
using Tamblor.Game.Platform.Realtime;
using Tamblor.Game.Rules;
using Tamblor.Protocol.Accounts;

namespace Tamblor.Desktop.Tests.Private;

/// <summary>
/// A private room in a real window: the creator's code panel with its share button and hint, then a friend's
/// invitation arriving over the chat on top of it, after a look at the code entry. Screenshots in
/// artifacts/screenshots: private-code-entry.png, private-room.png and invitation-dialog.png.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PrivateRoomWindowTests(LocalServer server) : IClassFixture<LocalServer>
{
    private const string Screen = "MenuCanvas/MatchPlayersCanvas";
    private const string Invitation = "MenuCanvas/InvitationDialog";
    private const string CodeEntry = "MenuCanvas/EnterPrivateCodeDialog";

    [WindowFact]
    public async Task The_creator_sees_the_code_panel_and_a_friends_invitation_pops_up_over_it()
    {
        using var http = new HttpClient { BaseAddress = server.Address };
        var friend = await CreateAccountAsync(http, "Marigold");
        // Declared outside the try so that the finally block can dispose it; it stays null when
        // the run fails before the friend's chat is made.
        ChatClient? chat = null;
        try
        {
            WindowSession.Run(new WindowSettings(), session =>
            {
                var driver = new MatchWindowDriver(session, server.Address, online: true);
                driver.SignInAsGuest();
                driver.WaitOnline();
                var (myId, myTicket) = driver.Run(() => (PlayFabManager.instance!.PlayFabId, ((HttpAccountService)AccountServices.Current!).SessionTicket!));
                // Each call adds a friend only for the account whose ticket it carries, so it
                // takes two calls to link both sides. The session callback is synchronous, hence
                // the blocking waits.
                AddFriendAsync(http, myTicket, friend.AccountId).GetAwaiter().GetResult();
                AddFriendAsync(http, friend.SessionTicket, myId).GetAwaiter().GetResult();

                driver.ClickPath("MenuCanvas/GameKinds/PrivateRoomButton");
                driver.ClickPath("MenuCanvas/GameConfigurationScreen/PrivateRoomJoin");
                driver.WaitFor(() => Game(driver).FindPath(CodeEntry + "/Card/Code")!.GetComponent<Tamblor.Engine.UI.InputField>()!.IsFocused, "the focused code field", 120);
                // Seven digits are one short of the eight-character room code awaited further
                // down, so the entry is incomplete and the hint has to show.
                driver.Run(() => Game(driver).FindPath(CodeEntry + "/Card/Code")!.GetComponent<Tamblor.Engine.UI.InputField>()!.Text = "0471826");
                session.Frames(20);
                Assert.True(driver.Run(() => Game(driver).FindPath(CodeEntry + "/Card/Hint")!.ActiveInHierarchy), "seven digits show the hint");
                session.Capture("private-code-entry");
                driver.ClickPath(CodeEntry + "/Card/Close");
                driver.ClickPath(MatchWindowDriver.TablePlay);
                // The code arrives some time after the click, so its full length of eight is the
                // sign that the room is ready.
                driver.WaitFor(() => GameManager.Instance.privateRoomID.Length == 8, "the room's code", 1200);
                session.Frames(40);
                var room = session.Capture("private-room");
                Assert.True(room.Width > 0);
                var code = driver.Run(() => GameManager.Instance.privateRoomID);
                Assert.True(driver.Run(() => Game(driver).FindPath(Screen + "/RoomCode/Share")!.ActiveInHierarchy));

                chat = new ChatClient(server.Address, friend.SessionTicket, new NoCallbacks(), new Logger("friend", (_, _) => { }));
                chat.Connect();
                // The message is four fields joined by semicolons. The third, 2000, is what the
                // dialog must show as its payout. The last is a room code chosen to differ from
                // the creator's own: 00000001 if that is 00000000, otherwise 00000000.
                chat.SendPrivateMessage(myId, "INVITE_TO_PLAY_PRIVATE;Marigold;2000;" + (code == "00000000" ? "00000001" : "00000000"));
                driver.WaitFor(() => Game(driver).FindPath(Invitation) is { ActiveInHierarchy: true }, "the invitation dialog", 1200);
                session.Frames(40);
                var shot = session.Capture("invitation-dialog");
                Assert.True(shot.Width > 0);
                Assert.True(driver.Run(() => Game(driver).FindPath(Screen)!.ActiveInHierarchy), "the matchmaking screen stays under the dialog");
                Assert.Equal("2000", driver.Run(() => Game(driver).FindPath(Invitation + "/Card/Fee/PayoutCoins")!.GetComponent<Tamblor.Engine.UI.Text>()!.Content));

                driver.ClickPath(Invitation + "/Card/Reject");
                // The pattern needs an object that still exists but is switched off; a missing
                // dialog would give null and keep the wait going until it fails.
                driver.WaitFor(() => Game(driver).FindPath(Invitation) is { ActiveSelf: false }, "the dialog fading out", 120);
                // Turning the invitation down must leave the creator in the room they opened, so
                // the code read before the invitation is compared with the current room's name.
                Assert.Equal(code, driver.Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.Name));
            });
        }
        finally
        {
            if (chat is not null)
            {
                await chat.DisposeAsync();
            }
        }
    }

    private static GameInstance Game(MatchWindowDriver driver) => driver.Game;

    /// <summary>
    /// Makes an account under a random custom id, so runs do not share one, then stores its player
    /// name. The second request is authorised with the ticket from the first, so the order is
    /// fixed. A failed status throws here instead of surfacing later in the window.
    /// </summary>
    private static async Task<LoginResponse> CreateAccountAsync(HttpClient http, string name)
    {
        // Without its leading slash the route resolves below the client's BaseAddress; with it,
        // any path in that address would be dropped.
        using var login = await http.PostAsJsonAsync(AccountRoutes.LoginWithCustomId.TrimStart('/'),
            new CustomIdLoginRequest(Guid.NewGuid().ToString("N"), true), AccountsJson.Default.CustomIdLoginRequest);
        login.EnsureSuccessStatusCode();
        var account = (await login.Content.ReadFromJsonAsync(AccountsJson.Default.LoginResponse))!;
        using var request = new HttpRequestMessage(HttpMethod.Put, AccountRoutes.UserData(account.AccountId).TrimStart('/'))
        {
            Content = JsonContent.Create(new UpdateUserDataRequest(new Dictionary<string, string> { ["PlayerName"] = name }), AccountsJson.Default.UpdateUserDataRequest),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue(AccountRoutes.TicketScheme, account.SessionTicket);
        using var written = await http.SendAsync(request);
        written.EnsureSuccessStatusCode();
        return account;
    }

    private static async Task AddFriendAsync(HttpClient http, string ticket, string friendId)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, AccountRoutes.Friends.TrimStart('/'))
        {
            Content = JsonContent.Create(new AddFriendRequest(friendId), AccountsJson.Default.AddFriendRequest),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue(AccountRoutes.TicketScheme, ticket);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
    }

    /// <summary>
    /// The friend only sends, so nothing received needs handling and the interface's own defaults
    /// are enough.
    /// </summary>
    private sealed class NoCallbacks : IChatCallbacks;
}
