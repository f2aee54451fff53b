/*
 * Builds the code entry window and, beside it, the window for a code that matches no room. The
 * entry window's controller receives the field, the hint, the Join button, the table screen's
 * controller and the second window, and a press on Join goes to its JoinByRoomID.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Lobby;
using Tamblor.Game.Lobby.PrivateRooms;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Private;

/// <summary>The private table's code entry and its room-not-found window, built hidden over the table screen.</summary>
public static class EnterPrivateCodeDialogBuilder
{
    public const string RootName = "EnterPrivateCodeDialog";
    public const string FailedName = "PrivateRoomNotFound";
    /// <summary>
    /// The digit count is written out here and again as the eight zeros of the placeholder, while
    /// the field's limit comes from CodeLength; a new length means changing all three.
    /// </summary>
    public const string HintText = "The code has 8 digits";
    public const string NotFoundText = "No open room has this code. Check it with your friend and try again.";

    public static EnterPrivateCodeDialogController Build(GameObject parent, GameConfigrationController table)
    {
        var (root, card) = MenuDialog.Build(parent, RootName, "Join a room", 820f);
        var controller = root.AddComponent<EnterPrivateCodeDialogController>();
        Label(card, "Intro", new Vector2(0f, -200f), new Vector2(800f, 60f), "Enter the code your friend shared with you", 36f, KitPalette.PanelText).Wrap = true;
        var field = Field(card, "Code", new Vector2(0f, -20f), 620f, "ROOM CODE", "00000000", type: InputContentType.Digits);
        field.CharacterLimit = EnterPrivateCodeDialogController.CodeLength;
        field.FontSize = 56f;
        field.Bold = true;
        field.Align = TextAlign.Center;
        controller.field = field;
        controller.inputField = field.GameObject;
        var hint = Label(card, "Hint", new Vector2(0f, 80f), new Vector2(700f, 50f), HintText, 32f, KitPalette.Error, bold: true);
        // The hint starts hidden, so an empty field is not met with an error before anything is
        // typed.
        hint.GameObject.SetActive(false);
        controller.confirmationText = hint.GameObject;
        var join = PillButton(card, "Join", new Vector2(0f, 250f), new Vector2(620f, 130f), "Join", KitPalette.Success);
        join.ClickSound = KitSounds.Tap;
        join.OnClick += controller.JoinByRoomID;
        controller.joinButton = join;
        controller.join = join.GameObject;
        controller.GameConfiguration = table;
        // Built on the same parent and not inside this dialog, so it can stay open after the code
        // window is hidden.
        controller.failedDialog = NotFound(parent);
        return controller;
    }

    private static GameObject NotFound(GameObject parent)
    {
        var (root, card) = MenuDialog.Build(parent, FailedName, "Room not found", 600f);
        Label(card, "Message", new Vector2(0f, -20f), new Vector2(780f, 160f), NotFoundText, 40f, KitPalette.PanelText).Wrap = true;
        var ok = PillButton(card, "Ok", new Vector2(0f, 170f), new Vector2(420f, 120f), "OK", KitPalette.Guest);
        ok.ClickSound = KitSounds.Tap;
        // Closes only this window; the code entry has its own root and is left as it was.
        ok.OnClick += () => root.SetActive(false);
        return root;
    }
}
