/*
 * Plays private rooms through real game clients against one shared SQLite server, from making the
 * room to starting or abandoning it. The creator gets a room and its code through OpenTable or
 * Create, and a second player enters by JoinByTypedCode, which first waits until the lobby lists
 * that code. Steps whose outcome depends on both players are awaited with StepUntil over both
 * devices, while WaitUntil serves a single client. Screen state is read through the paths in
 * PrivateTable, and game state is read on the client's own loop through Run.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.EndToEnd.Tests.Online;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Lobby.PrivateRooms;
using Tamblor.Game.Rules;

using static Tamblor.EndToEnd.Tests.Online.OnlineTable;
using static Tamblor.EndToEnd.Tests.Private.PrivateTable;

namespace Tamblor.EndToEnd.Tests.Private;

/// <summary>Private rooms end to end: creation under a code, joining by code, the creator's start, the creator leaving.</summary>
[Collection(ServerCollection.Name)]
public sealed class PrivateRoomTests(ServerFixture servers)
{
    [Fact]
    public async Task A_room_made_under_a_code_is_joined_by_typing_it_and_started_by_its_creator_while_random_search_never_finds_it()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var creator = OnlinePlayer.SignedIn(server.BaseAddress);
        using var friend = OnlinePlayer.SignedIn(server.BaseAddress);
        using var stranger = OnlinePlayer.SignedIn(server.BaseAddress);

        OpenTable(creator);
        creator.Tap(LoginPaths.TableScreen + "/Modes/Master");
        creator.Tap(LoginPaths.TableScreen + "/Fee/Plus");
        creator.Tap(Play);
        // Play opens the panel before the code is known, so the label first holds a placeholder.
        // The wait below ends when that text changes, and the eight-digit match then proves that
        // it changed to a code.
        Assert.Equal(ControlAvatars.FetchingRoomCode, creator.Label(Code));
        creator.WaitUntil(() => creator.Label(Code) != ControlAvatars.FetchingRoomCode, "the room's code");
        var code = creator.Label(Code);
        Assert.Matches("^[0-9]{8}$", code);
        Assert.Equal(code, creator.Run(() => GameManager.Instance.privateRoomID));
        // With nobody else in the room, seats 0 to 2 all offer Invite and Start cannot be used
        // yet.
        Assert.All(Enumerable.Range(0, 3), slot => Assert.True(creator.IsShown(Seat(slot) + "/Invite")));
        Assert.False(StartUsable(creator));

        // The lobby list is keyed by room name, which for a private room is its code. The entry
        // must have arrived before its properties can be read.
        friend.WaitUntil(() => PlayFabManager.instance!.cachedRoomList.ContainsKey(code), "the private room in the lobby list");
        var listed = friend.Run(() => PlayFabManager.instance!.cachedRoomList[code].CustomProperties);
        Assert.Equal("Master", listed[RoomProperties.TableKey].Text);
        Assert.Equal(2000, listed[RoomProperties.PrivateFee].Integer);

        // The stranger picks the same mode and fee as the private room, which is already listed by
        // now, so differing choices cannot be what keeps the two apart.
        stranger.Tap(LoginPaths.MenuGameKinds + "/TwoPlayerButton");
        stranger.WaitUntil(() => stranger.IsShown(Play), "the table screen");
        stranger.Tap(LoginPaths.TableScreen + "/Modes/Master");
        stranger.Tap(LoginPaths.TableScreen + "/Fee/Plus");
        stranger.Tap(Play);
        stranger.WaitUntil(() => InRoom(stranger), "a random room");
        // The wait above accepts a room of any name; passing the code here asks about the private
        // room alone.
        Assert.False(InRoom(stranger, code), "random search entered the private room");

        JoinByTypedCode(friend, code);
        friend.WaitUntil(() => InRoom(friend, code), "the private room");
        Assert.True(friend.IsShown(Screen));
        Assert.False(friend.IsShown(CodePanel), "only the creator sees the code");
        Assert.False(friend.IsShown(Start));
        Assert.True(friend.IsShown(Cancel));
        // The friend chose neither fee nor mode, so both values must have come from the room: one
        // tap on Plus gave 2000, and the creator had picked Master.
        Assert.Equal(2000, friend.Run(() => GameManager.Instance.payoutCoins));
        Assert.Equal(MyGameMode.Master, friend.Run(() => GameManager.Instance.mode));

        GameClient[] devices = [creator, friend];
        StepUntil(devices, () => StartUsable(creator), GameClient.Timeout, "The creator's start never became usable.");
        // One guest takes seat 0 and its Invite goes, while seat 1 stays open. The creator can
        // therefore start without a full table.
        creator.WaitUntil(() => !creator.IsShown(Seat(0) + "/Invite"), "the first seat taken");
        Assert.True(creator.IsShown(Seat(1) + "/Invite"));
        creator.Tap(Start);
        WaitForBoards(devices);
        Assert.All(devices, d => Assert.Equal(MyGameType.Private, d.Run(() => GameManager.Instance.type)));
    }

    /// <summary>
    /// Seven digits leave the hint up and Join unusable; eight digits swap the two, and only then
    /// can the search for the room fail with its window.
    /// </summary>
    [Theory]
    [InlineData("1234567", false, false)]
    [InlineData("99999999", true, true)]
    public async Task The_code_entry_takes_eight_digits_and_an_unlisted_code_shows_the_room_not_found_window(string typed, bool joinUsable, bool notFound)
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var player = OnlinePlayer.SignedIn(server.BaseAddress);

        // EnterCode is used rather than JoinByTypedCode, which would wait in vain for an unlisted
        // code to appear in the lobby.
        EnterCode(player, typed);

        Assert.Equal(!joinUsable, player.IsShown(CodeHint));
        Assert.Equal(joinUsable, player.Run(() => player.Find(CodeJoin).GetComponent<Button>()!.Interactable));
        // The tap is made in both cases. With seven digits it lands on a button that is not
        // interactable and must have no effect.
        player.Tap(CodeJoin);
        Assert.Equal(notFound, player.IsShown(NotFound));
        Assert.False(player.IsShown(Screen));
        Assert.False(InRoom(player));
    }

    [Fact]
    public async Task A_code_the_player_cannot_afford_shows_the_not_enough_coins_dialog_and_joins_nothing()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var creator = OnlinePlayer.SignedIn(server.BaseAddress);
        using var poor = OnlinePlayer.SignedIn(server.BaseAddress);
        // Against the 5000 coins a new guest starts with, this leaves 1000, which is short of the
        // 2000 fee the creator sets with one tap on Plus.
        poor.Run(() => PlayFabManager.instance!.addCoinsRequest(-4000));
        OpenTable(creator);
        creator.Tap(LoginPaths.TableScreen + "/Fee/Plus");
        creator.Tap(Play);
        creator.WaitUntil(() => creator.Label(Code) != ControlAvatars.FetchingRoomCode, "the room's code");
        var code = creator.Label(Code);

        // The helper waits for the room to be listed, so the refusal that follows is about coins
        // and not about a missing room.
        JoinByTypedCode(poor, code);

        Assert.True(poor.IsShown("MenuCanvas/" + Game.Screens.Menu.NotEnoughCoinsDialogBuilder.RootName));
        Assert.False(poor.IsShown(Screen));
        // The condition is never met, so the client runs for the full second and a join still
        // under way would have time to show itself.
        poor.Host.RunUntil(() => false, 1f);
        Assert.False(InRoom(poor));
        Assert.Equal(2000, poor.Run(() => GameManager.Instance.payoutCoins));
    }

    [Fact]
    public async Task When_the_creator_leaves_the_others_see_the_failed_to_join_window_and_return_to_the_table_screen()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var creator = OnlinePlayer.SignedIn(server.BaseAddress);
        using var friend = OnlinePlayer.SignedIn(server.BaseAddress);
        var code = Create(creator);
        JoinByTypedCode(friend, code);
        GameClient[] devices = [creator, friend];
        StepUntil(devices, () => StartUsable(creator), GameClient.Timeout, "The friend never arrived.");

        creator.Tap(Cancel);

        // Both devices are stepped: the creator's has to send its departure and the friend's has
        // to receive it.
        StepUntil(devices, () => friend.IsShown(JoinFailed), GameClient.Timeout, "The friend never heard the creator left.");
        friend.WaitUntil(() => !InRoom(friend), "the friend leaving the room");
        friend.Tap(JoinFailed + "/Card/Ok");
        Assert.False(friend.IsShown(Screen));
        Assert.True(friend.IsShown(Play));
        Assert.True(creator.IsShown(Play));
    }

    [Fact]
    public async Task Sharing_the_code_opens_the_share_sheet_with_the_code_and_a_link_whose_page_names_it()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var creator = OnlinePlayer.SignedIn(server.BaseAddress);
        var code = Create(creator);

        creator.Tap(Share);

        creator.WaitUntil(() => creator.IsShown(ShareSheet), "the share sheet");
        var text = creator.Label(ShareSheet + "/Card/TextBox/Text");
        // Only the start of the text is compared because the link is part of the same text; LinkIn
        // then picks it out.
        Assert.StartsWith(PrivateCodeShare.Text(code), text, StringComparison.Ordinal);
        var link = Game.Shell.ShareSheet.LinkIn(text);
        Assert.NotNull(link);
        using var page = await server.Http.GetAsync(link);
        Assert.Contains(code, await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        creator.Tap(ShareSheet + "/Card/CloseButton");
        Assert.True(creator.IsShown(CodePanel));
    }

    [Fact]
    public async Task A_start_that_everybody_else_left_shows_the_cant_play_panel_and_closes_the_screen_five_seconds_later()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var creator = OnlinePlayer.SignedIn(server.BaseAddress);
        using var friend = OnlinePlayer.SignedIn(server.BaseAddress);
        var code = Create(creator);
        JoinByTypedCode(friend, code);
        GameClient[] devices = [creator, friend];
        // The friend's Cancel must be on screen as well, since it is tapped straight after the
        // creator's Start.
        StepUntil(devices, () => StartUsable(creator) && friend.IsShown(Cancel), GameClient.Timeout, "The friend never arrived.");

        // The order makes the case: Start is tapped while the friend is still seated, and the
        // friend leaves before the match can come about.
        creator.Tap(Start);
        friend.Tap(Cancel);

        StepUntil(devices, () => creator.IsShown(Screen + "/CantPlayNow"), GameClient.Timeout, "The creator never heard there was nobody to play with.");
        // Still being in the menu scene shows that no board was opened for the lone creator.
        Assert.Equal(PlayFabManager.MenuScene, creator.ActiveScene);
        creator.WaitUntil(() => !InRoom(creator), "the creator leaving the room");
        // Runs to one second short of the closing delay, so 4 seconds for a delay of 5, and the
        // screen must still be up. The wait after it allows 2 seconds for the close, which
        // brackets the delay from both sides.
        creator.Host.RunUntil(() => false, ControlAvatars.CantPlayCloseSeconds - 1f);
        Assert.True(creator.IsShown(Screen));
        creator.WaitUntil(() => !creator.IsShown(Screen), "the screen to close", seconds: 2f);
        Assert.True(creator.IsShown(Play));
        Assert.Equal(PlayFabManager.MenuScene, friend.ActiveScene);
    }

    /// <summary>
    /// Reads the button on the device's own loop. It tells only whether Start is interactable, not
    /// whether it is shown, and it throws if the object has no Button.
    /// </summary>
    private static bool StartUsable(GameClient device) =>
        device.Run(() => device.Find(Start).GetComponent<Button>()!.Interactable);
}
