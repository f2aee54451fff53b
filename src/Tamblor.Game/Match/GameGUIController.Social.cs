using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Constants;
using Tamblor.Game.Match.Chat;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;
using Tamblor.Game.Rules.Events;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Match;

/// <summary>
/// The people around the board: the chat button, another seat's player card with its add-friend, mute and block
/// controls, and the friend requests that arrive during the match.
/// </summary>
public sealed partial class GameGUIController
{
    public GameObject? ChatWindow;
    public Text? ChatButton;
    public Texture[] emojiSprites = [];
    public GameObject? PlayerInfoWindow;
    public string CurrentPlayerID = string.Empty;
    public GameObject? addedFriendWindow;
    public PhotonChatListener2? invitiationDialog;

    private BlockState shownBlock;

    private ChatWindowController? Chat => ChatWindow?.GetComponent<ChatWindowController>();

    private PlayerInfoController? Card => PlayerInfoWindow?.GetComponent<PlayerInfoController>();

    /// <summary>The chat button: opens the picker when it is closed and closes it when it is open.</summary>
    public void ShowHideChatWindow() => Chat?.ShowHide();

    /// <summary>Another seat's avatar was tapped: its card opens unless that player finished or left.</summary>
    public void ButtonClick(string id)
    {
        CurrentPlayerID = id;
        if (playerObjects.Count == 0)
        {
            return;
        }
        var seat = playerObjects.FirstOrDefault(s => s.id == id) ?? playerObjects[0];
        // A person at a shared table sits at this screen, with no account to show, befriend or block.
        var sharedTablePerson = passAndPlay is { IsPlaying: true } && !seat.isBot;
        if (sharedTablePerson || Panel(seat) is not { Active: true } || Card is not { } card)
        {
            return;
        }
        card.ShowPlayerInfo(seat.avatar, seat.name, () => seat.data as Account.MyPlayerData);
        shownBlock = Chat?.IsBlocked(id) == true ? BlockState.Blocked : BlockState.NotBlocked;
        ShowSilencing();
    }

    public void AddFriendButtonClick()
    {
        var target = CurrentPlayerID;
        if (target.Contains(PlayerObject.BotIdMarker, StringComparison.Ordinal))
        {
            ShowAddedFriend();
            return;
        }
        if (AccountServices.Current is not { } service)
        {
            Game.Log.Warning("No account service: the friend request was not sent.");
            ShowAddedFriend();
            return;
        }
        SetAddFriendBusy(true);
        service.AddFriend(target, () =>
        {
            SetAddFriendBusy(false);
            if (!IsDestroyed)
            {
                Announce(new AddFriendEvent(myId, GameManager.Instance.nameMy, target));
            }
            ShowAddedFriend();
        }, error =>
        {
            Game.Log.Warning($"The friend request to {target} was refused: {error}");
            SetAddFriendBusy(false);
            ShowAddedFriend();
        });
    }

    /// <summary>Mutes the shown seat's chat and emoji for the rest of the match, or lets it speak again.</summary>
    public void MuteButtonClick()
    {
        if (Chat is not { } chat || CurrentPlayerID.Length == 0)
        {
            return;
        }
        if (chat.IsMuted(CurrentPlayerID))
        {
            chat.Unmute(CurrentPlayerID);
        }
        else
        {
            chat.Mute(CurrentPlayerID);
        }
        ShowSilencing();
    }

    /// <summary>Blocks the shown account: the server stops its chat, invitations and friend requests to this player.</summary>
    public void BlockButtonClick()
    {
        var target = CurrentPlayerID;
        if (target.Length == 0 || target.Contains(PlayerObject.BotIdMarker, StringComparison.Ordinal) || shownBlock is BlockState.Blocking or BlockState.Blocked)
        {
            return;
        }
        if (AccountServices.Current is not { } service)
        {
            Game.Log.Warning("No account service: the account could not be blocked.");
            shownBlock = BlockState.Failed;
            ShowSilencing();
            return;
        }
        shownBlock = BlockState.Blocking;
        ShowSilencing();
        service.BlockPlayer(target, () => Blocked(target, BlockState.Blocked), error =>
        {
            Game.Log.Warning($"Blocking {target} failed: {error}");
            Blocked(target, BlockState.Failed);
        });
    }

    /// <summary>A friend request from another seat: the addressed player is asked to add the sender back.</summary>
    private void ReceiveFriendRequest(object? content)
    {
        if (AddFriendEvent.Decode(content) is not { } request)
        {
            Game.Log.Warning($"Dropped a friend request with an unusable payload: {EventContentText.ForLog(content)}");
            return;
        }
        if (!SettingsFlags.IsOn(Game.Preferences, StaticStrings.FriendsRequestesKey) || request.Target != myId)
        {
            return;
        }
        invitiationDialog?.showInvitationDialog(request.Sender, request.Name, string.Empty);
    }

    private void Blocked(string target, BlockState state)
    {
        if (IsDestroyed)
        {
            return;
        }
        if (state == BlockState.Blocked)
        {
            Chat?.MarkBlocked(target);
        }
        if (CurrentPlayerID == target)
        {
            shownBlock = state;
            ShowSilencing();
        }
    }

    private void ShowSilencing()
    {
        var person = CurrentPlayerID.Length > 0 && !CurrentPlayerID.Contains(PlayerObject.BotIdMarker, StringComparison.Ordinal);
        Card?.ShowSilencing(person, Chat?.IsMuted(CurrentPlayerID) == true, shownBlock);
    }

    private void SetAddFriendBusy(bool busy)
    {
        if (Card?.addFriendButton?.GetComponent<Button>() is { } button)
        {
            button.Interactable = !busy;
        }
    }

    private void ShowAddedFriend()
    {
        if (addedFriendWindow is { IsDestroyed: false } window)
        {
            window.SetActive(true);
            window.BringToFront();
        }
    }
}
