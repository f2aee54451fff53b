/*
 * Builds the window and hands its changing parts to a ReturnToMatchDialog component: the window,
 * message, waiting ring and three buttons. That component sits on an outer holder, while the
 * backdrop and card are in an inner window that starts hidden. Buttons and the back key call the
 * component's Decline, Accept and Close, so this builder decides only looks and wiring.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Lobby;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Shell;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Menu;

/// <summary>The offer to go back to a running match: a card over the menu with the dice picture, the message and its buttons.</summary>
public static class ReturnToMatchDialogBuilder
{
    public const string RootName = "ReturnToMatchDialog";
    public const string BackName = "BackToMatch";
    public const string DeclineName = "Decline";
    public const string OkName = "Ok";

    private static readonly Color Accent = new(0, 150, 136);

    public static ReturnToMatchDialog Build(GameObject parent)
    {
        // The holder stays active so the offer is looked for while the window is hidden.
        var holder = Node(parent, RootName, new Vector2(540f, 960f), new Vector2(GameInstance.CanvasWidth, GameInstance.CanvasHeight));
        var dialog = holder.AddComponent<ReturnToMatchDialog>();
        var root = Node(holder, "Window", Vector2.Zero, holder.Size);
        root.AddComponent<Image>().Color = KitPalette.Backdrop;
        dialog.window = root;

        var card = Node(root, "Card", Vector2.Zero, new Vector2(880f, 760f));
        Shape(card, "Shadow", new Vector2(0f, 14f), card.Size, new Color(0, 0, 0, 90), radius: 48f);
        Shape(card, "Face", Vector2.Zero, card.Size, KitPalette.Panel, radius: 48f);
        // Squares off the header's lower corners: the header is rounded by 48 and ends at -240,
        // and this strip covers its last 50 down to the same edge.
        Shape(card, "HeaderBase", new Vector2(0f, -380f + 115f), new Vector2(880f, 50f), Accent, ShapeKind.Rectangle);
        var header = Shape(card, "Header", new Vector2(0f, -380f + 70f), new Vector2(880f, 140f), Accent, radius: 48f);
        Label(header.GameObject, "Title", Vector2.Zero, new Vector2(760f, 90f), "Your match", 56f, KitPalette.White, bold: true);

        var icon = Node(card, "Icon", new Vector2(0f, -140f), new Vector2(150f));
        Shape(icon, "Disc", Vector2.Zero, icon.Size, new Color(220, 244, 240), ShapeKind.Circle);
        var die = Shape(icon, "Die", Vector2.Zero, new Vector2(86f), Accent, radius: 18f);
        // Five pips, one in each corner and one in the middle, show the face of a five.
        foreach (var pip in new[] { new Vector2(-22f, -22f), new Vector2(22f, 22f), Vector2.Zero, new Vector2(22f, -22f), new Vector2(-22f, 22f) })
        {
            Shape(die.GameObject, "Pip", pip, new Vector2(16f), KitPalette.White, ShapeKind.Circle);
        }
        dialog.waitingRing = KitArt.ProgressRing(icon, Vector2.Zero, 150f);
        // Hidden at first; the component holds the ring and can show it around the icon.
        dialog.waitingRing.SetActive(false);

        // Left empty here because the component gets the label and with it the wording.
        var message = Label(card, "Message", new Vector2(0f, 40f), new Vector2(800f, 170f), "", 44f, KitPalette.PanelText, bold: true);
        message.Wrap = true;
        dialog.message = message;

        var decline = PillButton(card, DeclineName, new Vector2(-210f, 270f), new Vector2(380f, 124f), "Leave it", KitPalette.Error);
        decline.ClickSound = KitSounds.Tap;
        decline.OnClick += dialog.Decline;
        dialog.declineButton = decline.GameObject;
        var back = PillButton(card, BackName, new Vector2(210f, 270f), new Vector2(380f, 124f), "Back to your match", KitPalette.Success, fontSize: 38f);
        back.ClickSound = KitSounds.Tap;
        back.OnClick += dialog.Accept;
        dialog.backButton = back.GameObject;
        // OK spans -210 to 210 and would cover parts of both other buttons, so it starts hidden;
        // show either the pair or OK, not all three.
        var ok = PillButton(card, OkName, new Vector2(0f, 270f), new Vector2(420f, 124f), "OK", KitPalette.Guest);
        ok.ClickSound = KitSounds.Tap;
        ok.OnClick += dialog.Close;
        ok.GameObject.SetActive(false);
        dialog.okButton = ok.GameObject;

        // The back key declines the offer just like "Leave it". Its components belong to the
        // window rather than the holder, which stays active.
        var backKey = root.AddComponent<EnableBackButton>();
        backKey.onBackButtonPressed += dialog.Decline;
        root.AddComponent<DisableBackButton>();
        // Hides only the window, after everything in it has been built and connected.
        root.SetActive(false);
        return dialog;
    }
}
