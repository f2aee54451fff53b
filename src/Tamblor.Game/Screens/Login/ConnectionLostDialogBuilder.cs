/*
 * Creates a separate root object carrying a ConnectionLostController, lays the dialog out beneath
 * it and leaves the dialog hidden. The controller sits on the holder and reaches the dialog
 * through its canvas field, so hiding the dialog does not switch the controller's own object off.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Login;

/// <summary>Builds the connection-lost dialog: a root of its own that outlives scene changes.</summary>
public static class ConnectionLostDialogBuilder
{
    /// <summary>
    /// The start scene looks for a root with this name before building, so that an existing dialog
    /// is not built twice.
    /// </summary>
    public const string RootName = "ConnectionLost";

    public static ConnectionLostController Build(GameInstance game)
    {
        var holder = new GameObject(game, RootName);
        var controller = holder.AddComponent<ConnectionLostController>();
        var (root, card, close) = Dialog(holder, "ConnectionLostDialog", "Connection lost", 820f);
        // With the close control hidden, the button below is the one control this dialog offers.
        close.GameObject.SetActive(false);
        controller.canvas = root;
        var icon = Shape(card, "Icon", new Vector2(0, -150f), new Vector2(150f), KitPalette.Error, ShapeKind.Circle);
        Label(icon.GameObject, "Mark", new Vector2(0, -4f), new Vector2(120f, 120f), "!", 110f, KitPalette.White, bold: true);
        var message = Label(card, "Message", new Vector2(0, 50f), new Vector2(800f, 180f),
            "Tamblor cannot reach its server. Check your internet connection and start the game again.", 38f, KitPalette.PanelText);
        message.Wrap = true;
        PillButton(card, "CloseApp", new Vector2(0, 265f), new Vector2(700f, 130f), "Close game", KitPalette.Error)
            .OnClick += controller.closeApp;
        root.SetActive(false);
        return controller;
    }
}
