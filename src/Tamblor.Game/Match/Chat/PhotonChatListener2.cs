/*
 * Showing the dialog stores the sender's id and plays the show state; accepting or dismissing it
 * plays the hide state. Accepting also sends the stored id to the account service, whose reply
 * comes back through callbacks that end in Confirm on success and failure alike. The dialog must
 * therefore be shown before accept runs.
 */
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Platform;

namespace Tamblor.Game.Match.Chat;

/// <summary>
/// The dialog that asks the player to add back someone who just added them as a friend during the match.
/// Accepting adds them; either answer closes the dialog.
/// </summary>
public sealed class PhotonChatListener2 : Component
{
    public const string ShowAnimation = "AddFriendAnimation";
    public const string HideAnimation = "InvitationDialogHide";

    public Animator? animator;
    public Text? text;
    public GameObject? okButton;
    public GameObject? rejectButton;
    public GameObject? acceptButton;
    public GameObject? addedFriendWindow;
    public string friendID = string.Empty;

    /// <summary>
    /// Hiding only changes the animation state and leaves the object active, so both are checked.
    /// </summary>
    public bool IsShown => animator?.GameObject.ActiveSelf == true && animator.CurrentState == ShowAnimation;

    public void showInvitationDialog(string id, string displayName, string unused)
    {
        friendID = id;
        acceptButton?.SetActive(true);
        rejectButton?.SetActive(true);
        okButton?.SetActive(false);
        if (text is not null)
        {
            // The name comes from another player: 30 plain letters become the first 24 plus "...".
            text.Content = ShownText.Of(displayName, ShownText.NameCap) + " want to add you to Friends";
        }
        if (animator is not null)
        {
            animator.GameObject.SetActive(true);
            animator.GameObject.BringToFront();
            animator.Play(ShowAnimation);
        }
    }

    public void accept()
    {
        // The local copy keeps the failure log on this request's id if another invitation replaces
        // friendID before the reply.
        var id = friendID;
        Play(HideAnimation);
        if (AccountServices.Current is not { } service)
        {
            Game.Log.Warning("No account service: the friend could not be added back.");
            Confirm();
            return;
        }
        service.AddFriend(id, Confirm, error =>
        {
            Game.Log.Warning($"Adding {id} back as a friend failed: {error}");
            Confirm();
        });
    }

    public void hideDialog(bool answer) => Play(HideAnimation);

    private void Confirm()
    {
        // A reply may arrive after the window is destroyed, so that case is skipped.
        if (addedFriendWindow is { IsDestroyed: false } window)
        {
            window.SetActive(true);
            window.BringToFront();
        }
    }

    private void Play(string state)
    {
        if (animator is not null && animator.HasState(state))
        {
            animator.Play(state);
        }
    }
}
