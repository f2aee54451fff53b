/*
 * Builds the sign-out question on a shared dialog card and wires its two answers: the pill runs
 * the menu's switchUser, while the link only hides the dialog again. The message label is created
 * empty, because SignOutConfirmation writes the guest or account wording into it whenever the
 * dialog is enabled.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Menu;

/// <summary>The dialog that asks before signing out. Built hidden.</summary>
public static class SignOutDialogBuilder
{
    public const string RootName = "SignOutDialog";
    private const float Height = 720f;

    public static GameObject Build(GameObject parent, InitMenuScript menu)
    {
        var (root, card) = MenuDialog.Build(parent, RootName, "Sign out?", Height);
        var message = Label(card, "Message", new Vector2(0f, -90f), new Vector2(780f, 220f), "", 38f, KitPalette.PanelText);
        message.Wrap = true;
        var confirm = PillButton(card, "ConfirmSignOut", new Vector2(0f, 120f), new Vector2(560f, 120f), "Sign out", KitPalette.Error);
        confirm.ClickSound = KitSounds.Tap;
        confirm.OnClick += menu.switchUser;
        var stay = LinkButton(card, "Stay", new Vector2(0f, 245f), new Vector2(400f, 70f), "Stay signed in", KitPalette.MutedText);
        stay.OnClick += () => root.SetActive(false);
        // SignOutConfirmation skips a null label, so without this assignment the dialog would open
        // with no message.
        root.AddComponent<SignOutConfirmation>().message = message;
        return root;
    }
}
