/*
 * Builds the dialog that shows another player's details and fills a PlayerInfoController with
 * references to its parts. The controller sits on a holder that stays active, while the window
 * below it starts hidden and is what gets shown. Closing goes to the controller, the friend, mute
 * and block clicks go to match, and the statistics button opens a separate page built here on the
 * canvas. The texts start empty or pending, to be filled later through the stored references.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Match;
using Tamblor.Game.Match.Chat;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Screens.Profile;
using Tamblor.Game.Shell;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Game;

/// <summary>
/// The player card of another seat: picture and name, seven statistics in two columns, the way to the player's
/// statistics page, and the add-friend, mute and block buttons with a line that says what the last of them did.
/// </summary>
public static class PlayerCardBuilder
{
    public const string RootName = "PlayerInfoWindow";
    private const float CardHeight = 1240f;

    public static PlayerInfoController Build(GameObject canvas, GameGUIController match)
    {
        var holder = Node(canvas, RootName, Vector2.Zero, Vector2.Zero);
        var card = holder.AddComponent<PlayerInfoController>();
        // Dialog returns the window to switch on and off, the face that carries the content, and
        // the close button.
        var (window, face, close) = Dialog(holder, "Window", "Player", CardHeight);
        close.ClickSound = KitSounds.Tap;
        close.OnClick += card.Hide;
        window.SetActive(false);
        // The back key and the close button both end in card.Hide, so there is one way of closing
        // to maintain.
        BackKeyClose.Attach(window, card.Hide);
        card.window = window;
        // Offsets count from the card's centre with y growing downwards, so the upper edge is at
        // -620. Adding top lets the positions below read as distances from that edge: the avatar
        // at top + 290 lies at -330.
        var top = -CardHeight / 2f;

        Shape(face, "AvatarRim", new Vector2(0f, top + 290f), new Vector2(232f), KitPalette.BackgroundTop, ShapeKind.Circle);
        card.avatar = Shape(face, "Avatar", new Vector2(0f, top + 290f), new Vector2(210f), GamePalette.AvatarPlaceholder, ShapeKind.Circle);
        // The pattern matches only a list that exists and has at least one picture; otherwise the
        // plain placeholder circle stays. White replaces the placeholder colour so that it does
        // not tint the picture.
        if (StaticGameVariablesController.instance?.avatars is [var first, ..])
        {
            card.avatar.Texture = first;
            card.avatar.Shape = ShapeKind.Texture;
            card.avatar.Color = Color.White;
        }
        card.playername = Label(face, "Name", new Vector2(0f, top + 450f), new Vector2(820f, 70f), "", 54f, KitPalette.PanelText, bold: true);

        (string Caption, Action<Text> Bind)[] stats =
        [
            ("Games played", t => card.GamesPlayedValue = t),
            ("Games won", t => card.GamesWonValue = t),
            ("Win rate", t => card.WinRateValue = t),
            ("Two-player wins", t => card.TwoPlayerWinsValue = t),
            ("Four-player wins", t => card.FourPlayerWinsValue = t),
            ("Coins", t => card.CurrentMoneyValue = t),
            ("Total earnings", t => card.TotalEarningsValue = t),
        ];
        for (var i = 0; i < stats.Length; i++)
        {
            var column = i % 2;
            var row = i / 2;
            // The last box spans both columns, which needs an odd number of entries. With seven,
            // index 6 is alone in row 3; with eight, index 7 would share that row with index 6 and
            // cover it.
            var wide = i == stats.Length - 1;
            // Index 4, for example, is column 0 of row 2: x -208 and y top + 796. Rows are 118
            // apart and boxes 104 high, which leaves a gap of 14.
            var at = new Vector2(wide ? 0f : column == 0 ? -208f : 208f, top + 560f + row * 118f);
            var box = Shape(face, "Stat" + i, at, new Vector2(wide ? 824f : 404f, 104f), KitPalette.Field, radius: 24f).GameObject;
            var caption = Label(box, "Caption", new Vector2(0f, -24f), new Vector2(380f, 36f), stats[i].Caption, 28f, KitPalette.MutedText, bold: true);
            // Shows the pending text until the controller is given real figures.
            var value = Label(box, "Value", new Vector2(0f, 18f), new Vector2(380f, 50f), PlayerInfoController.Pending, 40f, KitPalette.PanelText, bold: true);
            stats[i].Bind(value);
            // Index 4 is "Four-player wins", whose caption the controller needs as well as its
            // value. Reordering the entries means changing this number too.
            if (i == 4)
            {
                card.FourPlayerWinsText = caption;
            }
        }

        // A row that closes up when a computer seat's card hides the statistics, mute and block buttons.
        var buttons = Node(face, "Buttons", new Vector2(0f, top + 1060f), new Vector2(860f, 120f));
        // The layout places the buttons, which is why they are created at zero. With all four
        // showing, the widths 236 + 216 + 170 + 170 and three gaps of 18 make 846, just inside the
        // row's 860.
        var layout = buttons.AddComponent<RowLayout>();
        layout.Axis = LayoutAxis.Horizontal;
        layout.Spacing = 18f;
        layout.ChildAlignment = LayoutAlignment.MiddleCenter;
        var add = PillButton(buttons, "AddFriendButton", Vector2.Zero, new Vector2(236f, 104f), "Add friend", KitPalette.Success, fontSize: 34f);
        add.ClickSound = KitSounds.Tap;
        add.OnClick += match.AddFriendButtonClick;
        card.addFriendButton = add.GameObject;

        // The page opens over the card, which stays open beneath it.
        var page = StatisticsPageBuilder.Build(canvas);
        var statistics = PillButton(buttons, "StatisticsButton", Vector2.Zero, new Vector2(216f, 104f), "Statistics", KitPalette.Link, fontSize: 34f);
        statistics.ClickSound = KitSounds.Tap;
        // The id and name are read at the click, not while building, because the same card serves
        // whichever seat was opened last.
        statistics.OnClick += () => page.Show(match.CurrentPlayerID, card.playername.Content);
        card.statisticsButton = statistics.GameObject;

        var mute = PillButton(buttons, "MuteButton", Vector2.Zero, new Vector2(170f, 104f), "Mute", GamePalette.Steel, fontSize: 34f);
        mute.ClickSound = KitSounds.Tap;
        mute.OnClick += match.MuteButtonClick;
        card.muteButton = mute.GameObject;
        // The caption text is kept beside the button so the controller can change the wording; the
        // pill must have a child named "Label".
        card.muteLabel = mute.GameObject.Find("Label")!.GetComponent<Text>();

        var block = PillButton(buttons, "BlockButton", Vector2.Zero, new Vector2(170f, 104f), "Block", KitPalette.Error, fontSize: 34f);
        block.ClickSound = KitSounds.Tap;
        block.OnClick += match.BlockButtonClick;
        card.blockButton = block.GameObject;
        card.blockLabel = block.GameObject.Find("Label")!.GetComponent<Text>();

        card.blockNote = Label(face, "BlockNote", new Vector2(0f, top + 1170f), new Vector2(840f, 64f), "", 28f, KitPalette.MutedText, bold: true);
        // Wrapping lets a longer message use the note's height of 64 rather than run past the
        // card's sides.
        card.blockNote.Wrap = true;
        // What match receives is the holder, not the window. Activating it does not show the card,
        // since the hidden state is on the "Window" child.
        match.PlayerInfoWindow = holder;
        return card;
    }
}
