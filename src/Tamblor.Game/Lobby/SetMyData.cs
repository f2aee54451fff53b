using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Lobby;

/// <summary>The player's own card on the matchmaking screen, and the screen's entry point.</summary>
public sealed class SetMyData : Component
{
    public const float BackdropFadeSeconds = 0.5f;

    public Image? avatar;
    public Text? name;
    public GameObject? matchCanvas;
    public ControlAvatars? controlAvatars;
    public GameObject? backButton;
    public Image? bg;

    /// <summary>Shows the own card, fades its backdrop in and starts the matchmaking screen afresh.</summary>
    public void MatchPlayer()
    {
        var manager = GameManager.Instance;
        if (manager.avatarMy is { } picture && avatar is not null)
        {
            avatar.Texture = picture;
            avatar.Shape = ShapeKind.Texture;
            avatar.Color = Color.White;
        }
        if (name is not null)
        {
            name.Content = manager.nameMy;
        }
        if (bg is not null)
        {
            var backdrop = bg.GameObject;
            backdrop.SetActive(true);
            backdrop.KillTweens();
            backdrop.Alpha = 0f;
            backdrop.TweenAlpha(1f, BackdropFadeSeconds).SetEase(Ease.InSine);
        }
        if (controlAvatars is null)
        {
            Game.Log.Error("The own card has no matchmaking screen to start.");
            return;
        }
        controlAvatars.reset();
    }

    public void setBackButton(bool shown) => backButton?.SetActive(shown);

    public void setBackButtonInteractable(bool usable)
    {
        if (backButton?.GetComponent<Button>() is { } button)
        {
            button.Interactable = usable;
        }
    }

    /// <summary>The back button or the back key: leaves the table while the button is shown and usable; otherwise the screen stays.</summary>
    public bool BackPressed()
    {
        if (backButton is not { ActiveInHierarchy: true } || backButton.GetComponent<Button>() is { Interactable: false })
        {
            return false;
        }
        controlAvatars?.LeaveTable();
        return true;
    }
}
