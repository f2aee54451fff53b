/*
 * Builds the window shown at the end of a match and hands its parts to a
 * GameFinishWindowController. One loop creates the seat rows and collects pictures, names, place
 * marks and prizes into arrays in row order, so one index means the same row in each of them. The
 * share and leave buttons call match directly, and match also receives the share controls and the
 * holder. The window starts hidden below a holder that stays active. OnlookerBarBuilder later
 * finds the card by the names "Window" and "Card", so those names must stay.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Match;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Shell;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Game;

/// <summary>
/// The result window: a card over the dimmed board with one row per seat (place number, picture, name, prize
/// for the first two), the bouncing crown over the winner, sharing a screenshot and the button back to the menu.
/// </summary>
public static class ResultWindowBuilder
{
    /// <summary>
    /// Must not exceed the number of pictures in PlaceBadges.All, which is four, because each row
    /// reads the badge at its own index.
    /// </summary>
    public const int Rows = 4;
    /// <summary>
    /// The distance between row centres, not the height of a row: rows are 150 high, which leaves
    /// 20 between them.
    /// </summary>
    public const float RowHeight = 170f;
    /// <summary>
    /// Measured from the card's centre. The rows land at -300, -130, 40 and 210, so the last ends
    /// at 285, above the share buttons that begin at 300.
    /// </summary>
    public const float FirstRowY = -300f;

    public static GameFinishWindowController Build(GameObject parent, GameGUIController match)
    {
        var holder = Node(parent, "GameFinishWindow", Vector2.Zero, Vector2.Zero);
        var controller = holder.AddComponent<GameFinishWindowController>();
        var window = Node(holder, "Window", new Vector2(540f, 960f), new Vector2(GameInstance.CanvasWidth, GameInstance.CanvasHeight));
        // Only the window is hidden; the controller's own object stays active, so it can switch
        // the window on.
        window.SetActive(false);
        controller.Window = window;
        var backdrop = window.AddComponent<Image>();
        backdrop.Color = KitPalette.Backdrop;

        var card = Node(window, "Card", Vector2.Zero, new Vector2(920f, 1180f));
        Shape(card, "Shadow", new Vector2(0f, 16f), card.Size, new Color(0, 0, 0, 100), radius: 52f);
        Shape(card, "Face", Vector2.Zero, card.Size, KitPalette.Panel, radius: 52f);
        Shape(card, "Header", new Vector2(0f, -520f), new Vector2(920f, 140f), KitPalette.BackgroundTop, radius: 52f);
        // A square-cornered strip over the bottom 50 of the header hides its rounded lower
        // corners, so the header keeps round corners at the top and ends in a straight edge.
        Shape(card, "HeaderBase", new Vector2(0f, -475f), new Vector2(920f, 50f), KitPalette.BackgroundTop, ShapeKind.Rectangle);
        controller.Title = Label(card, "Title", new Vector2(0f, -520f), new Vector2(700f, 90f), GameFinishWindowController.PlayedTitle, 60f, Color.White, bold: true);

        var rows = new GameObject[Rows];
        var pictures = new Image[Rows];
        var names = new Text[Rows];
        var indicators = new GameObject[Rows];
        // Prizes exist for the first two rows, so these lists end with two entries while the other
        // arrays have four. Code that walks the rows must check the index before it reads a prize.
        var prizeLabels = new List<GameObject>(2);
        var prizeTexts = new List<Text>(2);
        for (var i = 0; i < Rows; i++)
        {
            var row = Node(card, $"Row{i}", new Vector2(0f, FirstRowY + i * RowHeight), new Vector2(820f, 150f));
            // The first row has its own colour, as row 0 is the winner's.
            Shape(row, "Face", Vector2.Zero, row.Size, i == 0 ? GamePalette.RowFirst : GamePalette.RowFace, radius: 40f);
            var indicator = Shape(row, "Place", new Vector2(-340f, 0f), new Vector2(84f), Color.White, ShapeKind.Texture);
            indicator.Texture = PlaceBadges.All[i];
            Label(indicator.GameObject, "Number", new Vector2(0f, 1f), new Vector2(64f, 64f), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 46f, GamePalette.RowText, bold: true);
            indicators[i] = indicator.GameObject;
            // The rim is a white circle of 120 behind a picture of 110, which leaves a ring 5
            // wide.
            Shape(row, "Rim", new Vector2(-222f, 0f), new Vector2(120f), Color.White, ShapeKind.Circle);
            pictures[i] = Shape(row, "Avatar", new Vector2(-222f, 0f), new Vector2(110f), GamePalette.AvatarPlaceholder, ShapeKind.Circle);
            names[i] = Label(row, "Name", new Vector2(-10f, 0f), new Vector2(300f, 64f), "", 44f, GamePalette.RowText, bold: true, align: TextAlign.Left);
            // The name has x -160 to 140 and the prize pill begins at 150, so a long name has to
            // shrink rather than run under the prize.
            names[i].AutoShrink = true;
            if (i < 2)
            {
                var prize = Node(row, "Prize", new Vector2(270f, 0f), new Vector2(240f, 80f));
                Shape(prize, "Pill", Vector2.Zero, prize.Size, new Color(40, 32, 70), radius: 40f);
                KitArt.Coin(prize, new Vector2(-84f, 0f), 56f);
                prizeTexts.Add(Label(prize, "Amount", new Vector2(26f, 0f), new Vector2(160f, 60f), "", 40f, KitPalette.Gold, bold: true));
                prizeLabels.Add(prize);
            }
            rows[i] = row;
        }
        // The controller gets the finished arrays at the end, when each entry is filled.
        controller.AvatarsMain = rows;
        controller.AvatarsImage = pictures;
        controller.Names = names;
        controller.placeIndicators = indicators;
        controller.PrizeMainObjects = [.. prizeLabels];
        controller.prizeText = [.. prizeTexts];

        // Placed at the x of the pictures and 90 above the first row's centre, and created after
        // the rows so that it lies over the winner's picture.
        var crown = Shape(card, "Crown", new Vector2(-222f, FirstRowY - 90f), new Vector2(120f, 90f), Color.White, ShapeKind.Texture);
        crown.Texture = CrownPicture.Texture;
        // Negative y is upwards, so the crown lifts by 44 away from the picture.
        crown.GameObject.AddComponent<CrownBounce>().Lift = new Vector2(0f, -44f);
        controller.crown = crown.GameObject;

        var shareButton = KitButtons.Pill(card, "ShareButton", new Vector2(-205f, 350f), new Vector2(390f, 100f), "Share screenshot", KitPalette.Link, 38f);
        shareButton.OnClick += match.ShareScreenShot;
        // Match keeps the share controls because other code reaches them there; OnlookerBarBuilder
        // gathers them into its PlayerResults group.
        match.screenshotShareButton = shareButton;
        var facebook = KitButtons.Pill(card, "FacebookShareButton", new Vector2(205f, 350f), new Vector2(390f, 100f), "Share on Facebook", KitPalette.Facebook, 38f);
        KitArt.BusyRing(facebook);
        facebook.OnClick += match.FacebookShare;
        match.facebookShareButton = facebook;
        match.facebookShareText = Label(card, "FacebookShareText", new Vector2(205f, 418f), new Vector2(390f, 36f), "", 28f, GamePalette.RowText, bold: true);
        // Passes true to LeaveGame, as the back key below does, whereas the arrow in the top bar
        // passes false. Keep the button and the back key the same.
        var leave = PillButton(card, "LeaveButton", new Vector2(0f, 490f), new Vector2(600f, 120f), "Back to menu", KitPalette.Email);
        leave.OnClick += () => match.LeaveGame(true);

        window.AddComponent<EnableBackButton>().onBackButtonPressed += () => match.LeaveGame(true);
        window.AddComponent<DisableBackButton>();
        // Set last, when the whole tree below the holder exists.
        match.GameFinishWindow = holder;
        return controller;
    }
}
