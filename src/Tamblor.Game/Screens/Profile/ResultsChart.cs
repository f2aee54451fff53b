/*
 * Draws a list of match results as bars and a running win share inside the component's own
 * rectangle. Draw throws away the previous plot node, works out the plot area and its top left
 * corner, and passes both to Bars and ShareOfWins, which must divide the width in the same way to
 * stay aligned. Results have to come oldest first, because the share adds up in list order and the
 * two date labels are taken from the ends of the list. An empty list still gets the grid, axes and
 * legend.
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
/// A player's results over time in the simulator's chart style: a framed plot with grid lines, one bar per
/// match (taller for a better place, coloured by place), the running share of wins as a line on the right axis,
/// the first and last dates under it and a legend above.
/// </summary>
public sealed class ResultsChart : Component
{
    /// <summary>The sim's series colours: wins green, then blue, orange and grey.</summary>
    public static readonly Color[] PlaceColours = [new(39, 174, 96), new(46, 134, 222), new(230, 126, 34), new(85, 85, 85)];
    public static readonly Color ShareLine = new(142, 68, 173);

    /// <summary>
    /// Margins around the plot area: place names go into the left one, percentages into the right,
    /// the legend above and the dates below.
    /// </summary>
    private const float PlotLeft = 90f;
    private const float PlotRight = 80f;
    private const float PlotTop = 70f;
    private const float PlotBottom = 60f;
    private static readonly Color Grid = new(226, 222, 238);
    private static readonly Color Axis = new(120, 114, 150);

    /// <summary>
    /// Parent of all that Draw creates, null until the first call. Destroying it clears the old
    /// drawing and leaves other children of the component alone.
    /// </summary>
    private GameObject? plot;

    /// <summary>Redraws the chart for these results, oldest first.</summary>
    public void Draw(IReadOnlyList<MatchResultEntry> results)
    {
        plot?.Destroy();
        var size = GameObject.Size;
        plot = Node(GameObject, "Plot", Vector2.Zero, size);
        Legend(plot, size);
        // On the 836 by 440 chart of the statistics page the area is 666 by 310 and its top left
        // corner lies at (-328, -150).
        var area = new Vector2(size.X - PlotLeft - PlotRight, size.Y - PlotTop - PlotBottom);
        var origin = new Vector2(-size.X / 2f + PlotLeft, -size.Y / 2f + PlotTop);
        Shape(plot, "Area", origin + area / 2f, area, KitPalette.White, ShapeKind.Rectangle);
        for (var place = 1; place <= 4; place++)
        {
            // First place is at the top and fourth three quarters of the way down. The quarter
            // below gives a fourth place bar some height, and each bar's top meets the line of its
            // place.
            var y = origin.Y + area.Y * (place - 1) / 4f;
            Shape(plot, "Grid" + place, new Vector2(origin.X + area.X / 2f, y), new Vector2(area.X, 2f), Grid, ShapeKind.Rectangle);
            Label(plot, "Place" + place, new Vector2(origin.X - 44f, y), new Vector2(80f, 30f), PlayerStatisticsController.PlaceName(place), 24f, Axis, bold: true);
        }
        for (var share = 0; share <= 100; share += 50)
        {
            var y = origin.Y + area.Y * (1f - share / 100f);
            Label(plot, "Share" + share, new Vector2(origin.X + area.X + 42f, y), new Vector2(76f, 30f), share.ToString(CultureInfo.InvariantCulture) + "%", 22f, ShareLine, bold: true);
        }
        Shape(plot, "AxisX", new Vector2(origin.X + area.X / 2f, origin.Y + area.Y), new Vector2(area.X + 4f, 4f), Axis, ShapeKind.Rectangle);
        Shape(plot, "AxisY", new Vector2(origin.X, origin.Y + area.Y / 2f), new Vector2(4f, area.Y), Axis, ShapeKind.Rectangle);
        // Leaving here keeps the code below from dividing the width by zero and from reading the
        // first and last entries of an empty list.
        if (results.Count == 0)
        {
            Label(plot, "Empty", origin + area / 2f, new Vector2(area.X - 40f, 60f), "No results yet", 32f, KitPalette.MutedText, bold: true);
            return;
        }
        Bars(plot, results, origin, area);
        ShareOfWins(plot, results, origin, area);
        Label(plot, "First", new Vector2(origin.X + 60f, origin.Y + area.Y + 30f), new Vector2(200f, 30f), Day(results[0].FinishedAt), 22f, Axis, bold: true);
        Label(plot, "Last", new Vector2(origin.X + area.X - 60f, origin.Y + area.Y + 30f), new Vector2(200f, 30f), Day(results[^1].FinishedAt), 22f, Axis, bold: true);
        Label(plot, "Caption", new Vector2(origin.X + area.X / 2f, origin.Y + area.Y + 30f), new Vector2(300f, 30f), "oldest  →  newest", 22f, KitPalette.MutedText);
    }

    private static void Bars(GameObject plot, IReadOnlyList<MatchResultEntry> results, Vector2 origin, Vector2 area)
    {
        var slot = area.X / results.Count;
        // Bars take 70% of their slot but at most 48 units. In a 666 wide area 20 results give
        // slots of 33.3 and bars of about 23, while with nine or fewer the cap applies.
        var width = Math.Min(48f, slot * 0.7f);
        for (var i = 0; i < results.Count; i++)
        {
            // A place outside 1 to 4 is pulled to the nearest end, which keeps the colour index
            // and the bar height in range.
            var place = Math.Clamp(results[i].Place, 1, 4);
            var height = area.Y * (5 - place) / 4f;
            var x = origin.X + slot * (i + 0.5f);
            // The centre lies half a height above the bottom axis, so the bar stands on it. Second
            // place in a 310 high area is 232.5 high.
            Shape(plot, "Bar" + i, new Vector2(x, origin.Y + area.Y - height / 2f), new Vector2(width, height), PlaceColours[place - 1], radius: Math.Min(8f, width / 3f));
        }
    }

    // The share of wins among the matches so far, after each one; the dots go over the segments.
    private static void ShareOfWins(GameObject plot, IReadOnlyList<MatchResultEntry> results, Vector2 origin, Vector2 area)
    {
        var slot = area.X / results.Count;
        var points = new Vector2[results.Count];
        var wins = 0;
        for (var i = 0; i < results.Count; i++)
        {
            wins += results[i].Place == 1 ? 1 : 0;
            // Places 1, 3, 1 give shares of 1/1, 1/2 and 2/3, so the points lie at the top,
            // halfway down and a third of the way down. The cast to float prevents an integer
            // division, which would leave only 0 or 1.
            points[i] = new Vector2(origin.X + slot * (i + 0.5f), origin.Y + area.Y * (1f - wins / (float)(i + 1)));
            if (i > 0)
            {
                var delta = points[i] - points[i - 1];
                // A segment is a thin rectangle centred between two points and as long as their
                // distance, then turned to their slope.
                var segment = Shape(plot, "Segment" + i, (points[i - 1] + points[i]) / 2f, new Vector2(delta.Length(), 5f), ShareLine, ShapeKind.Rectangle);
                // The canvas runs downwards while a turn counts the other way round.
                segment.GameObject.Rotation = -MathF.Atan2(delta.Y, delta.X) * 180f / MathF.PI;
            }
        }
        for (var i = 0; i < points.Length; i++)
        {
            Shape(plot, "Dot" + i, points[i], new Vector2(14f), ShareLine, ShapeKind.Circle);
        }
    }

    private static void Legend(GameObject plot, Vector2 size)
    {
        (string Name, Color Colour)[] items = [("1st (win)", PlaceColours[0]), ("2nd", PlaceColours[1]), ("3rd", PlaceColours[2]), ("4th", PlaceColours[3]), ("win share", ShareLine)];
        var x = -size.X / 2f + PlotLeft;
        var y = -size.Y / 2f + 28f;
        foreach (var (name, colour) in items)
        {
            // The text width is estimated at 14 units a character plus 30, not measured. "1st
            // (win)" has nine characters, so it gets 156 and the next key starts 200 further
            // right.
            var wide = name.Length * 14f + 30f;
            Shape(plot, "Key" + name, new Vector2(x + 10f, y), new Vector2(20f), colour, name == "win share" ? ShapeKind.Circle : ShapeKind.RoundedRectangle, 4f);
            Label(plot, "Legend" + name, new Vector2(x + 28f + wide / 2f, y), new Vector2(wide, 30f), name, 24f, KitPalette.PanelText, align: TextAlign.Left);
            x += wide + 44f;
        }
    }

    /// <summary>
    /// The day is the one in the device's time zone, while the invariant culture keeps the month
    /// names English.
    /// </summary>
    private static string Day(DateTimeOffset at) => at.ToLocalTime().ToString("MMM d", CultureInfo.InvariantCulture);
}
