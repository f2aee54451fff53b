/*
 * Follows an invitation from the creator of a private room to a friend's device and checks what
 * the answer does to the friend's room, fee and game type. The accounts are made friends through
 * the server first, then the creator opens a room whose code serves as the room's name.
 * Invitations go out through the Invite helper, the button on a seat or a direct challengeFriend
 * call, and creator and receiver are stepped together until the dialog or a log line shows the
 * arrival.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.EndToEnd.Tests.Online;
using Tamblor.Engine;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby.Invitations;
using Tamblor.Game.Rules;
using Tamblor.Game.Social;

using static Tamblor.EndToEnd.Tests.Online.OnlineTable;
using static Tamblor.EndToEnd.Tests.Private.PrivateTable;

namespace Tamblor.EndToEnd.Tests.Private;

/// <summary>Invitations over the chat: shown, declined, accepted from the menu or from inside a random room, and dropped when blocked.</summary>
[Collection(ServerCollection.Name)]
public sealed class InvitationTests(ServerFixture servers)
{
    /// <summary>
    /// The friend sits in a random room throughout the first invitation, so declining can be told
    /// apart from accepting by which room the device is in afterwards.
    /// </summary>
    [Fact]
    public async Task Declining_inside_a_random_room_keeps_it_and_accepting_there_leaves_it_for_the_private_room()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var creator = OnlinePlayer.SignedIn(server.BaseAddress);
        using var friend = OnlinePlayer.SignedIn(server.BaseAddress);
        await BefriendAsync(server, creator, friend);
        var code = Create(creator);
        var randomRoom = Search(friend, TwoPlayerButton);
        GameClient[] devices = [creator, friend];

        Invite(creator, friend);
        StepUntil(devices, () => friend.IsShown(Invitation), GameClient.Timeout, "The invitation never arrived.");
        Assert.Equal(creator.Record.GetPlayerName() + " invite you to private room.", friend.Label(InvitationText));
        Assert.Equal("500", friend.Label(InvitationFee));
        friend.Tap(Reject);
        friend.WaitUntil(() => !friend.IsShown(Invitation), "the dialog to close");
        Assert.True(InRoom(friend, randomRoom), "declining left the random room");
        // The invitation must not overwrite the game type of the running search; it becomes
        // Private only after the accept.
        Assert.Equal(MyGameType.TwoPlayer, friend.Run(() => GameManager.Instance.type));

        Invite(creator, friend);
        StepUntil(devices, () => friend.IsShown(Invitation), GameClient.Timeout, "The second invitation never arrived.");
        friend.Tap(Accept);

        StepUntil(devices, () => InRoom(friend, code), GameClient.Timeout, "The friend never reached the private room.");
        Assert.True(friend.IsShown(Screen));
        Assert.False(friend.IsShown(CodePanel));
        Assert.Equal(MyGameType.Private, friend.Run(() => GameManager.Instance.type));
        StepUntil(devices, () => creator.Run(() => GameManager.Instance.opponentsIDs[0]) == friend.PlayFabId, GameClient.Timeout, "The creator never saw the friend.");
        // Runs the creator one second past the computer-fill wait, 11 s if that wait is 10. A
        // private room must neither seat computers nor start by itself, even with a friend
        // present.
        creator.Host.RunUntil(() => false, Game.Constants.StaticStrings.WaitTimeUntilStartWithBots + 1f);
        Assert.Equal(PlayFabManager.MenuScene, creator.ActiveScene);
        Assert.DoesNotContain(creator.Run(() => GameManager.Instance.opponentsIDs), id => id.Contains("_BOT", StringComparison.Ordinal));
    }

    /// <summary>
    /// Takes the path through the screens: seat button, friends list, challenge, accept, and
    /// finally the creator's own tap on Start, which a private room needs.
    /// </summary>
    [Fact]
    public async Task A_seats_invite_button_challenges_a_friend_from_the_list_whose_accept_from_the_menu_joins_and_the_creator_starts()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var creator = OnlinePlayer.SignedIn(server.BaseAddress);
        using var friend = OnlinePlayer.SignedIn(server.BaseAddress);
        await BefriendAsync(server, creator, friend);
        var code = Create(creator);
        GameClient[] devices = [creator, friend];

        creator.Tap(Seat(1) + "/Invite");
        // Waits for exactly one visible entry, because the next step taps the invite button of
        // entry 0 without checking whose it is.
        creator.WaitUntil(() => GameManager.Instance.facebookFriendsMenu is { } list && list.friendsObjects.Count == 1 && list.friendsObjects[0].ActiveInHierarchy, "the friends list with the friend");
        creator.Host.Tap(creator.Run(() => GameManager.Instance.facebookFriendsMenu!.friendsObjects[0].Find(FacebookFriendsMenu.InviteButtonChild)!));
        Assert.False(creator.Run(() => GameManager.Instance.facebookFriendsMenu!.friendsMenu!.ActiveInHierarchy), "the list closes on the challenge");
        StepUntil(devices, () => friend.IsShown(Invitation), GameClient.Timeout, "The invitation never arrived.");
        friend.Tap(Accept);

        StepUntil(devices, () => InRoom(friend, code), GameClient.Timeout, "The friend never reached the private room.");
        // The button turns interactable on the creator's device some time after the friend has
        // entered, so tapping Start straight after the join could come too early.
        StepUntil(devices, () => creator.Run(() => creator.Find(Start).GetComponent<Engine.UI.Button>()!.Interactable), GameClient.Timeout, "The start never became usable.");
        creator.Tap(Start);
        WaitForBoards(devices);
    }

    [Fact]
    public async Task An_invitation_that_understates_the_fee_charges_the_rooms_own_and_one_who_cannot_pay_it_leaves()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var creator = OnlinePlayer.SignedIn(server.BaseAddress);
        using var friend = OnlinePlayer.SignedIn(server.BaseAddress);
        await BefriendAsync(server, creator, friend);
        // Taking 4000 coins has to leave the friend with less than the 2000 that the room will
        // cost, while a fee of 0 still looks affordable.
        friend.Run(() => PlayFabManager.instance!.addCoinsRequest(-4000));
        OpenTable(creator);
        creator.Tap(LoginPaths.TableScreen + "/Fee/Plus");
        creator.Tap(Play);
        creator.WaitUntil(() => creator.Run(() => GameManager.Instance.privateRoomID.Length) == 8, "the room's code");
        var code = creator.Run(() => GameManager.Instance.privateRoomID);
        GameClient[] devices = [creator, friend];

        var id = friend.PlayFabId;
        // Sends the challenge text directly, in the form fee;code, because the fee must differ
        // from the room's. The dialog repeats the 0 from the message.
        creator.Run(() => PlayFabManager.instance!.challengeFriend(id, "0;" + code));
        StepUntil(devices, () => friend.IsShown(Invitation), GameClient.Timeout, "The invitation never arrived.");
        Assert.Equal("0", friend.Label(InvitationFee));
        friend.Tap(Accept);

        StepUntil(devices, () => friend.IsShown("MenuCanvas/" + Game.Screens.Menu.NotEnoughCoinsDialogBuilder.RootName), GameClient.Timeout, "The friend was never told the room's fee is too high.");
        friend.WaitUntil(() => !InRoom(friend), "the friend leaving the room");
        // The fee in force is the 2000 set on the room, not the 0 from the invitation, and it is
        // found only after joining. That is why the friend enters the room first and then has to
        // leave it.
        Assert.Equal(2000, friend.Run(() => GameManager.Instance.payoutCoins));
        Assert.False(friend.IsShown(Screen));
    }

    /// <summary>
    /// Two receivers ignore the same creator in different ways: one account is blocked through the
    /// server, the other device has its own preference set to 1, which switches invitations off.
    /// </summary>
    [Fact]
    public async Task A_blocked_accounts_invitation_never_arrives_and_a_switched_off_setting_shows_nothing()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var creator = OnlinePlayer.SignedIn(server.BaseAddress);
        using var blocker = OnlinePlayer.SignedIn(server.BaseAddress);
        using var unwilling = OnlinePlayer.SignedIn(server.BaseAddress);
        await BefriendAsync(server, creator, blocker);
        await BefriendAsync(server, creator, unwilling);
        await BlockAsync(server, blocker, creator);
        unwilling.Run(() => unwilling.Game.Preferences.SetInt(Game.Constants.StaticStrings.PrivateRoomKey, 1));
        Create(creator);
        GameClient[] devices = [creator, blocker, unwilling];

        Invite(creator, blocker);
        Invite(creator, unwilling);
        // An absent dialog proves nothing until the message has had time to arrive. The blocked
        // invitation is sent first, so the log line for the second one, plus another second of
        // stepping, gives it that time.
        StepUntil(devices, () => unwilling.Host.LogLines.Any(l => l.Message.Contains("invitations are switched off", StringComparison.Ordinal)), GameClient.Timeout, "The second invitation never arrived.");
        StepFor(devices, 1f);

        Assert.False(blocker.IsShown(Invitation));
        Assert.False(unwilling.IsShown(Invitation));
        // The block has to stay unnoticed by the sender: no refusal from the chat may appear in
        // the creator's log above Info level.
        Assert.DoesNotContain(creator.Host.LogLines, l => l.Level != LogLevel.Info && l.Message.Contains("Chat refused", StringComparison.Ordinal));
    }
}
