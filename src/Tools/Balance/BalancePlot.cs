/*
 * Makes one pass over the player tables, adding a thick solid win-rate line and a thin dashed
 * stars line per player in a shared colour. The pass also gathers the highest level and largest
 * match count, so the title and axis limits come after it.
 */
namespace CannonClash.Tools.Balance;

/// <summary>Draws the difficulty curves of a comparison: each player's win rate (left axis) and mean stars (right axis) per level.</summary>
public static class BalancePlot
{
    private static readonly string[] Colours = ["#5B8DEF", "#E8912D", "#3DAA5C", "#C0392B", "#8E44AD", "#7F8C8D", "#D4AC0D", "#1ABC9C"];

    /// <summary>Saves the curves of <paramref name="comparison"/> as a 1400 x 700 PNG at <paramref name="path"/>.</summary>
    public static void Save(BalanceComparison comparison, string path)
    {
        ScottPlot.Fonts.Default = "DejaVu Sans";
        var plot = new ScottPlot.Plot();
        int maxLevel = 1, seeds = 0, i = 0;
        foreach (var (player, table) in comparison.Tables)
        {
            // The index advances before the empty check, so a player without rows still uses up a
            // colour; a ninth player gets the first again.
            var colour = ScottPlot.Color.FromHex(Colours[i++ % Colours.Length]);
            double[] levels = table.Rows.Select(r => (double)r.Level).ToArray();
            // Max() below throws on an empty array.
            if (levels.Length == 0) continue;
            maxLevel = Math.Max(maxLevel, (int)levels.Max());
            seeds = Math.Max(seeds, table.Seeds);
            var wins = plot.Add.Scatter(levels, table.Rows.Select(r => r.WinRate * 100).ToArray());
            wins.LegendText = $"{player}: win rate (%)";
            wins.Color = colour;
            wins.LineWidth = 3;
            wins.MarkerSize = 7;
            var stars = plot.Add.Scatter(levels, table.Rows.Select(r => r.MeanStars).ToArray());
            stars.LegendText = $"{player}: mean stars";
            stars.Color = colour;
            stars.LineWidth = 1;
            stars.LinePattern = ScottPlot.LinePattern.Dashed;
            stars.MarkerSize = 3;
            // On the left scale, values of 0 to 3 would lie almost flat along the bottom.
            stars.Axes.YAxis = plot.Axes.Right;
        }

        plot.Title($"Difficulty curve per player ({seeds} matches per level)");
        plot.Axes.Bottom.Label.Text = "level";
        plot.Axes.Left.Label.Text = "win rate (%), solid";
        plot.Axes.Right.Label.Text = "mean stars, dashed";
        plot.Axes.SetLimitsY(0, 105, plot.Axes.Left);
        // Both tops sit 5% above the maximum (105 for 100, 3.15 for 3), so three stars and 100%
        // wins share one height.
        plot.Axes.SetLimitsY(0, 3.15, plot.Axes.Right);
        plot.Axes.SetLimitsX(0.4, maxLevel + 0.6);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.ShowLegend(ScottPlot.Alignment.LowerLeft);
        plot.SavePng(path, 1400, 700);
    }
}
