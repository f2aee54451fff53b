/*
 * Builds the chat button and its hidden picker window, then connects them to ChatWindowController
 * and the match controller. EmojiRow and PhraseGrid each return the scrolled content node, not the
 * viewport around it, and the two template methods return hidden sample buttons. A press on the
 * chat button goes through the match's ShowHideChatWindow, while the back key calls the chat
 * controller's Close.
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
/// The chat button between the two lower panels and the picker it opens over the lower half of the board: a row
/// of emoji that scrolls sideways above a two-column list of phrases that scrolls up and down.
/// </summary>
public static class ChatPickerBuilder
{
    public const string RootName = "Chat";
    /// <summary>
    /// The 200-wide button spans x 440 to 640. The lower panels end at 418 and start again at 662,
    /// which leaves 22 units on each side.
    /// </summary>
    public static readonly Vector2 ButtonPosition = new(540f, 1600f);

    /// <summary>
    /// Centred at (540, 1090), the window covers y 680 to 1500, so the chat button, whose top edge
    /// is at 1550, stays uncovered.
    /// </summary>
    private static readonly Vector2 WindowSize = new(1000f, 820f);
    /// <summary>
    /// Two columns and their gap take 2 × 452 + 20 = 924 of the 960-wide viewport, leaving 36 for
    /// the side padding. Widening a phrase means rechecking this sum.
    /// </summary>
    private static readonly Vector2 PhraseSize = new(452f, 96f);
    private const float EmojiCell = 124f;

    /// <summary>
    /// The panel passed in must be the local player's, because its bubble, text and image become
    /// the controller's "my" bubble fields.
    /// </summary>
    public static ChatWindowController Build(GameObject canvas, GameGUIController match, AvatarPanel myPanel)
    {
        var root = Node(canvas, RootName, Vector2.Zero, Vector2.Zero);
        var chat = root.AddComponent<ChatWindowController>();

        var button = KitButtons.Pill(root, "ChatButton", ButtonPosition, new Vector2(200f, 100f), ChatWindowController.ChatLabel, GamePalette.Tip, 40f);
        button.OnClick += match.ShowHideChatWindow;
        chat.ChatButton = button.GameObject.Find("Label")!.GetComponent<Text>();

        var window = Node(root, "ChatWindow", new Vector2(540f, 1090f), WindowSize);
        Shape(window, "Shadow", new Vector2(0f, 14f), WindowSize, new Color(0, 0, 0, 120), radius: 44f);
        var face = Shape(window, "Face", Vector2.Zero, WindowSize, new Color(12, 30, 60, 242), radius: 44f);
        // Makes the window's face a target for taps, so they land on it rather than on what lies
        // beneath.
        face.RaycastTarget = true;
        // The window's upper edge measured from its centre, -410. Children add to it to move down.
        var top = -WindowSize.Y / 2f;
        Label(window, "EmojiTitle", new Vector2(-WindowSize.X / 2f + 250f, top + 46f), new Vector2(440f, 44f), "Emoji", 34f, new Color(190, 205, 235), bold: true, align: TextAlign.Left);
        chat.horizontalEmojiView = EmojiRow(window, new Vector2(0f, top + 150f));
        Label(window, "PhraseTitle", new Vector2(-WindowSize.X / 2f + 250f, top + 256f), new Vector2(440f, 44f), "Phrases", 34f, new Color(190, 205, 235), bold: true, align: TextAlign.Left);
        // The centre is the grid's top at 290 plus half its 500 height, so it spans 290 to 790 and
        // leaves 30 below it in the 820-high window.
        chat.gridView = PhraseGrid(window, new Vector2(0f, top + 290f + 250f), new Vector2(960f, 500f));
        chat.phraseButtonTemplate = PhraseTemplate(window);
        chat.emojiButtonTemplate = EmojiTemplate(window);
        // Must come before the back key is attached, or the window would join the back stack
        // without being shown.
        window.SetActive(false);
        BackKeyClose.Attach(window, chat.Close);

        chat.chatWindow = window;
        chat.myChatBubble = myPanel.ChatBubble;
        chat.myChatBubbleText = myPanel.ChatBubbleText;
        chat.myChatBubbleImage = myPanel.ChatBubbleImage;
        // The match gets the root, which holds both button and window, whereas chat.chatWindow is
        // the window alone.
        match.ChatWindow = root;
        match.ChatButton = chat.ChatButton;
        return chat;
    }

    /// <summary>
    /// The heights fit exactly: a 124-high emoji cell plus 8 of padding above and below fills the
    /// 140-high viewport. The content's width follows its cells, so the row can grow and scroll
    /// sideways.
    /// </summary>
    private static GameObject EmojiRow(GameObject window, Vector2 position)
    {
        var frame = Shape(window, "EmojiFrame", position, new Vector2(960f, 150f), new Color(255, 255, 255, 22), radius: 30f);
        var viewport = Node(frame.GameObject, "Viewport", Vector2.Zero, new Vector2(940f, 140f));
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Vertical = false;
        scroll.Horizontal = true;
        var content = Node(viewport, "Content", Vector2.Zero, viewport.Size);
        var row = content.AddComponent<RowLayout>();
        row.Axis = LayoutAxis.Horizontal;
        row.Spacing = 6f;
        row.Padding = new Padding(8f, 8f, 8f, 8f);
        row.ChildAlignment = LayoutAlignment.MiddleLeft;
        row.Fit = FitToContent.Width;
        scroll.Content = content;
        return content;
    }

    private static GameObject PhraseGrid(GameObject window, Vector2 position, Vector2 size)
    {
        var viewport = Node(window, "PhraseViewport", position, size);
        var scroll = viewport.AddComponent<ScrollView>();
        var content = Node(viewport, "Content", Vector2.Zero, size);
        var grid = content.AddComponent<GridLayout>();
        grid.CellSize = PhraseSize;
        grid.Spacing = new Vector2(20f, 16f);
        grid.Columns = 2;
        grid.Padding = new Padding(18f, 8f, 18f, 18f);
        grid.ChildAlignment = LayoutAlignment.UpperCenter;
        // The width stays at the viewport's 960 while the height follows the number of phrases,
        // which gives the list its scroll range.
        grid.Fit = FitToContent.Height;
        scroll.Content = content;
        return content;
    }

    /// <summary>
    /// Parented to the window, not to the grid's content, so the hidden template takes up no cell.
    /// </summary>
    private static GameObject PhraseTemplate(GameObject window)
    {
        var button = PillButton(window, "PhraseTemplate", Vector2.Zero, PhraseSize, "", GamePalette.RowFace, GamePalette.RowText, 34f);
        button.ClickSound = KitSounds.Tap;
        button.GameObject.SetActive(false);
        return button.GameObject;
    }

    /// <summary>
    /// The emoji picture is 26 smaller than its cell, a margin of 13 on each side. The "Face" shape
    /// receives the taps for the button on the parent node.
    /// </summary>
    private static GameObject EmojiTemplate(GameObject window)
    {
        var node = Node(window, "EmojiTemplate", Vector2.Zero, new Vector2(EmojiCell));
        Shape(node, "Face", Vector2.Zero, node.Size, new Color(255, 255, 255, 30), radius: 28f).RaycastTarget = true;
        Shape(node, "Emoji", Vector2.Zero, new Vector2(EmojiCell - 26f), Color.White, ShapeKind.Texture);
        node.AddComponent<Button>().ClickSound = KitSounds.Tap;
        node.SetActive(false);
        return node;
    }
}
