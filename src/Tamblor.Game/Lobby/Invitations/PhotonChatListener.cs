using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Constants;
using Tamblor.Game.Rules;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Lobby.Invitations;

/// <summary>
/// The invitation dialog: who invites, to which room and at what fee; accept joins that room (leaving the current
/// one first and joining once back on the master server), reject only closes. It lives in the menu scene.
/// </summary>
public sealed class PhotonChatListener : Component
{
    public const string Invited = "invited";
    public const string Accepted = "accepted";
    public const string Rejected = "rejected";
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

    /// <summary>The dialog is up and waiting for an answer.</summary>
    public bool IsShown { get; private set; }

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
        IsShown = true;
        GameObject.SetActive(true);
        animator?.Play(ShowState);
    }

    /// <summary>The dialog's answer buttons: only <see cref="Accepted"/> goes on to the invitation's room.</summary>
    public void hideDialog(string answer)
    {
        IsShown = false;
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
        manager.type = MyGameType.Private;
        manager.JoinedByID = true;
        if (PlayFabManager.instance?.Multiplayer is { InRoom: true })
        {
            leftRoom = true;
            if (manager.controlAvatars is { } screen)
            {
                screen.LeaveTable();
            }
            else
            {
                PlayFabManager.instance.LeaveRoom();
            }
            return;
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
        manager.payoutCoins = fee;
        if (manager.myPlayerData.GetCoins() < fee)
        {
            if (manager.dialog is { } dialog)
            {
                dialog.SetActive(true);
            }
            else
            {
                Game.Log.Warning($"Not enough coins for the invitation's fee of {fee}, and no dialog to say so.");
            }
            return;
        }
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

    protected override void Start()
    {
        GameManager.Instance.invitationDialog = this;
        if (animator is not null)
        {
            animator.OnStateEnd += state =>
            {
                if (state == HideState && !IsShown)
                {
                    GameObject.SetActive(false);
                }
            };
        }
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
