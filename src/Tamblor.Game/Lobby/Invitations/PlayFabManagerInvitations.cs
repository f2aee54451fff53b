using Tamblor.Game.Account;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Lobby.Invitations;

/// <summary>The account manager's invitation members: sending one to a friend, and the chat's private messages.</summary>
public static class PlayFabManagerInvitations
{
    extension(PlayFabManager manager)
    {
        /// <summary>Invites <paramref name="accountId"/> (their chat user id) with "INVITE_TO_PLAY_PRIVATE;" + own name + ";" + <paramref name="tail"/>.</summary>
        public void challengeFriend(string accountId, string tail)
        {
            if (manager.chatClient is not { CanChat: true } chat)
            {
                manager.Game.Log.Warning($"No invitation to {accountId}: the chat is not connected.");
                return;
            }
            chat.SendPrivateMessage(accountId, InvitationMessage.Compose(GameManager.Instance.nameMy, tail));
        }

        /// <summary>A private message from <paramref name="sender"/> (stamped by the server): invitations from others open the invitation dialog.</summary>
        public void OnPrivateMessage(string sender, string message)
        {
            if (sender == manager.PlayFabId || InvitationMessage.Read(message) is not { } invitation)
            {
                return;
            }
            if (GameManager.Instance.invitationDialog is not { } dialog)
            {
                // A match is on: the invitation has nowhere to show, and the running table keeps its fee.
                manager.Game.Log.Info($"Invitation from {sender} to room {invitation.RoomCode} ignored: no invitation dialog on this screen.");
                return;
            }
            dialog.showInvitationDialog(sender, invitation);
        }
    }
}
