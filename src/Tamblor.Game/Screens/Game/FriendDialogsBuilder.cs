/*
 * Builds two friend windows, both hidden at first, and stores them on the match controller. The
 * confirmation is a plain dialog that its buttons and the back key simply deactivate. The add-back
 * request is driven by PhotonChatListener2, which receives the label, buttons and animator made
 * here, and it leaves the screen through an animation that deactivates it at the end.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Match;
using Tamblor.Game.Match.Chat;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Game;

/// <summary>
/// The board screen's friend windows: the confirmation after a friend request, and the add-back request that
/// slides down from the top without stopping the game.
/// </summary>
public static class FriendDialogsBuilder
{
    public const string AddedFriendName = "AddedFriendWindow";
    public const string AddBackName = "AddFriendDialog";

    private static readonly Vector2 Shown = new(540f, 330f);
    /// <summary>
    /// The 300-high card centred here spans y -350 to -50, wholly above the screen. At Shown it
    /// spans 180 to 480.
    /// </summary>
    private static readonly Vector2 Above = new(540f, -200f);

    public static void Build(GameObject canvas, GameGUIController match)
    {
        // Built first because the add-back dialog keeps a reference to this window.
        var added = AddedFriendWindow(canvas);
        match.addedFriendWindow = added;
        match.invitiationDialog = AddBackDialog(canvas, added);
    }

    private static GameObject AddedFriendWindow(GameObject canvas)
    {
        var (root, card, close) = Dialog(canvas, AddedFriendName, "Friends", 520f);
        close.ClickSound = KitSounds.Tap;
        close.OnClick += () => root.SetActive(false);
        Label(card, "Text", new Vector2(0f, -10f), new Vector2(800f, 70f), "Added to your friends!", 46f, KitPalette.PanelText, bold: true);
        var ok = PillButton(card, "OkButton", new Vector2(0f, 150f), new Vector2(300f, 104f), "OK", KitPalette.Success, fontSize: 44f);
        ok.ClickSound = KitSounds.Tap;
        ok.OnClick += () => root.SetActive(false);
        // Hidden before the back key is attached, as BackKeyClose requires.
        root.SetActive(false);
        BackKeyClose.Attach(root, () => root.SetActive(false));
        return root;
    }

    private static PhotonChatListener2 AddBackDialog(GameObject canvas, GameObject added)
    {
        var size = new Vector2(980f, 300f);
        // Starts above the screen, where the show animation's first key also places it, so it
        // doesn't flash in its final place.
        var root = Node(canvas, AddBackName, Above, size);
        Shape(root, "Shadow", new Vector2(0f, 12f), size, new Color(0, 0, 0, 110), radius: 44f);
        Shape(root, "Face", Vector2.Zero, size, KitPalette.Panel, radius: 44f).RaycastTarget = true;
        Shape(root, "Stripe", new Vector2(-size.X / 2f + 14f, 0f), new Vector2(28f, size.Y - 60f), KitPalette.Success, radius: 14f);
        var dialog = root.AddComponent<PhotonChatListener2>();
        dialog.text = Label(root, "Text", new Vector2(0f, -70f), new Vector2(880f, 90f), "", 40f, KitPalette.PanelText, bold: true);
        dialog.text.Wrap = true;
        var accept = PillButton(root, "AcceptButton", new Vector2(-200f, 75f), new Vector2(340f, 100f), "Add friend", KitPalette.Success, fontSize: 40f);
        accept.ClickSound = KitSounds.Tap;
        accept.OnClick += dialog.accept;
        var reject = PillButton(root, "RejectButton", new Vector2(200f, 75f), new Vector2(340f, 100f), "Not now", GamePalette.Steel, fontSize: 40f);
        reject.ClickSound = KitSounds.Tap;
        reject.OnClick += () => dialog.hideDialog(false);
        var ok = PillButton(root, "OkButton", new Vector2(0f, 75f), new Vector2(300f, 100f), "OK", KitPalette.Success, fontSize: 40f);
        ok.ClickSound = KitSounds.Tap;
        // OK passes true to hideDialog, while "Not now" and the back key pass false.
        ok.OnClick += () => dialog.hideDialog(true);
        // OK spans x -150 to 150 and overlaps both other buttons, which span -370 to -30 and 30 to
        // 370. It must therefore not show together with them.
        ok.GameObject.SetActive(false);
        dialog.acceptButton = accept.GameObject;
        dialog.rejectButton = reject.GameObject;
        dialog.okButton = ok.GameObject;
        dialog.addedFriendWindow = added;

        var animator = root.AddComponent<Animator>();
        animator.AddState(PhotonChatListener2.ShowAnimation, new AnimationClip(0.45f)
            .AddPositionKey(0f, Above)
            .AddPositionKey(0.45f, Shown, Ease.OutBack));
        // Starts where the show clip ends. The event waits for the last key at 0.3, since
        // deactivating the card sooner would cut the slide short.
        animator.AddState(PhotonChatListener2.HideAnimation, new AnimationClip(0.3f)
            .AddPositionKey(0f, Shown)
            .AddPositionKey(0.3f, Above, Ease.InQuad)
            .AddEvent(0.3f, "Hidden", node => node.SetActive(false)));
        dialog.animator = animator;
        root.SetActive(false);
        BackKeyClose.Attach(root, () => dialog.hideDialog(false));
        return dialog;
    }
}
