/*
 * Draws a BalanceReport as one PNG with two plots side by side. Save first fills the heat map from
 * PairScore for each ordered pair of heroes, then builds the histogram from the turn counts of the
 * records, and finally joins both in a multiplot. Rows of the map run downwards while the plot's y
 * axis runs upwards, so labels and ticks are flipped to match.
 */
using ScottPlot;

namespace Vellorin.Balance;

/// <summary>The report's picture: the heat map of hero-against-hero win rates beside the histogram of match lengths.</summary>
public static class BalancePlot
{
    public static void Save(BalanceReport report, string path, int width = 1600, int height = 700)
    {
        IReadOnlyList<string> heroes = report.heroes;
        int n = heroes.Count;
        var rates = new double[n, n];
        var heat = new Plot();
        for (int row = 0; row < n; row++)
        {
            for (int col = 0; col < n; col++)
            {
                (int w, int g) = report.PairScore(heroes[row], heroes[col]);
                // NaN marks the diagonal and pairs without a decided match. Such cells get no
                // label and are painted in the grey set below, so they can't be mistaken for a
                // rate of zero.
                double rate = row == col || g == 0 ? double.NaN : (double)w / g;
                // The heat map's first data row is drawn at the top.
                rates[row, col] = rate;
                if (!double.IsNaN(rate))
                {
                    // The y position is flipped to meet the cell: with four heroes, row 0 is
                    // labelled at y = 3 and row 3 at y = 0.
                    var label = heat.Add.Text((100 * rate).ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " %", col, n - 1 - row);
                    label.LabelFontSize = 16;
                    label.LabelAlignment = Alignment.MiddleCenter;
                    label.LabelFontColor = Colors.Black;
                }
            }
        }
        var map = heat.Add.Heatmap(rates);
        map.Colormap = new ScottPlot.Colormaps.Viridis();
        // A fixed scale keeps colours comparable between reports and centres them on an even 50 %.
        // Rates beyond 35 % or 65 % take the end colours, so only the label tells 70 % from 90 %.
        map.ManualRange = new ScottPlot.Range(0.35, 0.65);
        map.NaNCellColor = Colors.LightGray;
        // Text drawn after the map stays on top of it.
        foreach (IPlottable text in heat.GetPlottables().Where(p => p is ScottPlot.Plottables.Text).ToList()) heat.MoveToFront(text);
        heat.Add.ColorBar(map);
        double[] ticks = Enumerable.Range(0, n).Select(i => (double)i).ToArray();
        heat.Axes.Bottom.SetTicks(ticks, [.. heroes]);
        // Reversed because tick 0 is at the bottom, where the last hero's row is drawn.
        heat.Axes.Left.SetTicks(ticks, heroes.Reverse().ToArray());
        heat.Axes.Bottom.TickLabelStyle.Rotation = 30;
        heat.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleLeft;
        heat.Title("Win rate of the row's hero against the column's");
        heat.XLabel("Opponent hero");

        var hist = new Plot();
        // Only turn counts that occurred get a bar; sorting puts them in ascending order.
        var lengths = report.records.GroupBy(r => r.Turns).OrderBy(g => g.Key).ToList();
        hist.Add.Bars(lengths.Select(g => (double)g.Key).ToArray(), lengths.Select(g => (double)g.Count()).ToArray());
        hist.Title($"Match length ({report.records.Count} matches, median {report.MedianTurns():F1} turns)");
        hist.XLabel("Turns");
        hist.YLabel("Matches");
        for (int tier = 1; tier <= BalanceReport.MaxTier; tier++)
        {
            // Half a turn to the left places the line between two bars: a tier that opens on turn
            // 4 is marked at 3.5, so bars to its right are the matches that reached it.
            var line = hist.Add.VerticalLine(report.TierTurn(tier) - 0.5);
            line.Text = "tier " + tier;
            line.LinePattern = LinePattern.Dashed;
        }
        hist.Axes.Margins(bottom: 0);
        hist.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);

        var multi = new Multiplot();
        // A new multiplot holds one empty plot of its own.
        multi.RemovePlot(multi.GetPlot(0));
        multi.AddPlot(heat);
        multi.AddPlot(hist);
        multi.Layout = new ScottPlot.MultiplotLayouts.Columns();
        multi.SavePng(path, width, height);
    }
}
