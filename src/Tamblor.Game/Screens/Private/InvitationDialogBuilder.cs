/*
 * Builds the invitation window and gives its texts, buttons and animator to the PhotonChatListener
 * on its root. The message and fee labels start empty for that listener to fill. Every way of
 * answering, the back key included, goes through hideDialog with a constant naming the answer, so
 * the buttons never switch the window off themselves. The hide clip does that when it reaches its
 * end.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Lobby;
using Tamblor.Game.Lobby.Invitations;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Screens.Menu;
using Tamblor.Game.Shell;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Private;

/// <summary>
/// The invitation to a friend's private room, over everything else of the menu (the matchmaking screen too):
/// who invites and the fee, with accept and reject. It pops in and fades out.
/// </summary>
public static class InvitationDialogBuilder
{
    public const string RootName = "InvitationDialog";
    private const float ShowSeconds = 0.28f;
    private const float HideSeconds = 0.2f;

    private static readonly Color Accent = new(142, 36, 170);

    public static PhotonChatListener Build(GameObject parent)
    {
        // Centred on the canvas and as large as it, so the backdrop covers the whole menu and the
        // card's position counts from the middle of the screen.
        var root = Node(parent, RootName, new Vector2(540f, 960f), new Vector2(GameInstance.CanvasWidth, GameInstance.CanvasHeight));
        root.AddComponent<Image>().Color = KitPalette.Backdrop;
        var dialog = root.AddComponent<PhotonChatListener>();

        var card = Node(root, "Card", Vector2.Zero, new Vector2(880f, 760f));
        Shape(card, "Shadow", new Vector2(0f, 14f), card.Size, new Color(0, 0, 0, 90), radius: 48f);
        Shape(card, "Face", Vector2.Zero, card.Size, KitPalette.Panel, radius: 48f);
        // A square strip under the header's lower edge. The card's top is at -380, the header runs
        // from there to -240 and the strip from -290 to -240, so it fills the header's rounded
        // bottom corners and only the top ones stay round.
        Shape(card, "HeaderBase", new Vector2(0f, -380f + 115f), new Vector2(880f, 50f), Accent, ShapeKind.Rectangle);
        var header = Shape(card, "Header", new Vector2(0f, -380f + 70f), new Vector2(880f, 140f), Accent, radius: 48f);
        Label(header.GameObject, "Title", Vector2.Zero, new Vector2(700f, 90f), "Private room", 56f, KitPalette.White, bold: true);

        var icon = Node(card, "Icon", new Vector2(0f, -140f), new Vector2(150f));
        Shape(icon, "Disc", Vector2.Zero, icon.Size, new Color(240, 228, 250), ShapeKind.Circle);
        MenuIcons.Padlock(icon, new Vector2(0f, 2f), 86f, Accent, Color.White);

        var message = Label(card, "Message", new Vector2(0f, 0f), new Vector2(800f, 110f), "", 44f, KitPalette.PanelText, bold: true);
        message.Wrap = true;
        dialog.text = message;

        var fee = Node(card, "Fee", new Vector2(0f, 110f), new Vector2(380f, 84f));
        Shape(fee, "Pill", Vector2.Zero, fee.Size, KitPalette.BackgroundTop, radius: 42f);
        Label(fee, "Caption", new Vector2(-115f, 0f), new Vector2(130f, 50f), "FEE", 30f, new Color(200, 190, 240), bold: true);
        KitArt.Coin(fee, new Vector2(-20f, 0f), 56f);
        dialog.payoutCoinsText = Label(fee, "PayoutCoins", new Vector2(95f, 0f), new Vector2(170f, 60f), "", 42f, KitPalette.Gold, bold: true);

        var reject = PillButton(card, "Reject", new Vector2(-210f, 270f), new Vector2(380f, 124f), "Reject", KitPalette.Error);
        reject.ClickSound = KitSounds.Tap;
        reject.OnClick += () => dialog.hideDialog(PhotonChatListener.Rejected);
        dialog.rejectButton = reject.GameObject;
        var accept = PillButton(card, "Accept", new Vector2(210f, 270f), new Vector2(380f, 124f), "Accept", KitPalette.Success);
        accept.ClickSound = KitSounds.Tap;
        accept.OnClick += () => dialog.hideDialog(PhotonChatListener.Accepted);
        dialog.acceptButton = accept.GameObject;
        var ok = PillButton(card, "Ok", new Vector2(0f, 270f), new Vector2(420f, 124f), "OK", KitPalette.Guest);
        ok.ClickSound = KitSounds.Tap;
        ok.OnClick += () => dialog.hideDialog(PhotonChatListener.Ok);
        // OK starts hidden because it shares the row with the other two: it spans -210 to 210,
        // across Reject at -400 to -20 and Accept at 20 to 400. Showing it calls for hiding them.
        ok.GameObject.SetActive(false);
        dialog.okButton = ok.GameObject;

        // The state names come from PhotonChatListener, which holds this animator, so both sides
        // use the same ones. Showing grows the card from 0.85 and slightly past full size before
        // it settles. The event that deactivates the root sits at the very end of the hide clip;
        // any earlier and the fade would be cut short.
        dialog.animator = root.AddComponent<Animator>()
            .AddState(PhotonChatListener.ShowState, new AnimationClip(ShowSeconds)
                .AddAlphaKey(0f, 0f)
                .AddAlphaKey(ShowSeconds, 1f, Ease.OutQuad)
                .AddScaleKey(0f, 0.85f)
                .AddScaleKey(ShowSeconds, 1f, Ease.OutBack))
            .AddState(PhotonChatListener.HideState, new AnimationClip(HideSeconds)
                .AddAlphaKey(0f, 1f)
                .AddAlphaKey(HideSeconds, 0f, Ease.InQuad)
                .AddScaleKey(0f, 1f)
                .AddScaleKey(HideSeconds, 0.92f, Ease.InQuad)
                .AddEvent(HideSeconds, null, node => node.SetActive(false)));

        var backKey = root.AddComponent<EnableBackButton>();
        // Leaving with the back key counts as a rejection, the same answer as the Reject button
        // gives.
        backKey.onBackButtonPressed += () => dialog.hideDialog(PhotonChatListener.Rejected);
        root.AddComponent<DisableBackButton>();
        // Hidden only after the parts are wired, ready to be shown when an invitation comes.
        root.SetActive(false);
        // Registers the dialog where code outside this screen can reach it; building another one
        // puts that one in its place.
        GameManager.Instance.invitationDialog = dialog;
        return dialog;
    }
}
