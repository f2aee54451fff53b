using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Match.Chat;

/// <summary>The in-match small menu: add the opponent as a friend, leave the game, and its show and hide.</summary>
public sealed class PlayFabAddFriend : Component
{
    public const string ShowAnimation = "ShowMenuAnimation";
    public const string HideAnimation = "hideMenuAnimation";

    public GameObject? menuObject;

    /// <summary>Shown once the account service has answered a request the menu made.</summary>
    public GameObject? addedFriendWindow;

    protected override void Start() => GameManager.Instance.smallMenu = this;

    public bool IsShown => menuObject?.ActiveSelf == true && menuObject.GetComponent<Animator>()?.CurrentState != HideAnimation;

    public void AddFriend()
    {
        var manager = GameManager.Instance;
        if (manager.offlineMode || SmallMenuOpponent.Of(manager) is not { } opponent)
        {
            return;
        }
        hideMenu();
        RoomEvents.Channel.RaiseEvent(FriendButtonEvent.Instance);
        if (AccountServices.Current is not { } service)
        {
            Game.Log.Warning("No account service: the opponent could not be added as a friend.");
            return;
        }
        service.AddFriend(opponent, () =>
        {
            if (!GameObject.IsDestroyed)
            {
                manager.friendButtonMenu?.HideAddFriend();
                Confirm();
            }
        }, error =>
        {
            Game.Log.Warning($"Adding {opponent} as a friend from the menu failed: {error}");
            Confirm();
        });
    }

    public void showMenu()
    {
        if (menuObject is null)
        {
            return;
        }
        menuObject.SetActive(true);
        menuObject.BringToFront();
        menuObject.GetComponent<Animator>()?.Play(ShowAnimation);
    }

    public void hideMenu() => menuObject?.GetComponent<Animator>()?.Play(HideAnimation);

    /// <summary>Opens the menu when it is closed and closes it when it is open: the menu button.</summary>
    public void ToggleMenu()
    {
        if (IsShown)
        {
            hideMenu();
        }
        else
        {
            showMenu();
        }
    }

    public void LeaveGame()
    {
        hideMenu();
        GameManager.Instance.gameGUIController?.LeaveGame(false);
    }

    private void Confirm()
    {
        if (addedFriendWindow is { IsDestroyed: false } window)
        {
            window.SetActive(true);
            window.BringToFront();
        }
    }
}
