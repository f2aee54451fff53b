using Tamblor.Engine;
using Tamblor.Game.Shell;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Kit;

/// <summary>A modal dialog of the menu scene: built hidden, closed by its close control and by the back key.</summary>
public static class MenuDialog
{
    /// <summary>
    /// The dialog's root and card. <paramref name="close"/> is what the close control and the back key do; without
    /// one they hide the dialog.
    /// </summary>
    public static (GameObject Root, GameObject Card) Build(GameObject parent, string name, string title, float height, Action? close = null)
    {
        var (root, card, closeButton) = Dialog(parent, name, title, height);
        root.SetActive(false);
        closeButton.ClickSound = KitSounds.Tap;
        closeButton.OnClick += close ?? (() => root.SetActive(false));
        var backKey = root.AddComponent<EnableBackButton>();
        if (close is not null)
        {
            backKey.onBackButtonPressed += close;
        }
        root.AddComponent<DisableBackButton>();
        return (root, card);
    }
}
