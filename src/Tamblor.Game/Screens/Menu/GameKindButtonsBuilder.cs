/*
 * Builds the menu's grid of game-kind tiles from the Kinds table. Build works out each tile's
 * place from its index, Tile assembles the shapes, texts and button, and Picture draws the icon
 * for the kind. Each tile ends with a GameKindButton that holds references to its parts and from
 * then on sets their colours, caption and tappability by availability. Click handlers are not
 * connected here; the caller gets the components back in table order.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Board;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Menu;

/// <summary>The menu's four game-kind buttons in two rows: two seats and four seats, private room and against the computer.</summary>
public static class GameKindButtonsBuilder
{
    public const string RootName = "GameKinds";

    public static readonly Vector2 TileSize = new(470f, 300f);

    private const float IconSize = 140f;

    /// <summary>
    /// The order decides both the place on screen and the index in the returned array. The layout
    /// fits four entries: a fifth, at index 4, would land on top of the one at index 2.
    /// </summary>
    private static readonly (MyGameType Kind, string Name, string Title, string Caption, Color Accent)[] Kinds =
    [
        (MyGameType.TwoPlayer, "TwoPlayerButton", "2 Players", "Online match", new(30, 136, 229)),
        (MyGameType.FourPlayer, "FourPlayerMenuButton", "4 Players", "Online match", new(46, 160, 67)),
        (MyGameType.Private, "PrivateRoomButton", "Private Room", "Play with friends", new(142, 36, 170)),
        (MyGameType.Computer, "ComputerButton", "Vs Computer", "Play offline", new(245, 124, 0)),
    ];

    /// <summary>Builds the buttons centred on <paramref name="centre"/>, in the order of the kinds' numbers.</summary>
    public static GameKindButton[] Build(GameObject parent, Vector2 centre)
    {
        // Two tiles and a gap of 30 each way, 970 by 630.
        var root = Node(parent, RootName, centre, new Vector2(TileSize.X * 2f + 30f, TileSize.Y * 2f + 30f));
        var buttons = new GameKindButton[Kinds.Length];
        for (var i = 0; i < Kinds.Length; i++)
        {
            // Even indexes go left and odd ones right; the first two form the upper row. Index 1
            // gives (500 / 2, -330 / 2), which is (250, -165).
            var at = new Vector2((i % 2 == 0 ? -1f : 1f) * (TileSize.X + 30f) / 2f, (i < 2 ? -1f : 1f) * (TileSize.Y + 30f) / 2f);
            buttons[i] = Tile(root, i, at);
        }
        return buttons;
    }

    private static GameKindButton Tile(GameObject parent, int index, Vector2 position)
    {
        var (kind, name, title, caption, accent) = Kinds[index];
        var node = Node(parent, name, position, TileSize);
        // Lies 12 lower than the face and is added before it, so only a strip shows below, like a
        // raised key's side. GameKindButton darkens by the same 0.65, which keeps the shade equal
        // when it recolours.
        var edge = Shape(node, "Edge", new Vector2(0f, 12f), TileSize, Darker(accent, 0.65f), radius: 44f);
        var face = Shape(node, "Face", Vector2.Zero, TileSize, accent, radius: 44f);
        face.RaycastTarget = true;
        Shape(node, "Shine", new Vector2(0f, -TileSize.Y / 2f + 34f), new Vector2(TileSize.X - 70f, 36f), new Color(255, 255, 255, 40), radius: 18f);

        var icon = Node(node, "Icon", new Vector2(0f, -48f), new Vector2(IconSize));
        Shape(icon, "Disc", Vector2.Zero, new Vector2(IconSize), new Color(255, 255, 255, 235), ShapeKind.Circle);
        Picture(icon, kind);

        Label(node, "Title", new Vector2(0f, 66f), new Vector2(TileSize.X - 40f, 64f), title, 50f, KitPalette.White, bold: true);
        var badge = Shape(node, "CaptionBadge", new Vector2(0f, 118f), new Vector2(260f, 50f), new Color(30, 20, 60, 150), radius: 25f);
        // Added to the tile and not to the badge, because the badge is hidden once the kind is
        // available and the caption has to remain.
        var captionText = Label(node, "Caption", new Vector2(0f, 118f), new Vector2(TileSize.X - 60f, 40f), caption, 30f, new Color(255, 255, 255, 225), bold: true);

        var button = node.AddComponent<Button>();
        button.ClickSound = KitSounds.Tap;
        var kindButton = node.AddComponent<GameKindButton>();
        // All parts are set before the first update. GameKindButton remembers the state it last
        // showed and skips repeats, so a part assigned later would keep its old look until
        // availability changes.
        kindButton.kind = kind;
        kindButton.button = button;
        kindButton.face = face;
        kindButton.edge = edge;
        kindButton.accent = accent;
        kindButton.caption = captionText;
        kindButton.captionBadge = badge.GameObject;
        kindButton.availableCaption = caption;
        return kindButton;
    }

    private static void Picture(GameObject icon, MyGameType kind)
    {
        switch (kind)
        {
            case MyGameType.TwoPlayer:
                MenuIcons.Pawn(icon, "RedPawn", new Vector2(-31f, 4f), 80f, BoardColours.Red);
                MenuIcons.Pawn(icon, "BluePawn", new Vector2(31f, 4f), 80f, BoardColours.Blue);
                break;
            case MyGameType.FourPlayer:
                Color[] colours = [BoardColours.Red, BoardColours.Green, BoardColours.Blue, new(255, 193, 7)];
                for (var i = 0; i < colours.Length; i++)
                {
                    // Fills a two by two grid: indexes 0 and 1 at y -27, 2 and 3 at y 31, with x
                    // at -25 or 25.
                    var at = new Vector2((i % 2 == 0 ? -1f : 1f) * 25f, i < 2 ? -27f : 31f);
                    MenuIcons.Pawn(icon, $"Pawn{i}", at, 54f, colours[i]);
                }
                break;
            case MyGameType.Private:
                MenuIcons.Padlock(icon, new Vector2(0f, 2f), 84f, new Color(142, 36, 170), Color.White);
                break;
            // Covers Computer, and would also give the robot to a kind added without a case of its
            // own.
            default:
                MenuIcons.Robot(icon, new Vector2(0f, 6f), 92f, new Color(70, 62, 120), new Color(0, 200, 255));
                break;
        }
    }
}
