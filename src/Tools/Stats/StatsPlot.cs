/*
 * Draws one bar per level for the share of players who reached it and, over the bars, a line for
 * the win rate, both in percent on one axis. The figures come ready from AnalyticsStats; only the
 * scaling from 0–1 to 0–100 happens here.
 */
namespace CannonClash.Tools.Stats;

/// <summary>Draws the funnel (share of players who reached each level) and the win rate per level into a PNG.</summary>
public static class StatsPlot
{
    /// <summary>Writes the chart of <paramref name="stats"/> to <paramref name="path"/> (1200 x 600 pixels).</summary>
    public static void Save(AnalyticsStats stats, string path)
    {
        ScottPlot.Fonts.Default = "DejaVu Sans";
        var plot = new ScottPlot.Plot();
        // Levels are placed by rank, not by number: "01", "03" and "100" stand at 1, 2 and 3, and
        // the tick labels below carry their names.
        double[] positions = Enumerable.Range(1, stats.Levels.Count).Select(i => (double)i).ToArray();
        var funnel = plot.Add.Bars(positions, stats.Levels.Select(l => stats.Reached(l) * 100).ToArray());
        funnel.LegendText = "players who reached the level (%)";
        // A level without a finished match has no rate and gets no point, but the others keep
        // their own positions, so the line runs straight across the gap.
        var played = stats.Levels.Select((l, i) => (Position: positions[i], Rate: l.WinRate)).Where(p => p.Rate != null).ToArray();
        if (played.Length > 0)
        {
            var rate = plot.Add.Scatter(played.Select(p => p.Position).ToArray(), played.Select(p => p.Rate!.Value * 100).ToArray());
            rate.LegendText = "win rate (%)";
            rate.LineWidth = 2;
            rate.MarkerSize = 8;
        }
        plot.Axes.Bottom.SetTicks(positions, stats.Levels.Select(l => l.Level).ToArray());
        plot.Axes.SetLimitsY(0, 125);
        plot.Title($"Funnel and win rate per level ({stats.Players} player{(stats.Players == 1 ? "" : "s")})");
        plot.XLabel("level");
        plot.YLabel("%");
        plot.ShowLegend(ScottPlot.Alignment.UpperRight);
        // The full path is taken first so that a bare file name resolves to the current directory.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        plot.SavePng(path, 1200, 600);
    }
}
