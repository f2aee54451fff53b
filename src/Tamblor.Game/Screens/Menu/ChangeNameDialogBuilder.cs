/*
 * Builds the nickname dialog and gives its field, warning and root to InitMenuScript, whose
 * handlers work on them. There showChangeDialog clears the field, hides the warning and shows the
 * root, and changeUserName reads the field when the player saves or submits.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Menu;

/// <summary>The nickname dialog of the menu: a field, a warning for an empty name and the confirm control. Built hidden.</summary>
public static class ChangeNameDialogBuilder
{
    public const string RootName = "ChangeNameDialog";
    private const float Height = 640f;

    public static GameObject Build(GameObject parent, InitMenuScript menu)
    {
        var (root, card) = MenuDialog.Build(parent, RootName, "Your nickname", Height);
        WindowTransitionController.Attach(root);
        var field = Field(card, "InputNewName", new Vector2(0f, -40f), 760f, "Nickname", "The name other players see");
        field.CharacterLimit = 25;
        menu.inputNewName = field;
        var warning = Label(card, "TooShortText", new Vector2(0f, 50f), new Vector2(760f, 50f), "The nickname is too short", 34f, KitPalette.Error, bold: true);
        // Shown by changeUserName when the name is empty, and hidden again the next time the
        // dialog opens.
        warning.GameObject.SetActive(false);
        menu.tooShortText = warning.GameObject;
        var save = PillButton(card, "ConfirmButton", new Vector2(0f, 180f), new Vector2(560f, 120f), "Save", KitPalette.Email);
        save.ClickSound = KitSounds.Tap;
        save.OnClick += menu.changeUserName;
        // The submitted text is ignored because changeUserName reads the field itself, so
        // submitting and Save take the same path.
        field.OnSubmit += _ => menu.changeUserName();
        menu.changeDialog = root;
        return root;
    }
}
