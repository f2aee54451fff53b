/*
 * Draws the statistics of a run as two bar charts side by side and saves them as one PNG. The left
 * chart shows each seat's share of the wins, the right one the share of each dice value within
 * each table and over all rolls. Both turn counts into percentages and cope with a count of zero.
 */
using ScottPlot;
using Tamblor.Game.Rules;

namespace Tamblor.Sim;

/// <summary>A PNG with the win share of each seat beside the share of each dice value, per dice table and overall.</summary>
public static class SimPlot
{
    /// <summary>
    /// Indexed by table, with the entry after the last table used for all rolls, so a new DiceTable
    /// value needs another colour here.
    /// </summary>
    private static readonly Color[] TableColours = [Color.FromHex("#2E86DE"), Color.FromHex("#27AE60"), Color.FromHex("#E67E22"), Color.FromHex("#555555")];

    public static void Write(SimStatistics statistics, string path)
    {
        var multiplot = new Multiplot();
        multiplot.AddPlots(2);
        multiplot.Layout = new ScottPlot.MultiplotLayouts.Columns();
        WinShares(multiplot.GetPlot(0), statistics);
        RollShares(multiplot.GetPlot(1), statistics);
        multiplot.SavePng(path, 1400, 600);
    }

    private static void WinShares(Plot plot, SimStatistics statistics)
    {
        // With no matches the divisor becomes 1, so the shares are 0 instead of NaN.
        var games = Math.Max(1, statistics.Games);
        var seats = statistics.WinsBySeat.Length;
        for (var s = 0; s < seats; s++)
        {
            var share = 100.0 * statistics.WinsBySeat[s] / games;
            plot.Add.Bar(new Bar { Position = s, Value = share, FillColor = TableColours[0], Label = $"{share:0.0}%", CenterLabel = true });
        }
        plot.Axes.Bottom.SetTicks([.. Enumerable.Range(0, seats).Select(s => (double)s)], [.. Enumerable.Range(0, seats).Select(s => $"seat {s}")]);
        plot.Axes.Margins(bottom: 0);
        plot.YLabel("wins, % of matches");
        plot.Title($"{statistics.Options.Mode}, {seats} seats: {statistics.Games} matches");
    }

    private static void RollShares(Plot plot, SimStatistics statistics)
    {
        var tables = Enum.GetValues<DiceTable>();
        const double width = 0.2;
        // The extra pass at t == tables.Length draws the bars for all rolls together.
        for (var t = 0; t <= tables.Length; t++)
        {
            var overall = t == tables.Length;
            // The total has to be complete before the first bar, since each share is divided by
            // it.
            long total = 0;
            for (var v = 1; v <= 6; v++)
            {
                total += overall ? statistics.RollsOfValue(v) : statistics.RollsOf(tables[t], v);
            }
            for (var v = 1; v <= 6; v++)
            {
                var count = overall ? statistics.RollsOfValue(v) : statistics.RollsOf(tables[t], v);
                plot.Add.Bar(new Bar
                {
                    Position = v + (t - 1.5) * width,
                    Value = total == 0 ? 0 : 100.0 * count / total,
                    FillColor = TableColours[t],
                    Size = width,
                });
            }
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = overall ? "all rolls" : $"{tables[t]} table ({total} rolls)", FillColor = TableColours[t] });
        }
        plot.Axes.Bottom.SetTicks([1, 2, 3, 4, 5, 6], ["1", "2", "3", "4", "5", "6"]);
        plot.Axes.Margins(bottom: 0);
        plot.YLabel("share of rolls, %");
        plot.XLabel("dice value");
        plot.ShowLegend(Alignment.UpperLeft);
        plot.Title("Rolls by value and dice table");
    }
}
