/*
 * Puts together the screen where a player picks rules, seats and entry fee, and links it to
 * matchmaking. Build makes the table screen, then the matchmaking screen on the same canvas, and
 * gives the table's object to a GameKindChooser for the menu to open. BuildTableScreen creates the
 * GameConfigrationController early, because buttons subscribe to its methods, and then fills its
 * fields control by control. Choices reach the controller as parallel arrays, toggles beside modes
 * and seat toggles beside seat counts, so their orders have to agree.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Lobby;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Screens.Matchmaking;
using Tamblor.Game.Screens.Private;
using Tamblor.Game.Shell;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.TableSelection;

/// <summary>
/// The menu's path to a table: the table screen (rule variant, seats against the computer, entry fee, play) and
/// the matchmaking screen above it, both hidden until the menu's kind buttons call
/// <see cref="GameKindChooser.ShowGameConfiguration"/> on the returned chooser.
/// </summary>
public static class TableSelectionBuilder
{
    public const string RootName = "GameConfigurationScreen";

    /// <summary>
    /// Order matters: entry i becomes toggle i, which is paired with entry i of controller.modes
    /// further down. The title is also used as the name of the card's node.
    /// </summary>
    private static readonly (string Title, string Description, Color Accent)[] Variants =
    [
        ("Classic", "Bring all four pawns home to win", new(0, 157, 255)),
        ("Quick", "First pawn home wins. Capture before you enter home", new(255, 152, 0)),
        ("Master", "Two pawns make a blockade. Capture before you enter home", new(156, 39, 176)),
    ];

    /// <summary><paramref name="inviteFriend"/> is what a private room's invite buttons open (the friends list).</summary>
    public static GameKindChooser Build(GameObject menuCanvas, Action? inviteFriend = null)
    {
        var table = BuildTableScreen(menuCanvas);
        // Building this before the table screen would put it underneath, since later children of
        // the canvas are drawn on top.
        table.matchPlayer = MatchmakingScreenBuilder.Build(menuCanvas, inviteFriend);
        var chooser = menuCanvas.AddComponent<GameKindChooser>();
        chooser.GameConfigurationScreen = table.GameObject;
        return chooser;
    }

    private static GameConfigrationController BuildTableScreen(GameObject parent)
    {
        // The root has no size and sits at the canvas origin, so its children are placed in canvas
        // units, with 540 as the middle of the width.
        var root = Node(parent, RootName, Vector2.Zero, Vector2.Zero);
        root.SetActive(false);
        var blocker = Shape(root, "Blocker", new Vector2(540f, 960f), new Vector2(GameInstance.CanvasWidth, GameInstance.CanvasHeight), KitPalette.BackgroundBottom, ShapeKind.Rectangle);
        // Catches taps that miss the controls, which could otherwise reach the menu behind the
        // screen.
        blocker.RaycastTarget = true;
        KitArt.Backdrop(root);
        var controller = root.AddComponent<GameConfigrationController>();

        var back = KitButtons.SymbolButton(root, "Back", new Vector2(100f, 150f), 110f, new Color(90, 80, 130), '<');
        back.OnClick += controller.HideThisScreen;
        controller.TitleText = Label(root, "Title", new Vector2(540f, 150f), new Vector2(680f, 100f), GameConfigrationController.ComputerTitle, 64f, KitPalette.White, bold: true);

        Caption(root, "ModeCaption", 320f, "Choose a mode");
        var modes = Node(root, "Modes", new Vector2(540f, 560f), new Vector2(1000f, 360f));
        var group = modes.AddComponent<ToggleGroup>();
        var toggles = new Toggle[Variants.Length];
        for (var i = 0; i < Variants.Length; i++)
        {
            var (title, description, accent) = Variants[i];
            // The offsets come to -335, 0 and 335, so cards 300 wide stand 35 apart. Subtracting 1
            // centres exactly three cards; a fourth variant needs new spacing.
            toggles[i] = TableArt.ChoiceCard(modes, title, new Vector2((i - 1) * 335f, 0f), new Vector2(300f, 330f), title, description, accent);
            toggles[i].Group = group;
        }
        toggles[0].IsOn = true;
        controller.Toggles = toggles;
        controller.modes = [MyGameMode.Classic, MyGameMode.Quick, MyGameMode.Master];

        var seats = Node(root, "ComputerSeats", new Vector2(540f, 900f), new Vector2(1000f, 200f));
        // Placed inside the seats node, so the caption moves and hides together with the pills.
        Caption(seats, "SeatsCaption", -60f, "Players", relative: true);
        var seatGroup = seats.AddComponent<ToggleGroup>();
        controller.SeatToggles =
        [
            TableArt.ChoicePill(seats, "TwoSeats", new Vector2(-180f, 40f), new Vector2(320f, 110f), "2 Players"),
            TableArt.ChoicePill(seats, "FourSeats", new Vector2(180f, 40f), new Vector2(320f, 110f), "4 Players"),
        ];
        foreach (var seat in controller.SeatToggles)
        {
            seat.Group = seatGroup;
        }
        // Starts on the last pill, four players. seatCounts is matched by index, so adding a pill
        // means adding its count at the same place.
        controller.SeatToggles[^1].IsOn = true;
        controller.seatCounts = [2, 4];
        controller.computerSeats = seats;

        Caption(root, "FeeCaption", 1110f, "Entry fee");
        var fee = Node(root, "Fee", new Vector2(540f, 1230f), new Vector2(800f, 170f));
        Shape(fee, "Panel", Vector2.Zero, fee.Size, TableArt.Dim, radius: 85f);
        controller.MinusButton = KitButtons.SymbolButton(fee, "Minus", new Vector2(-315f, 0f), 130f, KitPalette.Error, '-');
        controller.MinusButton.OnClick += controller.DecreaseBid;
        controller.PlusButton = KitButtons.SymbolButton(fee, "Plus", new Vector2(315f, 0f), 130f, KitPalette.Success, '+');
        controller.PlusButton.OnClick += controller.IncreaseBid;
        KitArt.Coin(fee, new Vector2(-120f, 0f), 86f);
        // Blank at first: the text is left to the controller, whose DecreaseBid and IncreaseBid
        // the two buttons call.
        controller.bidText = Label(fee, "Bid", new Vector2(50f, 0f), new Vector2(260f, 100f), "", 70f, KitPalette.Gold, bold: true);

        controller.play = KitButtons.Pill(root, "Play", new Vector2(540f, 1560f), new Vector2(640f, 170f), "PLAY", new Color(36, 178, 86), 72f);
        controller.play.OnClick += controller.PlayPressed;

        // The dialog is a child of the canvas rather than of this screen, and being added later it
        // is drawn above it.
        var codeEntry = EnterPrivateCodeDialogBuilder.Build(parent, controller);
        var joinByCode = LinkButton(root, "PrivateRoomJoin", new Vector2(540f, 1745f), new Vector2(760f, 90f), "Have a code? Join a friend's room", KitPalette.Gold, 40f);
        joinByCode.ClickSound = KitSounds.Tap;
        joinByCode.OnClick += () => codeEntry.GameObject.SetActive(true);
        // Starts hidden; the controller receives the object, so showing the link is its decision.
        joinByCode.GameObject.SetActive(false);
        controller.privateRoomJoin = joinByCode.GameObject;

        // A press of the back button ends in the same method as the arrow drawn on the screen.
        root.AddComponent<EnableBackButton>().onBackButtonPressed += controller.HideThisScreen;
        root.AddComponent<DisableBackButton>();
        return controller;
    }

    /// <summary>
    /// An x of 540 centres the caption on the canvas, while a relative caption uses 0, the middle
    /// of its parent node.
    /// </summary>
    private static void Caption(GameObject parent, string name, float y, string text, bool relative = false) =>
        Label(parent, name, new Vector2(relative ? 0f : 540f, y), new Vector2(800f, 50f), text, 38f, new Color(200, 190, 240), bold: true);
}
