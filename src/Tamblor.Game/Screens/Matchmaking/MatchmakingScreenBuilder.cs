/*
 * Builds the screen on one hidden root that carries two components: ControlAvatars, which receives
 * the title, the opponents' widgets and the cancel controls, and SetMyData, which receives the
 * player's own card and the back button. The two are linked through SetMyData.controlAvatars.
 * Seats are made first because the private-room controls take them as input. The SetMyData is
 * stored in GameManager and also returned.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Lobby;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Shell;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Matchmaking;

/// <summary>
/// The matchmaking screen: the opponent seats across the top, each turning a progress ring until its player's
/// picture and name arrive, and the player's own card below. Built hidden; <see cref="SetMyData.MatchPlayer"/> opens it.
/// </summary>
public static class MatchmakingScreenBuilder
{
    public const string RootName = "MatchPlayersCanvas";
    /// <summary>
    /// Diameter of a seat's disc. The ring, frame, picture and name plate are all derived from it,
    /// and the private-room controls receive it too.
    /// </summary>
    public const float SeatSize = 240f;

    /// <summary>Opponent slot i sits at x = SlotX[i]: the first in the middle, so a two-seat table faces the player.</summary>
    private static readonly float[] SlotX = [540f, 210f, 870f];
    private const float SlotY = 600f;

    /// <summary>
    /// The optional inviteFriend action is handed on unchanged to the private-room controls.
    /// </summary>
    public static SetMyData Build(GameObject parent, Action? inviteFriend = null)
    {
        // Zero position and size let direct children use whole-canvas coordinates such as (540,
        // 960), while children of a seat or card are placed from its centre.
        var root = Node(parent, RootName, Vector2.Zero, Vector2.Zero);
        // Hidden before anything is added, so the components join an inactive object and the
        // screen is not seen half built.
        root.SetActive(false);
        var blocker = Shape(root, "Blocker", new Vector2(540f, 960f), new Vector2(GameInstance.CanvasWidth, GameInstance.CanvasHeight), KitPalette.BackgroundBottom, ShapeKind.Rectangle);
        // Takes pointer input across the whole canvas, so widgets underneath cannot be pressed
        // through the screen.
        blocker.RaycastTarget = true;
        KitArt.Backdrop(root);
        var title = Label(root, "Title", new Vector2(540f, 170f), new Vector2(900f, 100f), ControlAvatars.SearchTitle, 66f, KitPalette.White, bold: true);
        var subtitle = Label(root, "Subtitle", new Vector2(540f, 250f), new Vector2(900f, 50f), ControlAvatars.SearchSubtitle, 34f, new Color(200, 190, 240));

        var screen = root.AddComponent<ControlAvatars>();
        screen.titleText = title;
        screen.subtitleText = subtitle;
        screen.matchPlayersCanvas = root;
        screen.playerJoin = KitSounds.PlayerJoined;
        screen.playerLeft = KitSounds.PlayerLeft;
        // SlotX must hold at least as many entries as OpponentSlots, or the seat builder fails
        // with an index out of range.
        for (var slot = 0; slot < ControlAvatars.OpponentSlots; slot++)
        {
            OpponentSeat(root, screen, slot);
        }

        var versus = Shape(root, "Versus", new Vector2(540f, 1000f), new Vector2(170f), KitPalette.Error, ShapeKind.Circle);
        Shape(versus.GameObject, "Ring", Vector2.Zero, new Vector2(170f), KitPalette.Gold, ShapeKind.Ring).RingThickness = 8f;
        Label(versus.GameObject, "Text", Vector2.Zero, new Vector2(140f, 90f), "VS", 70f, KitPalette.White, bold: true);

        var card = Node(root, "MyCard", new Vector2(540f, 1400f), new Vector2(640f, 520f));
        var backdrop = Shape(card, "Backdrop", Vector2.Zero, card.Size, new Color(255, 255, 255, 36), radius: 60f);
        // The 300-unit gold disc behind the 270-unit picture shows as a rim 15 units wide.
        Shape(card, "Frame", new Vector2(0f, -50f), new Vector2(300f), KitPalette.Gold, ShapeKind.Circle);
        var avatar = Shape(card, "Avatar", new Vector2(0f, -50f), new Vector2(270f), new Color(90, 70, 160), ShapeKind.Circle);
        var name = Label(card, "Name", new Vector2(0f, 160f), new Vector2(580f, 70f), "", 50f, KitPalette.White, bold: true);
        Label(card, "You", new Vector2(0f, 222f), new Vector2(300f, 40f), "YOU", 30f, KitPalette.Gold, bold: true);

        var own = root.AddComponent<SetMyData>();
        own.avatar = avatar;
        own.name = name;
        own.bg = backdrop;
        own.matchCanvas = root;
        own.controlAvatars = screen;
        GameManager.Instance.matchPlayer = own;

        var back = KitButtons.SymbolButton(root, "Back", new Vector2(100f, 150f), 110f, new Color(90, 80, 130), '<');
        // The result of BackPressed is ignored here; only the back key further down depends on it.
        back.OnClick += () => own.BackPressed();
        own.backButton = back.GameObject;

        var cancel = PillButton(root, "Cancel", new Vector2(540f, 1780f), new Vector2(460f, 120f), "Cancel", KitPalette.Error);
        cancel.ClickSound = KitSounds.Tap;
        cancel.OnClick += screen.cancelMatching;
        screen.cancelGameButton = cancel.GameObject;
        // Occupies the same spot as the cancel button, so only one of the two should be visible at
        // a time. ControlAvatars receives both objects to switch between them.
        screen.cancellingMessage = Label(root, "Cancelling", new Vector2(540f, 1780f), new Vector2(800f, 60f), "Leaving the table...", 40f, new Color(200, 190, 240)).GameObject;
        screen.cancellingMessage.SetActive(false);

        // The null-forgiving select relies on the loop above having filled every seat, so this
        // call has to stay after it.
        PrivateRoomControlsBuilder.Build(root, screen, screen.OppoSeat.Select(seat => seat!).ToArray(), SeatSize, inviteFriend);
        // Looked up on the parent, not on this screen's root.
        screen.nativeShare = parent.GetComponent<NativeShare>();
        screen.FailedToJoinRoomWindow = JoinFailedWindow(root, screen);

        // The back key does what the back button does; while the button cannot be used the screen keeps its place on the back stack.
        var backKey = root.AddComponent<EnableBackButton>();
        backKey.onBackButtonPressed += () =>
        {
            // A false result means the press was not carried out.
            if (!own.BackPressed())
            {
                backKey.Register();
            }
        };
        root.AddComponent<DisableBackButton>();
        return own;
    }

    /// <summary>
    /// The window's own close control and the OK button both run CloseJoinFailed, so either way out
    /// has the same effect.
    /// </summary>
    private static GameObject JoinFailedWindow(GameObject root, ControlAvatars screen)
    {
        var (window, card) = MenuDialog.Build(root, "FailedToJoinRoomWindow", "Table unavailable", 640f, screen.CloseJoinFailed);
        var message = Label(card, "Message", new Vector2(0f, -20f), new Vector2(780f, 160f),
            "This table can no longer be joined. Please choose another one.", 40f, KitPalette.PanelText);
        message.Wrap = true;
        var ok = PillButton(card, "Ok", new Vector2(0f, 190f), new Vector2(420f, 120f), "OK", KitPalette.Guest);
        ok.ClickSound = KitSounds.Tap;
        ok.OnClick += screen.CloseJoinFailed;
        return window;
    }

    /// <summary>
    /// Fills index slot in each of the ControlAvatars arrays for one opponent. The seat has two
    /// layers: the question mark with its ring for waiting, and the arrived node with picture and
    /// name.
    /// </summary>
    private static void OpponentSeat(GameObject root, ControlAvatars screen, int slot)
    {
        var seat = Node(root, $"Opponent{slot}", new Vector2(SlotX[slot], SlotY), new Vector2(SeatSize));
        screen.OppoSeat[slot] = seat;
        var empty = Shape(seat, "Empty", Vector2.Zero, new Vector2(SeatSize), new Color(20, 10, 50, 200), ShapeKind.Circle);
        Label(empty.GameObject, "Unknown", new Vector2(0f, 6f), new Vector2(SeatSize, 120f), "?", 110f, new Color(150, 140, 200), bold: true);
        // At 276 units across, the ring stands 18 units outside the 240-unit disc.
        screen.OppoProgressBar[slot] = KitArt.ProgressRing(seat, Vector2.Zero, SeatSize + 36f);

        var arrived = Node(seat, "Avatar", Vector2.Zero, new Vector2(SeatSize));
        // The frame measures 260, wider than the empty disc, so the arrived layer covers the
        // question mark without having to hide it. The picture at 230 leaves a gold rim of 15.
        Shape(arrived, "Frame", Vector2.Zero, new Vector2(SeatSize + 20f), KitPalette.Gold, ShapeKind.Circle);
        screen.OppoAvatarImage[slot] = Shape(arrived, "Picture", Vector2.Zero, new Vector2(SeatSize - 10f), new Color(90, 70, 160), ShapeKind.Circle);
        // Centred 176 below the seat's centre, which leaves 24 units under the disc. Seats stand
        // 330 apart, so plates 310 wide keep a gap of 20; a wider plate would soon meet its
        // neighbour.
        var plate = Shape(arrived, "NamePlate", new Vector2(0f, SeatSize / 2f + 56f), new Vector2(310f, 64f), new Color(0, 0, 0, 120), radius: 32f);
        screen.OppoNameText[slot] = Label(plate.GameObject, "Name", Vector2.Zero, new Vector2(290f, 54f), "", 34f, KitPalette.White, bold: true);
        // Stays hidden until a player takes the seat; one switch then reveals frame, picture and
        // name together.
        arrived.SetActive(false);
        screen.OppoAvatar[slot] = arrived;
    }
}
