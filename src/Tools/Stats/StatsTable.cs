using System.Globalization;
using System.Text;

namespace CannonClash.Tools.Stats;

/// <summary>
/// The text that the stats command prints: a summary line, one row per level, and one player's path. When some level
/// was played again from the level map, a last column counts those replays (and their wins) apart.
/// </summary>
public static class StatsTable
{
    private static readonly string[] Columns = ["level", "starts", "wins", "losses", "restarts", "win rate", "attempts before 1st win", "reached", "replays (won)"];

    /// <summary>The whole printout for <paramref name="stats"/>, lines ending in '\n'.</summary>
    public static string Format(AnalyticsStats stats)
    {
        var sb = new StringBuilder();
        sb.Append(Invariant($"{stats.Players} player{(stats.Players == 1 ? "" : "s")}, {stats.Events} events"));
        sb.Append(stats.DamagedLines == 0 ? "" : Invariant($", {stats.DamagedLines} damaged line{(stats.DamagedLines == 1 ? "" : "s")} skipped")).Append('\n');
        if (stats.Levels.Count == 0) return sb.Append("no level events\n").ToString();
        bool replays = stats.Levels.Any(l => l.Replays > 0 || l.ReplayWins > 0);
        var columns = replays ? Columns : Columns[..^1];
        var rows = new List<string[]> { columns };
        foreach (var l in stats.Levels)
        {
            string[] row = [
                l.Level,
                Invariant($"{l.Starts}"),
                Invariant($"{l.Wins}"),
                Invariant($"{l.Losses}"),
                Invariant($"{l.Restarts}"),
                l.WinRate is double rate ? Percent(rate) : "-",
                l.AttemptsBeforeFirstWin is double a ? a.ToString("0.0", CultureInfo.InvariantCulture) : "-",
                Percent(stats.Reached(l)),
                l.Replays == 0 ? "-" : Invariant($"{l.Replays} ({l.ReplayWins})"),
            ];
            rows.Add(replays ? row : row[..^1]);
        }
        var widths = Enumerable.Range(0, columns.Length).Select(c => rows.Max(r => r[c].Length)).ToArray();
        foreach (var row in rows)
        {
            for (int c = 0; c < row.Length; c++)
            {
                if (c > 0) sb.Append("  ");
                sb.Append(c == 0 ? row[c].PadRight(widths[c]) : row[c].PadLeft(widths[c]));
            }
            sb.Append('\n');
        }
        if (stats.Players == 1 && stats.Path.Count > 0) sb.Append("path: ").Append(PathText(stats.Path)).Append('\n');
        return sb.ToString();
    }

    /// <summary>One player's starts in order, repeats of a level folded: "01 x2 -> 02 -> 03 x3".</summary>
    public static string PathText(IReadOnlyList<string> starts)
    {
        var parts = new List<string>();
        for (int i = 0; i < starts.Count;)
        {
            int j = i;
            while (j < starts.Count && starts[j] == starts[i]) j++;
            parts.Add(j - i == 1 ? starts[i] : Invariant($"{starts[i]} x{j - i}"));
            i = j;
        }
        return string.Join(" -> ", parts);
    }

    private static string Percent(double share) => Invariant($"{Math.Round(share * 100, MidpointRounding.AwayFromZero):0}%");

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
