/*
 * Lays out the shared-table screen and hands its parts to the PassAndPlayTableController on the
 * root, which takes the Play and Back presses. Choices reach the controller as parallel arrays: a
 * toggle's index is also the index of its mode or seat count, and a seat's index is the same in
 * all the row arrays. SeatRows reads the controller's computer flags and colour, so the controller
 * is added before the rows are built.
 */
using System.Globalization;
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Lobby.PassAndPlay;
using Tamblor.Game.Match.PassAndPlay;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Screens.TableSelection;
using Tamblor.Game.Shell;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.PassAndPlay;

/// <summary>
/// The "Pass & play" table screen over the menu: the rule variant, two or four seats, a name and a person or
/// computer choice per seat, and Play. Hidden until the menu entry opens it.
/// </summary>
public static class PassAndPlayScreenBuilder
{
    public const string RootName = "PassAndPlayScreen";
    public const string Title = "Pass & play";

    private const float FirstSeatY = 985f;
    private const float SeatSpacing = 148f;

    /// <summary>
    /// One entry makes both a card and a mode at the same index, so a variant can be moved without
    /// breaking the match. The card positions in Build are worked out for three entries; a fourth
    /// would need a new spacing.
    /// </summary>
    private static readonly (string Title, string Description, Color Accent, MyGameMode Mode)[] Variants =
    [
        ("Classic", "Bring all four pawns home to win", new(0, 157, 255), MyGameMode.Classic),
        ("Quick", "First pawn home wins. Capture before you enter home", new(255, 152, 0), MyGameMode.Quick),
        ("Master", "Two pawns make a blockade. Capture before you enter home", new(156, 39, 176), MyGameMode.Master),
    ];

    public static PassAndPlayTableController Build(GameObject parent)
    {
        // The root has no size and sits at its parent's origin, so its direct children are placed
        // in screen coordinates, with 540 as the middle column. Inside the groups and rows,
        // positions count from the middle of that node instead.
        var root = Node(parent, RootName, Vector2.Zero, Vector2.Zero);
        root.SetActive(false);
        var blocker = Shape(root, "Blocker", new Vector2(540f, 960f), new Vector2(GameInstance.CanvasWidth, GameInstance.CanvasHeight), KitPalette.BackgroundBottom, ShapeKind.Rectangle);
        // The full-canvas rectangle takes the pointer, so presses beside the controls do not reach
        // the menu underneath.
        blocker.RaycastTarget = true;
        KitArt.Backdrop(root);
        var controller = root.AddComponent<PassAndPlayTableController>();

        var back = KitButtons.SymbolButton(root, "Back", new Vector2(100f, 150f), 110f, new Color(90, 80, 130), '<');
        back.OnClick += controller.Close;
        Label(root, "Title", new Vector2(540f, 150f), new Vector2(680f, 100f), Title, 64f, KitPalette.White, bold: true);
        Label(root, "Subtitle", new Vector2(540f, 240f), new Vector2(900f, 50f), "Take turns on one computer. No coins change hands.", 34f, new Color(200, 190, 240));

        Caption(root, "ModeCaption", 320f, "Choose a mode");
        var modes = Node(root, "Modes", new Vector2(540f, 520f), new Vector2(1000f, 300f));
        var group = modes.AddComponent<ToggleGroup>();
        controller.ModeToggles = new Toggle[Variants.Length];
        for (var i = 0; i < Variants.Length; i++)
        {
            var (title, description, accent, _) = Variants[i];
            // Centres fall at -335, 0 and 335; with cards 300 wide that leaves 35 between them and
            // stays inside the 1000 wide row.
            var toggle = TableArt.ChoiceCard(modes, title, new Vector2((i - 1) * 335f, 0f), new Vector2(300f, 290f), title, description, accent);
            toggle.Group = group;
            controller.ModeToggles[i] = toggle;
        }
        // Classic is switched on once all the cards are in the group, so the screen starts with a
        // mode chosen.
        controller.ModeToggles[0].IsOn = true;
        // Taken from the same table in the same order as the toggles, so a toggle's index finds
        // its mode.
        controller.modes = [.. Variants.Select(v => v.Mode)];

        Caption(root, "SeatsCaption", 725f, "Players");
        var counts = Node(root, "SeatCounts", new Vector2(540f, 815f), new Vector2(700f, 110f));
        var countGroup = counts.AddComponent<ToggleGroup>();
        controller.SeatCountToggles =
        [
            TableArt.ChoicePill(counts, "TwoSeats", new Vector2(-180f, 0f), new Vector2(320f, 100f), "2 Players"),
            TableArt.ChoicePill(counts, "FourSeats", new Vector2(180f, 0f), new Vector2(320f, 100f), "4 Players"),
        ];
        foreach (var toggle in controller.SeatCountToggles)
        {
            toggle.Group = countGroup;
        }
        // The last pill, four players, is the starting choice.
        controller.SeatCountToggles[^1].IsOn = true;
        // Must keep the order of the two pills above. Their captions are written out as text, so a
        // change to either constant needs a matching change there.
        controller.seatCounts = [PassAndPlayTable.MinSeats, PassAndPlayTable.MaxSeats];

        SeatRows(root, controller);

        controller.Message = Label(root, "Message", new Vector2(540f, 1590f), new Vector2(900f, 50f), "", 36f, KitPalette.Gold, bold: true);
        var play = KitButtons.Pill(root, "Play", new Vector2(540f, 1730f), new Vector2(640f, 170f), "PLAY", new Color(36, 178, 86), 72f);
        play.OnClick += controller.PlayPressed;

        // The back key closes the screen through the same method as the Back button, so both ways
        // out behave alike.
        root.AddComponent<EnableBackButton>().onBackButtonPressed += controller.Close;
        root.AddComponent<DisableBackButton>();
        return controller;
    }

    /// <summary>
    /// Builds a row for each seat of the largest table, whatever count is chosen, and files its
    /// name field, kind button, label and face under the seat's index. The arrays are sized first
    /// because the loop fills them by index.
    /// </summary>
    private static void SeatRows(GameObject root, PassAndPlayTableController controller)
    {
        var seats = PassAndPlayTable.MaxSeats;
        controller.SeatRows = new GameObject[seats];
        controller.NameFields = new InputField[seats];
        controller.KindButtons = new Button[seats];
        controller.KindLabels = new Text[seats];
        controller.KindFaces = new Image[seats];
        for (var i = 0; i < seats; i++)
        {
            // With four seats the rows are centred at 985, 1133, 1281 and 1429. Each is 128 high,
            // so 20 is left between them, and the last ends at 1493, clear of the message line at
            // 1590.
            var row = Node(root, $"Seat{i}", new Vector2(540f, FirstSeatY + i * SeatSpacing), new Vector2(960f, 128f));
            Shape(row, "Panel", Vector2.Zero, row.Size, TableArt.Dim, radius: 64f);
            Shape(row, "Badge", new Vector2(-410f, 0f), new Vector2(92f), KitPalette.Gold, ShapeKind.Circle);
            // Seats count from 0 in the code and from 1 on the badge.
            Label(row, "Number", new Vector2(-410f, 2f), new Vector2(80f, 70f), (i + 1).ToString(CultureInfo.InvariantCulture), 48f, KitPalette.PanelText, bold: true);

            var fieldNode = Node(row, "Name", new Vector2(-60f, 0f), new Vector2(540f, 96f));
            var background = fieldNode.AddComponent<Image>();
            background.Shape = ShapeKind.RoundedRectangle;
            background.CornerRadius = 22f;
            background.Color = KitPalette.Field;
            var field = fieldNode.AddComponent<InputField>();
            field.Color = KitPalette.FieldText;
            field.FontSize = 40f;
            // The placeholder is the seat's person name even for a computer seat, so an emptied
            // field shows that name as its hint.
            field.Placeholder = PassAndPlayTable.DefaultName(i);
            field.PlaceholderColor = new Color(150, 144, 178);
            field.CaretColor = KitPalette.Link;
            field.CharacterLimit = PassAndPlayTable.MaxNameLength;
            // The starting text follows the controller's flag for this seat, so its computer array
            // must already have an entry for each row.
            field.Text = controller.computer[i] ? PassAndPlayTable.ComputerName(i) : PassAndPlayTable.DefaultName(i);
            controller.NameFields[i] = field;

            var kind = Node(row, "Kind", new Vector2(350f, 0f), new Vector2(220f, 92f));
            Shape(kind, "Shadow", new Vector2(0f, 6f), kind.Size, new Color(0, 0, 0, 80), radius: 46f);
            var face = Shape(kind, "Face", Vector2.Zero, kind.Size, controller.PersonColour, radius: 46f);
            // The button's own node has no image, so the face drawn inside it is what the pointer
            // hits.
            face.RaycastTarget = true;
            controller.KindFaces[i] = face;
            controller.KindLabels[i] = Label(kind, "Label", Vector2.Zero, new Vector2(190f, 60f), PassAndPlayTableController.PersonLabel, 36f, KitPalette.White, bold: true);
            var button = kind.AddComponent<Button>();
            button.ClickSound = KitSounds.Tap;
            controller.KindButtons[i] = button;
            controller.SeatRows[i] = row;
        }
    }

    private static void Caption(GameObject parent, string name, float y, string text) =>
        Label(parent, name, new Vector2(540f, y), new Vector2(800f, 50f), text, 38f, new Color(200, 190, 240), bold: true);
}
