/*
 * Builds the statistics page with its loading, failure and content parts and stores them in a
 * PlayerStatisticsController on the page's root. Build also gives that controller two callbacks,
 * one that draws a set of results and one that fits the lower half to the number of table rows in
 * use. The chart, the list and its frame are reached only through these callbacks, which hold them
 * as captured variables. FillList remakes the list rows on each draw, and Section writes the
 * headings.
 */
using System.Globalization;
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Profile;
using Tamblor.Game.Screens.Kit;
using Tamblor.Protocol.Statistics;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Profile;

/// <summary>
/// The statistics page over the player card or the own card: four figures, games and wins per table, the chart
/// of the last results and their list. Built hidden.
/// </summary>
public static class StatisticsPageBuilder
{
    public const string RootName = "StatisticsPage";
    private const float PageHeight = 1820f;
    private const float Width = 836f;
    private const float RowHeight = 56f;
    private const float RowPitch = RowHeight + 6f;
    /// <summary>
    /// Measured from the card's top edge. With a height of 400 the list covers 1390 to 1790, which
    /// leaves 30 units of the page's 1820 below it.
    /// </summary>
    private const float ListCentre = 1590f;
    private const float ListHeight = 400f;

    public static PlayerStatisticsController Build(GameObject canvas)
    {
        var (root, card, close) = Dialog(canvas, RootName, "Statistics", PageHeight);
        // The root is hidden before the controller is added, so the page isn't on screen while its
        // fields are still being filled.
        root.SetActive(false);
        var page = root.AddComponent<PlayerStatisticsController>();
        close.ClickSound = KitSounds.Tap;
        close.OnClick += page.Hide;
        // The back key and the cross both end in page.Hide, so anything that must happen on
        // closing belongs there.
        Game.BackKeyClose.Attach(root, page.Hide);
        page.window = root;
        var top = -PageHeight / 2f;
        page.title = Label(card, "Name", new Vector2(0f, top + 190f), new Vector2(Width, 64f), "", 48f, KitPalette.PanelText, bold: true);
        page.loading = KitArt.ProgressRing(card, new Vector2(0f, 0f), 150f);
        // The ring is made for dark faces; its track shows on the white card in the field colour.
        page.loading.Find("Track")!.GetComponent<Image>()!.Color = KitPalette.Field;
        page.loading.SetActive(false);
        page.failure = Label(card, "Failure", new Vector2(0f, 0f), new Vector2(Width - 40f, 220f), "", 36f, KitPalette.Error, bold: true);
        page.failure.Wrap = true;
        page.failure.GameObject.SetActive(false);
        var retry = PillButton(card, "RetryButton", new Vector2(0f, 190f), new Vector2(400f, 110f), "Try again", KitPalette.Link, fontSize: 42f);
        retry.ClickSound = KitSounds.Tap;
        retry.OnClick += page.Retry;
        page.retryButton = retry.GameObject;
        retry.GameObject.SetActive(false);

        // The figures, tables, chart and list hang under this one node, so the controller can
        // switch them together. The ring, the failure text and the retry button are its siblings
        // and stay independent of it.
        var content = Node(card, "Content", Vector2.Zero, card.Size);
        page.content = content;
        content.SetActive(false);
        (string Caption, Color Accent, Action<Text> Bind)[] figures =
        [
            ("Games", KitPalette.Facebook, t => page.GamesValue = t),
            ("Wins", ResultsChart.PlaceColours[0], t => page.WinsValue = t),
            ("Win rate", KitPalette.Guest, t => page.WinRateValue = t),
            ("Longest run", ResultsChart.ShareLine, t => page.LongestRunValue = t),
        ];
        for (var i = 0; i < figures.Length; i++)
        {
            // Four tiles of 200 at steps of 212 have their centres at -318, -106, 106 and 318, so
            // they fill the 836 width exactly, from -418 to 418.
            var tile = Node(content, "Figure" + i, new Vector2(-Width / 2f + 100f + i * 212f, top + 310f), new Vector2(200f, 130f));
            Shape(tile, "Face", Vector2.Zero, tile.Size, KitPalette.Field, radius: 24f);
            Shape(tile, "Accent", new Vector2(0f, -58f), new Vector2(120f, 8f), figures[i].Accent, radius: 4f);
            Label(tile, "Caption", new Vector2(0f, -26f), new Vector2(184f, 34f), figures[i].Caption, 26f, KitPalette.MutedText, bold: true);
            // Bind stores the new value text in the page field that belongs to this caption, which
            // lets one loop build all the tiles.
            figures[i].Bind(Label(tile, "Value", new Vector2(0f, 22f), new Vector2(184f, 60f), "", 50f, KitPalette.PanelText, bold: true));
        }

        Section(content, "By table", top + 415f);
        // The controller's TableRows sets how many rows are made here, and layoutBelowTables
        // counts its unused rows from the same constant.
        var rows = new (Text, Text)[PlayerStatisticsController.TableRows];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = Shape(content, "Table" + i, new Vector2(0f, top + 470f + i * RowPitch), new Vector2(Width, RowHeight), i % 2 == 0 ? KitPalette.Field : KitPalette.Panel, radius: 14f).GameObject;
            var name = Label(row, "Name", new Vector2(-Width / 4f + 10f, 0f), new Vector2(Width / 2f - 40f, 40f), "", 30f, KitPalette.PanelText, bold: true, align: TextAlign.Left);
            var numbers = Label(row, "Figures", new Vector2(Width / 4f - 10f, 0f), new Vector2(Width / 2f - 20f, 40f), "", 28f, KitPalette.MutedText, bold: true, align: TextAlign.Right);
            rows[i] = (name, numbers);
        }
        page.tableRows = rows;
        page.noGames = Label(content, "NoGames", new Vector2(0f, top + 530f), new Vector2(Width - 40f, 120f),
            "No online matches yet. Play one and the results show up here.", 32f, KitPalette.MutedText, bold: true);
        page.noGames.Wrap = true;

        // What follows the table moves up over the rows a player's few tables leave empty, and the list grows into it.
        var below = Node(content, "BelowTables", Vector2.Zero, card.Size);
        Section(below, "Results over time", top + 860f);
        var chart = Node(below, "Chart", new Vector2(0f, top + 1110f), new Vector2(Width, 440f)).AddComponent<ResultsChart>();
        // The frame is a child of the chart's node but not of the plot node that Draw replaces, so
        // it survives redrawing.
        Shape(chart.GameObject, "Frame", Vector2.Zero, chart.GameObject.Size, KitPalette.Field, radius: 24f);

        Section(below, "Last 20 results", top + 1365f);
        var frame = Shape(below, "ListFrame", new Vector2(0f, top + ListCentre), new Vector2(Width, ListHeight), KitPalette.Field, radius: 24f);
        var (scroll, list) = ScrollRows.Build(frame.GameObject, new Vector2(Width - 20f, ListHeight - 20f), 6f, new Padding(0f, 8f, 0f, 8f));
        var noResults = Label(frame.GameObject, "NoResults", Vector2.Zero, new Vector2(Width - 80f, 140f), PlayerStatisticsController.NoResultsText, 32f, KitPalette.MutedText, bold: true);
        noResults.Wrap = true;
        // Expects the results oldest first, as the chart needs them; FillList turns the order
        // round for the list. An empty set clears the old rows and shows the "no results" text.
        page.drawResults = results =>
        {
            chart.Draw(results);
            FillList(list, results);
            noResults.GameObject.SetActive(results.Count == 0);
        };
        page.layoutBelowTables = rows =>
        {
            // The line for a player without matches takes two rows.
            var unused = (PlayerStatisticsController.TableRows - Math.Max(rows, 2)) * RowPitch;
            // With 186 unused, the group moves up by 186, the frame grows by 186 and its centre
            // moves down by 93 within the group. Its top edge so keeps its distance from the
            // chart, and its bottom edge stays at 1790 on the card. Positions and sizes are set
            // from the constants and not added to the current ones, so repeated calls don't drift.
            below.LocalPosition = new Vector2(0f, -unused);
            frame.GameObject.Size = new Vector2(Width, ListHeight + unused);
            frame.GameObject.LocalPosition = new Vector2(0f, top + ListCentre + unused / 2f);
            scroll.GameObject.Size = new Vector2(Width - 20f, ListHeight - 20f + unused);
        };
        return page;
    }

    // Newest first, like the server keeps them.
    private static void FillList(GameObject list, IReadOnlyList<MatchResultEntry> oldestFirst)
    {
        // ToList takes a copy first, so destroying rows can't disturb the enumeration of the
        // children.
        foreach (var row in list.Children.ToList())
        {
            row.Destroy();
        }
        for (var i = oldestFirst.Count - 1; i >= 0; i--)
        {
            var result = oldestFirst[i];
            // The number in the name is the index in the oldest first list, so "Result0" is the
            // bottom row and the same match as "Bar0" in the chart.
            var row = Node(list, "Result" + i, Vector2.Zero, new Vector2(Width - 40f, 52f));
            Shape(row, "Face", Vector2.Zero, row.Size, KitPalette.Panel, radius: 14f);
            var when = result.FinishedAt.ToLocalTime().ToString("MMM d, HH:mm", CultureInfo.InvariantCulture);
            Label(row, "When", new Vector2(-row.Size.X / 2f + 130f, 0f), new Vector2(240f, 36f), when, 26f, KitPalette.MutedText, bold: true, align: TextAlign.Left);
            Label(row, "Table", new Vector2(20f, 0f), new Vector2(320f, 36f), PlayerStatisticsController.TableName(result.Variant, result.Seats), 28f, KitPalette.PanelText, bold: true, align: TextAlign.Left);
            // Only the colour index uses the clamped place; the badge's text is made from the
            // place as received.
            var place = Math.Clamp(result.Place, 1, 4);
            var badge = Shape(row, "Place", new Vector2(row.Size.X / 2f - 70f, 0f), new Vector2(104f, 40f), ResultsChart.PlaceColours[place - 1], radius: 20f);
            Label(badge.GameObject, "Label", Vector2.Zero, new Vector2(96f, 34f), PlayerStatisticsController.PlaceName(result.Place), 26f, KitPalette.White, bold: true);
        }
    }

    private static void Section(GameObject parent, string caption, float y) =>
        Label(parent, "Section" + caption.Replace(" ", "", StringComparison.Ordinal), new Vector2(0f, y), new Vector2(Width, 40f), caption, 32f, KitPalette.MutedText, bold: true, align: TextAlign.Left);
}
