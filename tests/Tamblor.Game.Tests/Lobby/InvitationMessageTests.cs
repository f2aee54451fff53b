/*
 * Follows a private-room invitation from its text form to the dialog that asks about it and the
 * player's answer. The constructor builds just the objects this needs on a headless host: the
 * account that receives messages, the dialog with its texts and buttons, and a manager holding
 * coins, a table fee and a closed not-enough-coins dialog. Tests pass raw text to
 * OnPrivateMessage, answer through hideDialog and then look at both the dialog and the manager,
 * because an unanswered or refused invitation must leave the player's own table alone.
 */
using Tamblor.Engine;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Platform;
using Tamblor.Game.Constants;
using Tamblor.Game.Lobby;
using Tamblor.Game.Lobby.Invitations;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Tests.Lobby;

public sealed class InvitationMessageTests : IDisposable
{
    /// <summary>
    /// Given to the account as its own id, so a message with this sender counts as the player's own
    /// and is ignored.
    /// </summary>
    private const string Me = "ME0000000000001";
    private const string Friend = "FR0000000000002";

    private readonly HeadlessHost host = new(new HeadlessOptions { Seed = 3 });
    private readonly PlayFabManager account;
    private readonly PhotonChatListener dialog;

    public InvitationMessageTests()
    {
        (account, dialog) = host.Run(() =>
        {
            var manager = new GameObject(host.Game, PlayFabManager.ObjectName).AddComponent<PlayFabManager>();
            manager.PlayFabId = Me;
            var node = new GameObject(host.Game, "Invitation");
            var listener = node.AddComponent<PhotonChatListener>();
            listener.text = new GameObject(host.Game, "Text", node).AddComponent<Text>();
            listener.payoutCoinsText = new GameObject(host.Game, "Fee", node).AddComponent<Text>();
            listener.acceptButton = new GameObject(host.Game, "Accept", node);
            listener.rejectButton = new GameObject(host.Game, "Reject", node);
            listener.okButton = new GameObject(host.Game, "Ok", node);
            // The dialog starts closed, so finding it active later proves that a message opened
            // it.
            node.SetActive(false);
            GameManager.Instance.invitationDialog = listener;
            GameManager.Instance.payoutCoins = 500;
            // The balance of 5000 lies between the fees used below: an invitation at 2000 could be
            // paid, one at 10000 could not.
            GameManager.Instance.myPlayerData = new MyPlayerData(new Dictionary<string, UserDataRecord> { [MyPlayerData.CoinsKey] = new("5000") });
            var notEnough = new GameObject(host.Game, "NotEnoughCoins");
            notEnough.SetActive(false);
            GameManager.Instance.dialog = notEnough;
            return (manager, listener);
        });
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void An_invitation_is_the_marker_the_own_name_and_the_tail_of_fee_and_code()
    {
        // Tail joins the fee and the code, and Compose puts the marker and the name in front. The
        // code stays text throughout, so the leading zero of 04718263 survives.
        Assert.Equal("INVITE_TO_PLAY_PRIVATE;Asha;2000;04718263", InvitationMessage.Compose("Asha", InvitationMessage.Tail(2000, "04718263")));
    }

    /// <summary>
    /// Each row breaks one condition: the sender is the player, the marker is missing, the code is
    /// missing, the fee is not a number, or the fee is below zero.
    /// </summary>
    [Theory]
    [InlineData(Me, "INVITE_TO_PLAY_PRIVATE;Me;2000;04718263")]
    [InlineData(Friend, "hello there")]
    [InlineData(Friend, "INVITE_TO_PLAY_PRIVATE;Asha;2000")]
    [InlineData(Friend, "INVITE_TO_PLAY_PRIVATE;Asha;lots;04718263")]
    [InlineData(Friend, "INVITE_TO_PLAY_PRIVATE;Asha;-5000;04718263")]
    public void Own_messages_other_texts_short_invitations_and_unreadable_or_negative_fees_show_nothing(string sender, string text)
    {
        host.Run(() => account.OnPrivateMessage(sender, text));

        Assert.False(host.Run(() => dialog.GameObject.ActiveSelf));
        // An empty type shows that the message was dropped before anything was written to the
        // dialog, not merely that the dialog was hidden.
        Assert.Equal(string.Empty, dialog.type);
    }

    [Fact]
    public void An_invitation_shows_its_sender_and_fee_and_a_newer_one_replaces_it_without_touching_the_tables_fee()
    {
        host.Run(() => account.OnPrivateMessage(Friend, "INVITE_TO_PLAY_PRIVATE;Asha;2000;04718263"));
        // This arrives while the first invitation is still unanswered and replaces it completely.
        // The fifth part, "extra", is ignored, so additional fields do not spoil an invitation.
        host.Run(() => account.OnPrivateMessage(Friend, "INVITE_TO_PLAY_PRIVATE;Bela;50000;00000007;extra"));

        Assert.True(host.Run(() => dialog.GameObject.ActiveSelf));
        Assert.Equal("Bela invite you to private room.", dialog.text!.Content);
        Assert.Equal("50000", dialog.payoutCoinsText!.Content);
        Assert.Equal("00000007", dialog.roomName);
        Assert.Equal(PhotonChatListener.Invited, dialog.type);
        Assert.Equal(50000, dialog.fee);
        // An open invitation offers accept and reject, while the plain confirmation button stays
        // hidden.
        Assert.Equal([true, true, false], new[] { dialog.acceptButton!.ActiveSelf, dialog.rejectButton!.ActiveSelf, dialog.okButton!.ActiveSelf });
        // The invitation's fee is kept in the dialog only. The manager still holds the 500 of the
        // player's own table, since nothing has been accepted.
        Assert.Equal(500, host.Run(() => GameManager.Instance.payoutCoins));
    }

    [Fact]
    public void Accepting_an_invitation_the_player_cannot_afford_says_so_and_keeps_the_table_the_player_is_at()
    {
        host.Run(() => GameManager.Instance.type = MyGameType.TwoPlayer);
        // A fee of 10000 against 5000 coins makes the acceptance below fail on money alone.
        host.Run(() => account.OnPrivateMessage(Friend, "INVITE_TO_PLAY_PRIVATE;Asha;10000;04718263"));

        host.Run(() => dialog.hideDialog(PhotonChatListener.Accepted));

        var manager = host.Run(() => GameManager.Instance);
        Assert.True(host.Run(() => manager.dialog!.ActiveSelf));
        // Kind, join flag and fee must all be as before. If any of them took the invitation's
        // value despite the refusal, the player's current table would be changed by a room never
        // entered.
        Assert.Equal((MyGameType.TwoPlayer, false, 500), host.Run(() => (manager.type, manager.JoinedByID, manager.payoutCoins)));
        Assert.False(host.Run(() => dialog.leftRoom));
    }

    [Fact]
    public void On_the_board_where_there_is_no_dialog_an_invitation_changes_nothing()
    {
        // With no dialog registered, the message must end in a log line instead of a failed
        // access, and the fee must stay untouched.
        host.Run(() => GameManager.Instance.invitationDialog = null);

        host.Run(() => account.OnPrivateMessage(Friend, "INVITE_TO_PLAY_PRIVATE;Asha;2000;04718263"));

        Assert.Equal(500, host.Run(() => GameManager.Instance.payoutCoins));
        Assert.Contains(host.LogLines, l => l.Message.StartsWith($"Invitation from {Friend} to room 04718263 ignored", StringComparison.Ordinal));
    }

    /// <summary>
    /// Zero is the only value here that lets invitations through. The row with 7 shows that any
    /// other number hides them, not just 1.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(7, false)]
    [InlineData(0, true)]
    public void The_invitations_setting_hides_them_unless_it_reads_zero(int stored, bool shown)
    {
        host.Run(() => host.Game.Preferences.SetInt(StaticStrings.PrivateRoomKey, stored));

        host.Run(() => account.OnPrivateMessage(Friend, "INVITE_TO_PLAY_PRIVATE;Asha;2000;04718263"));

        Assert.Equal(shown, host.Run(() => dialog.GameObject.ActiveSelf));
    }

    [Fact]
    public void Declining_only_closes_the_dialog()
    {
        host.Run(() => account.OnPrivateMessage(Friend, "INVITE_TO_PLAY_PRIVATE;Asha;2000;04718263"));
        // The state is taken after the invitation arrived, so the comparison below isolates what
        // the rejection itself does.
        var before = host.Run(() => (GameManager.Instance.type, GameManager.Instance.JoinedByID));

        host.Run(() => dialog.hideDialog(PhotonChatListener.Rejected));

        Assert.False(host.Run(() => dialog.GameObject.ActiveSelf));
        Assert.Equal(before, host.Run(() => (GameManager.Instance.type, GameManager.Instance.JoinedByID)));
    }
}
