namespace CannonClash.Tools.Balance;

/// <summary>Draws the difficulty curve of a balance table: win rate (left axis) and mean stars (right axis) per level.</summary>
public static class BalancePlot
{
    /// <summary>Saves the curve of <paramref name="table"/> as a 1200 x 600 PNG at <paramref name="path"/>.</summary>
    public static void Save(BalanceTable table, string path)
    {
        ScottPlot.Fonts.Default = "DejaVu Sans";
        var plot = new ScottPlot.Plot();
        double[] levels = table.Rows.Select(r => (double)r.Level).ToArray();
        double[] wins = table.Rows.Select(r => r.WinRate * 100).ToArray();
        double[] stars = table.Rows.Select(r => r.MeanStars).ToArray();

        var bars = plot.Add.Bars(levels, wins);
        bars.LegendText = "win rate (%)";
        bars.Color = ScottPlot.Color.FromHex("#5B8DEF");
        var line = plot.Add.Scatter(levels, stars);
        line.LegendText = "mean stars";
        line.Color = ScottPlot.Color.FromHex("#E8912D");
        line.LineWidth = 3;
        line.MarkerSize = 8;
        line.Axes.YAxis = plot.Axes.Right;

        plot.Title($"Difficulty curve ({table.Seeds} matches per level)");
        plot.Axes.Bottom.Label.Text = "level";
        plot.Axes.Left.Label.Text = "win rate (%)";
        plot.Axes.Right.Label.Text = "mean stars";
        plot.Axes.SetLimitsY(0, 100, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, 3, plot.Axes.Right);
        plot.Axes.SetLimitsX(0.4, (levels.Length == 0 ? 1 : levels.Max()) + 0.6);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.ShowLegend(ScottPlot.Alignment.LowerLeft);
        plot.SavePng(path, 1200, 600);
    }
}
