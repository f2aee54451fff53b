/*
 * Builds the recent matches window and fills the fields of a RecentMatches controller on its root.
 * Build makes the dialog, the scrolling list, the loading ring and two text lines, and Row makes
 * one hidden card that serves as the template for a match. Texts that depend on the data start
 * empty, and the names of the template's children come from constants in RecentMatches, so both
 * classes share them.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Onlooking;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Replays;

/// <summary>
/// The menu's "Recent matches" window: a ring while the list loads, one card per match (variant and seats, who
/// played, when, the player's place, and "Replay"), and a line for an empty list or a failure.
/// </summary>
public static class RecentMatchesBuilder
{
    public const string RootName = "RecentMatches";
    public const string Title = "Recent matches";

    private const float Height = 1560f;
    private static readonly Vector2 RowSize = new(840f, 200f);

    public static RecentMatches Build(GameObject canvas)
    {
        // The dialog wants its close action before the root that carries the controller exists.
        // The lambda captures the variable, not its value, so it sees the controller assigned on
        // the next line; until then it does nothing.
        RecentMatches? controller = null;
        var (root, card) = MenuDialog.Build(canvas, RootName, Title, Height, () => controller?.Close());
        controller = root.AddComponent<RecentMatches>();
        controller.Window = root;
        var (_, content) = ScrollRows.Build(card, new Vector2(880f, Height - 330f), 18f, new Padding(0f, 20f, 0f, 20f));
        // Shifts the node that holds the content, not the content itself, so the rows keep their
        // place within the list.
        content.Parent!.LocalPosition = new Vector2(0f, 15f);
        controller.List = content;
        // The template hangs on the card and not in the list, so it doesn't count among the list's
        // rows.
        controller.RowTemplate = Row(card);
        controller.Loading = KitArt.ProgressRing(card, new Vector2(0f, -200f), 140f);
        controller.Loading.AddComponent<Spinner>();
        controller.Loading.SetActive(false);
        controller.Note = Label(card, "Note", new Vector2(0f, Height / 2f - 70f), new Vector2(820f, 90f), "", 30f, KitPalette.Error);
        controller.Note.Wrap = true;
        controller.Empty = Label(card, "Empty", Vector2.Zero, new Vector2(780f, 240f), "", 40f, KitPalette.MutedText);
        controller.Empty.Wrap = true;
        return controller;
    }

    private static GameObject Row(GameObject parent)
    {
        var row = Node(parent, "MatchTemplate", Vector2.Zero, RowSize);
        Shape(row, "Shadow", new Vector2(0f, 6f), RowSize, new Color(60, 40, 120, 40), radius: 30f);
        Shape(row, "Face", Vector2.Zero, RowSize, KitPalette.White, radius: 30f);
        var badge = Shape(row, "Badge", new Vector2(-350f, 0f), new Vector2(100f), KitPalette.Gold, ShapeKind.Circle);
        // This text sits inside the badge, one level deeper than the title, players and time
        // texts.
        Label(badge.GameObject, RecentMatches.PlaceChild, Vector2.Zero, new Vector2(90f, 56f), "", 36f, KitPalette.PanelText, bold: true);
        // The text column runs from -290 to 170, between the badge, which ends at -300, and the
        // button, which starts at 205. Widening it means moving one of them.
        var title = Label(row, RecentMatches.TitleChild, new Vector2(-60f, -62f), new Vector2(460f, 48f), "", 34f, KitPalette.PanelText, bold: true, align: TextAlign.Left);
        title.AutoShrink = true;
        // Four long names take two lines at a readable size rather than one line shrunk to nothing.
        var players = Label(row, RecentMatches.PlayersChild, new Vector2(-60f, -2f), new Vector2(460f, 72f), "", 28f, KitPalette.PanelText, align: TextAlign.Left);
        players.Wrap = true;
        players.AutoShrink = true;
        players.LineSpacing = 1.1f;
        Label(row, RecentMatches.WhenChild, new Vector2(-60f, 64f), new Vector2(460f, 40f), "", 28f, KitPalette.MutedText, align: TextAlign.Left);
        var replay = KitButtons.Pill(row, RecentMatches.ReplayChild, new Vector2(305f, 0f), new Vector2(200f, 90f), "Replay", RecentMatchesIcon.Face, 34f);
        KitArt.BusyRing(replay);
        row.SetActive(false);
        return row;
    }
}
