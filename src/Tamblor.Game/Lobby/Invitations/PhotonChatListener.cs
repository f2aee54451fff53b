using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Constants;
using Tamblor.Game.Rules;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Lobby.Invitations;

/// <summary>
/// The invitation dialog: who invites, to which room and at what fee; accept joins that room (leaving the current
/// one first and joining once back on the master server), reject only closes. It lives in the menu scene, which
/// registers it as <c>GameManager.invitationDialog</c>; its hide animation ends by deactivating it.
/// </summary>
public sealed class PhotonChatListener : Component
{
    public const string Invited = "invited";
    public const string Accepted = "accepted";
    public const string Rejected = "rejected";
    public const string Ok = "ok";
    public const string ShowState = "InvitationDialogShow";
    public const string HideState = "InvitationDialogHide";
    public const string InviteText = " invite you to private room.";

    public Animator? animator;
    public Text? text;
    public string roomName = string.Empty;
    public string type = string.Empty;
    public GameObject? okButton;
    public GameObject? rejectButton;
    public GameObject? acceptButton;
    public Text? payoutCoinsText;

    /// <summary>The player had to leave a room before joining the invitation's.</summary>
    public bool leftRoom;

    /// <summary>The join that waited for the master server has been made.</summary>
    public bool Joined;

    /// <summary>The shown invitation's fee; it becomes the table's fee only when accepted.</summary>
    public int fee;

    /// <summary>Shows <paramref name="invitation"/> in place of any invitation already shown, unless invitations are switched off.</summary>
    public void showInvitationDialog(string sender, InvitationMessage invitation)
    {
        if (!SettingsFlags.IsOn(Game.Preferences, StaticStrings.PrivateRoomKey))
        {
            Game.Log.Info($"Invitation from {sender} not shown: invitations are switched off.");
            return;
        }
        leftRoom = false;
        Joined = false;
        fee = invitation.Fee;
        if (payoutCoinsText is not null)
        {
            payoutCoinsText.Content = invitation.FeeText;
        }
        acceptButton?.SetActive(true);
        rejectButton?.SetActive(true);
        okButton?.SetActive(false);
        roomName = invitation.RoomCode;
        type = Invited;
        if (text is not null)
        {
            text.Content = invitation.SenderName + InviteText;
        }
        GameObject.SetActive(true);
        animator?.Play(ShowState);
    }

    /// <summary>The dialog's answer buttons: only <see cref="Accepted"/> goes on to the invitation's room.</summary>
    public void hideDialog(string answer)
    {
        if (animator is not null)
        {
            animator.Play(HideState);
        }
        else
        {
            GameObject.SetActive(false);
        }
        if (answer != Accepted)
        {
            return;
        }
        var manager = GameManager.Instance;
        // One who cannot pay stays at the table they are at, with its kind and fee.
        if (!CanPay(manager))
        {
            return;
        }
        manager.type = MyGameType.Private;
        manager.JoinedByID = true;
        var account = PlayFabManager.instance;
        var inRoom = account?.Multiplayer is { InRoom: true };
        if (inRoom || account?.imReady == true)
        {
            // Out of the table being gathered; from inside a room the join waits for the master server.
            leftRoom = inRoom;
            if (manager.controlAvatars is { } screen)
            {
                screen.LeaveTable();
            }
            else
            {
                account!.LeaveRoom();
            }
            if (inRoom)
            {
                return;
            }
        }
        JoinRoom(Accepted);
    }

    /// <summary>Joins the invitation's room and opens the matchmaking screen, when the player can pay its fee.</summary>
    public void JoinRoom(string answer)
    {
        if (answer != Accepted)
        {
            return;
        }
        var manager = GameManager.Instance;
        if (!CanPay(manager))
        {
            return;
        }
        manager.payoutCoins = fee;
        if (PlayFabManager.instance is not { } account)
        {
            Game.Log.Error("Cannot join the invitation's room: no account manager.");
            return;
        }
        Game.Log.Info($"Joining private room {roomName} by invitation.");
        account.Matchmaker.JoinPrivateRoom(roomName);
        if (manager.matchPlayer is { } card)
        {
            card.MatchPlayer();
            card.setBackButton(false);
        }
        else
        {
            Game.Log.Error("The menu has no matchmaking screen to open.");
        }
    }

    /// <summary>Back on the master server after leaving a room for an accepted invitation: now join.</summary>
    public void OnConnectedToMaster()
    {
        if (leftRoom && !Joined)
        {
            Joined = true;
            JoinRoom(Accepted);
        }
    }

    /// <summary>Whether the player has the invitation's fee; if not, the not-enough-coins dialog says so.</summary>
    private bool CanPay(GameManager manager)
    {
        if (manager.myPlayerData.GetCoins() >= fee)
        {
            return true;
        }
        if (manager.dialog is { } dialog)
        {
            dialog.SetActive(true);
        }
        else
        {
            Game.Log.Warning($"Not enough coins for the invitation's fee of {fee}, and no dialog to say so.");
        }
        return false;
    }

    protected override void OnDestroy()
    {
        var manager = GameManager.Instance;
        if (manager.invitationDialog == this)
        {
            manager.invitationDialog = null;
        }
    }
}
