/*
 * Lays out the leaderboard window and fills the fields of the TotalLeadership controller that runs
 * it. Build adds the controller to the owner, creates the dialog, and then places the podium, the
 * scrolling list and the two messages that share the list's area. Podium hands over name, score
 * and picture for the first three places, while RowTemplate supplies one hidden row as the pattern
 * for the rest. The texts start blank or as a dash, because the data comes from the controller and
 * not from here.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Screens.Menu;
using Tamblor.Game.Shell;
using Tamblor.Game.Tournament;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Tournament;

/// <summary>
/// The leaderboard window: a podium for the first three (gold in the middle, raised), and below it a scrolling
/// list of everyone after them. Built hidden; <see cref="TotalLeadership.ShowLeaderBoard"/> opens it.
/// </summary>
public static class LeaderboardPanelBuilder
{
    public const string RootName = "LeaderboardPanel";
    /// <summary>
    /// The heights belong to one layout: the list starts 840 below the card's top and ends at 840 +
    /// 860 = 1700, which leaves 60 of the 1760.
    /// </summary>
    private const float CardHeight = 1760f;
    private const float ListHeight = 860f;

    public static TotalLeadership Build(GameObject parent, GameObject owner)
    {
        // Added to the owner rather than to the hidden window, and made first because the dialog
        // is given its HideLeaderBoard method.
        var controller = owner.AddComponent<TotalLeadership>();
        var (root, card) = MenuDialog.Build(parent, RootName, "Leaderboard", CardHeight, controller.HideLeaderBoard);
        controller.leaderBoardPanel = root;
        // With no StaticGameVariablesController instance, or no avatars on it, an empty list is
        // passed and building goes on.
        controller.avatars = PictureReference.NamedAvatars(StaticGameVariablesController.instance?.avatars ?? []);
        controller.framePicture = RoundPicture.From;
        // Painted once and shared by the three podium portraits and the row template, since
        // drawing it goes through every pixel.
        var silhouette = TournamentArt.Silhouette();
        // The card's origin is its centre, so its upper edge lies at -880 and the offsets below
        // count down from there.
        var top = -CardHeight / 2f;

        Podium(card, controller, top + 180f, silhouette);

        var frame = Shape(card, "ListFrame", new Vector2(0f, top + 840f + ListHeight / 2f), new Vector2(860f, ListHeight), KitPalette.Field, radius: 28f);
        // The scroll area is 20 smaller than its frame in both directions, which leaves a border
        // of 10 on each side.
        var (scroll, content) = ScrollRows.Build(frame.GameObject, new Vector2(840f, ListHeight - 20f), 10f, new Padding(0f, 10f, 0f, 10f));
        controller.scroll = scroll;
        controller.Personality = content;
        controller.row = RowTemplate(card, silhouette);

        // Has the same centre as the empty message, so the two are meant to be shown one at a
        // time. Both start hidden, and the controller gets the objects to switch them.
        var loading = Node(card, "Loading", new Vector2(0f, top + 840f + ListHeight / 2f), new Vector2(300f, 200f));
        KitArt.ProgressRing(loading, new Vector2(0f, -30f), 110f);
        Label(loading, "Text", new Vector2(0f, 70f), new Vector2(300f, 50f), "Loading…", 34f, KitPalette.MutedText, bold: true);
        loading.SetActive(false);
        controller.loading = loading;
        var empty = Label(card, "Empty", new Vector2(0f, top + 840f + ListHeight / 2f), new Vector2(760f, 120f),
            "No players yet. Join the tournament and win a match to be the first!", 36f, KitPalette.MutedText, bold: true);
        empty.Wrap = true;
        empty.GameObject.SetActive(false);
        controller.empty = empty.GameObject;
        return controller;
    }

    /// <summary>Places 2, 1 and 3 from left to right, each a portrait, a name and a score over a block with its number.</summary>
    private static void Podium(GameObject card, TotalLeadership controller, float y, Texture silhouette)
    {
        var podium = Node(card, "Podium", new Vector2(0f, y + 300f), new Vector2(900f, 600f));
        Shape(podium, "Glow", Vector2.Zero, new Vector2(880f, 600f), new Color(46, 26, 102, 16), radius: 40f);
        (Text Name, Text Score, Image Picture) Place(int place, float x, float lift, Color colour)
        {
            var column = Node(podium, "Place" + place, new Vector2(x, 0f), new Vector2(280f, 600f));
            // Gives 260 for place 1, 190 for place 2 and 150 for place 3. The block's foot stays
            // at 300, the podium's lower edge, so a larger lift raises just the top and what
            // stands on it.
            var blockHeight = 150f + lift;
            Shape(column, "Block", new Vector2(0f, 300f - blockHeight / 2f), new Vector2(250f, blockHeight), colour, radius: 20f);
            Shape(column, "BlockShine", new Vector2(0f, 300f - blockHeight + 16f), new Vector2(230f, 14f), new Color(255, 255, 255, 90), radius: 7f);
            Label(column, "Number", new Vector2(0f, 300f - blockHeight / 2f + 6f), new Vector2(200f, 110f), place.ToString(System.Globalization.CultureInfo.InvariantCulture), 90f, KitPalette.White, bold: true);
            // The 215 above the block's top leaves room for the name at 112 and the score at 160
            // below the portrait. For place 1 this is 300 - 260 - 215 = -175.
            var portraitY = 300f - blockHeight - 215f;
            if (place == 1)
            {
                // Added before the portrait, so the portrait covers the cup's foot where the two
                // overlap by a few units.
                TournamentArt.Cup(column, "Crown", new Vector2(0f, portraitY - 118f), 86f);
            }
            var picture = TournamentArt.Portrait(column, "Portrait", new Vector2(0f, portraitY), place == 1 ? 170f : 150f, colour, silhouette);
            var name = Label(column, "Name", new Vector2(0f, portraitY + 112f), new Vector2(260f, 50f), "—", 34f, KitPalette.PanelText, bold: true);
            var scoreRow = Node(column, "ScoreRow", new Vector2(0f, portraitY + 160f), new Vector2(220f, 50f));
            KitArt.Coin(scoreRow, new Vector2(-70f, 0f), 40f);
            var score = Label(scoreRow, "Score", new Vector2(24f, 0f), new Vector2(150f, 46f), "", 36f, KitPalette.CoinEdge, bold: true);
            return (name, score, picture);
        }
        (controller.Name2, controller.Score2, controller.img2) = Place(2, -290f, 40f, TournamentArt.Silver);
        (controller.Name1, controller.Score1, controller.img1) = Place(1, 0f, 110f, KitPalette.Gold);
        (controller.Name3, controller.Score3, controller.img3) = Place(3, 290f, 0f, TournamentArt.Bronze);
    }

    private static LeaderboardRow RowTemplate(GameObject card, Texture silhouette)
    {
        // Parented to the card and not to the scroll content, so the pattern row takes up no place
        // in the list.
        var template = Node(card, "RowTemplate", Vector2.Zero, new Vector2(820f, 120f));
        Shape(template, "Face", Vector2.Zero, template.Size, KitPalette.Panel, radius: 24f);
        var rank = Shape(template, "RankDisc", new Vector2(-350f, 0f), new Vector2(76f), TournamentArt.Deep, ShapeKind.Circle);
        var row = template.AddComponent<LeaderboardRow>();
        row.rankText = Label(rank.GameObject, "Rank", Vector2.Zero, new Vector2(64f, 50f), "", 32f, KitPalette.White, bold: true);
        row.picture = TournamentArt.Portrait(template, "Portrait", new Vector2(-250f, 0f), 96f, KitPalette.Field, silhouette);
        // Left-aligned text begins at the box's left edge, -20 - 180 = -200, just past the
        // portrait, which ends at -202. A wider box has to shift right to keep clear of it.
        row.nameText = Label(template, "Name", new Vector2(-20f, -18f), new Vector2(360f, 48f), "", 36f, KitPalette.PanelText, bold: true, align: TextAlign.Left);
        row.gamesText = Label(template, "Games", new Vector2(-20f, 26f), new Vector2(360f, 38f), "", 28f, KitPalette.MutedText, align: TextAlign.Left);
        KitArt.Coin(template, new Vector2(220f, 0f), 48f);
        // The box runs from 257, just after the coin, to 407, which is 3 units inside the row's
        // right edge, so there is no room to widen it.
        row.scoreText = Label(template, "Score", new Vector2(332f, 0f), new Vector2(150f, 56f), "", 38f, KitPalette.CoinEdge, bold: true, align: TextAlign.Left);
        template.SetActive(false);
        return row;
    }
}
