/*
 * Covers the private table from both sides, the creator who waits with a room code and the player
 * who types one in. A RoomMatchmaker is placed beside the lobby and marked as connected, and tests
 * write rooms directly into its cached list, so no server takes part. OpenAsCreator goes through
 * Play, while OpenCodeEntry goes through the join button and hands back the code dialog. Waiting
 * times are crossed with the virtual clock, using the screen's own constants.
 */
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Lobby.PrivateRooms;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Private;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Game.Tests.Lobby;

/// <summary>The private table's screens without a server: the creator's controls, the can't-play close and the code lookup.</summary>
public sealed class PrivateRoomScreenTests : IDisposable
{
    /// <summary>
    /// Eight characters, the length at which Join becomes usable, with a leading zero that must
    /// survive as text.
    /// </summary>
    private const string Listed = "04718263";

    /// <summary>
    /// The balance of 100,000 covers a listed fee of 2000 but not one of 5,000,000, which the code
    /// table below relies on.
    /// </summary>
    private readonly LobbyFixture lobby = new(coins: 100_000);
    private readonly RoomMatchmaker matchmaker;

    /// <summary>
    /// The lobby field already exists when this runs, so the account can be added to its game. Play
    /// on a private table needs the rooms service, so the matchmaker is marked as in the master and
    /// made the current one before any test taps it.
    /// </summary>
    public PrivateRoomScreenTests()
    {
        matchmaker = lobby.Host.Run(() =>
        {
            var account = new GameObject(lobby.Host.Game, PlayFabManager.ObjectName);
            account.AddComponent<PlayFabManager>();
            var rooms = account.AddComponent<RoomMatchmaker>();
            rooms.isInMaster = true;
            RoomMatchmaking.Current = rooms;
            return rooms;
        });
    }

    public void Dispose() => lobby.Dispose();

    [Fact]
    public void The_creator_sees_Fetching_then_the_code_with_a_hint_that_fades_and_a_long_wait_panel_after_thirty_seconds()
    {
        OpenAsCreator();
        var screen = lobby.Matchmaking;

        // No server answers, so the screen keeps its placeholder until the test supplies a code
        // itself.
        Assert.Equal(ControlAvatars.FetchingRoomCode, screen.RoomIDText!.Content);
        Assert.True(screen.RoomIDObject!.ActiveSelf);
        Assert.True(screen.startButtonPrivate!.GameObject.ActiveSelf);
        // The start button is visible but unusable as long as the creator is alone in the room.
        Assert.False(screen.startButtonPrivate.Interactable);
        Assert.All(screen.InviteToJoinButtons, invite => Assert.True(invite!.ActiveSelf));

        // Hands over the code in place of a created room. It must reach the label and the manager,
        // and it brings up the hint bubble.
        lobby.Host.Run(() => screen.updateRoomID(Listed));
        Assert.Equal(Listed, screen.RoomIDText.Content);
        Assert.Equal(Listed, lobby.Manager.privateRoomID);
        Assert.True(screen.messageBubble!.ActiveSelf);
        lobby.Host.Advance(ControlAvatars.BubbleSeconds + 0.5f);
        Assert.False(screen.messageBubble.ActiveSelf);

        // Checked after the bubble has gone and before the long wait is over, so the panel is
        // shown to have its own, longer delay.
        Assert.False(screen.longTimeMessage!.ActiveSelf);
        lobby.Host.Advance(ControlAvatars.LongWaitSeconds);
        Assert.True(screen.longTimeMessage.ActiveSelf);

        // Calls the handler directly, past the disabled button, to show that the method itself
        // also refuses to start with nobody else in the room.
        lobby.Host.Run(screen.StartGamePrivate);
        Assert.Contains(lobby.Host.LogLines, l => l.Message == "Private start ignored: nobody else is in the room.");
    }

    [Fact]
    public void A_player_joining_by_code_sees_neither_the_code_nor_start_nor_invite_buttons()
    {
        lobby.Open(MyGameType.Private);
        lobby.Host.Run(() =>
        {
            // The flag is set by hand and MatchPlayer is called directly, because tapping Play
            // would clear the flag and make this player a creator.
            GameManager.Instance.JoinedByID = true;
            lobby.OwnCard.MatchPlayer();
        });
        var screen = lobby.Matchmaking;

        Assert.False(screen.RoomIDObject!.ActiveSelf);
        Assert.False(screen.startButtonPrivate!.GameObject.ActiveSelf);
        Assert.All(screen.InviteToJoinButtons, invite => Assert.False(invite!.ActiveSelf));
        Assert.Equal(3, lobby.ShownIndicators);
    }

    [Fact]
    public void The_cant_play_panel_closes_the_screen_five_seconds_later()
    {
        OpenAsCreator();
        var screen = lobby.Matchmaking;

        lobby.Host.Run(screen.playerDisconnected);
        Assert.True(screen.cantPlayNowOppo!.ActiveSelf);
        // Stops 0.2 seconds short of the closing time, when the screen must still be up. The 0.4
        // seconds that follow end 0.2 seconds past it.
        lobby.Host.Advance(ControlAvatars.CantPlayCloseSeconds - 0.2f);
        Assert.True(screen.matchPlayersCanvas!.ActiveSelf);

        lobby.Host.Advance(0.4f);
        Assert.False(screen.matchPlayersCanvas.ActiveSelf);
        Assert.False(screen.cantPlayNowOppo.ActiveSelf);
        Assert.False(lobby.Host.Run(() => matchmaker.imReady));
    }

    /// <summary>
    /// A room listed without a fee is treated as costing int.MaxValue, so it ends in the not-enough
    /// dialog instead of a free game. An unknown code leaves the fee at 0 and shows the not-found
    /// message.
    /// </summary>
    public static TheoryData<string, int?, int, bool, bool, bool> Codes => new()
    {
        // typed, listed room's fee (null: listed without one), fee afterwards, matchmaking shown, not-enough shown, not-found shown
        { Listed, 2000, 2000, true, false, false },
        { Listed, 5_000_000, 5_000_000, false, true, false },
        { Listed, null, int.MaxValue, false, true, false },
        { "99999999", 2000, 0, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void A_typed_code_takes_the_listed_rooms_fee_and_the_table_screens_play_does_the_rest(string typed, int? fee, int feeAfter, bool matchmaking, bool notEnough, bool notFound)
    {
        lobby.Open(MyGameType.Private);
        var dialog = OpenCodeEntry();
        lobby.Host.Run(() =>
        {
            var properties = new Dictionary<string, RealtimeValue> { [RoomProperties.TableKey] = "Quick" };
            // The fee property is left out entirely for the row with null, which is how a room
            // listed without a fee is made.
            if (fee is { } value)
            {
                properties[RoomProperties.PrivateFee] = value;
            }
            // The room is stored under the listed code and not the typed one, so typing 99999999
            // finds nothing.
            matchmaker.cachedRoomList[Listed] = new RoomInfo(Listed, 1, 4, true, true, false, properties);
        });

        // The text goes to the focused field, and OpenCodeEntry has already checked that the code
        // field has the focus.
        lobby.Host.Type(typed);
        lobby.Tap(dialog.joinButton!);

        Assert.Equal(feeAfter, lobby.Manager.payoutCoins);
        // The join flag is set in every row, even when the lookup fails or the fee is too high.
        Assert.True(lobby.Manager.JoinedByID);
        Assert.Equal(matchmaking, lobby.Matchmaking.matchPlayersCanvas!.ActiveSelf);
        Assert.Equal(notEnough, lobby.Dialog.ActiveSelf);
        Assert.Equal(notFound, dialog.failedDialog!.ActiveSelf);
        // The code dialog closes only when matchmaking opens. After either failure it stays, so
        // another code can be typed.
        Assert.Equal(!matchmaking, dialog.GameObject.ActiveSelf);
    }

    [Fact]
    public void After_a_code_lookup_Play_creates_a_room_at_the_fee_shown()
    {
        lobby.Open(MyGameType.Private);
        var dialog = OpenCodeEntry();
        // The room has no properties, so the lookup leaves int.MaxValue as the fee and the
        // not-enough dialog open.
        lobby.Host.Run(() => matchmaker.cachedRoomList[Listed] = new RoomInfo(Listed, 1, 4, true, true, false, new Dictionary<string, RealtimeValue>()));
        lobby.Host.Type(Listed);
        lobby.Tap(dialog.joinButton!);
        lobby.Host.Run(() =>
        {
            // Both dialogs are closed by hand to get back to the table screen, and so that the
            // last check sees only what Play does.
            lobby.Dialog.SetActive(false);
            dialog.GameObject.SetActive(false);
        });

        lobby.Tap(lobby.Table.play!);

        // Play must go back to the 500 shown on the screen and clear the join flag. If the fee or
        // flag of the lookup remained, the player would be refused or treated as joining instead
        // of creating.
        Assert.Equal(500, lobby.Manager.payoutCoins);
        Assert.False(lobby.Manager.JoinedByID);
        Assert.True(lobby.Matchmaking.RoomIDObject!.ActiveSelf);
        Assert.False(lobby.Dialog.ActiveSelf);
    }

    /// <summary>
    /// Seven characters are one too few and eight are enough. An empty field also blocks Join, but
    /// without the hint.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("1234567", false)]
    [InlineData("12345678", true)]
    public void Join_is_usable_from_eight_characters_on_and_the_hint_shows_until_then(string typed, bool usable)
    {
        lobby.Open(MyGameType.Private);
        var dialog = OpenCodeEntry();
        Assert.False(dialog.confirmationText!.ActiveSelf);

        lobby.Host.Run(() => dialog.field!.Text = typed);

        Assert.Equal(usable, dialog.joinButton!.Interactable);
        Assert.Equal(!usable && typed.Length > 0, dialog.confirmationText.ActiveSelf);
    }

    private void OpenAsCreator()
    {
        lobby.Open(MyGameType.Private);
        lobby.Tap(lobby.Table.play!);
    }

    /// <summary>
    /// Opens the code dialog with the table's join button and returns its controller. A private
    /// table must be open first, and the focus check lets callers type straight away.
    /// </summary>
    private EnterPrivateCodeDialogController OpenCodeEntry()
    {
        lobby.Tap(lobby.Table.privateRoomJoin!.GetComponent<Button>()!);
        var dialog = lobby.Host.Run(() => lobby.Host.Game.FindPath("MenuCanvas/" + EnterPrivateCodeDialogBuilder.RootName)!.GetComponent<EnterPrivateCodeDialogController>()!);
        Assert.True(dialog.GameObject.ActiveSelf);
        Assert.True(dialog.field!.IsFocused);
        return dialog;
    }
}
