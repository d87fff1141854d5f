using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CannonClash.Tools.Balance;

/// <summary>What one balance match gave: the level's size, the result, the stars, the length and the shots.</summary>
/// <param name="Level">Level number as the player counts it (1 = the first level).</param>
/// <param name="Seed">Seed of the match.</param>
/// <param name="Grounds">Platforms of the level.</param>
/// <param name="Balls">Sum of the platforms' fill counts: the balls the level puts on the field.</param>
/// <param name="Finished">Whether the match ended before the frame cap.</param>
/// <param name="Won">Whether the player's side won.</param>
/// <param name="Stars">Stars of the end screen (0 for a loss).</param>
/// <param name="Seconds">Game time of the match in scaled seconds.</param>
/// <param name="PlayerShots">Shots the player's cannon fired.</param>
/// <param name="EnemyShots">Shots the enemy's cannon fired.</param>
/// <param name="PlayerMissed">Whether at least one of the player's shots claimed no ground.</param>
public sealed record BalanceMatch(int Level, int Seed, int Grounds, int Balls, bool Finished, bool Won, int Stars, double Seconds, int PlayerShots, int EnemyShots, bool PlayerMissed)
{
    /// <summary>Reads the first finished match of a run report written with <c>--report</c>.</summary>
    public static BalanceMatch FromReport(int level, int seed, string reportJson)
    {
        using var doc = JsonDocument.Parse(reportJson);
        var root = doc.RootElement;
        int grounds = 0, balls = 0;
        foreach (var g in root.GetProperty("grounds").EnumerateArray())
        {
            grounds++;
            balls += g.GetProperty("alan").GetInt32();
        }
        var matches = root.GetProperty("matches");
        if (matches.GetArrayLength() == 0)
        {
            var shots = root.GetProperty("shots");
            return Unfinished(level, seed, grounds, balls, Shots(shots.GetProperty("player")), shots.GetProperty("enemy").GetProperty("fired").GetInt32());
        }
        var m = matches[0];
        return Ended(level, seed, grounds, balls, m.GetProperty("result").GetString() == "win", m.GetProperty("stars").GetInt32(),
            m.GetProperty("seconds").GetDouble(), Shots(m.GetProperty("playerShots")), m.GetProperty("enemyShots").GetProperty("fired").GetInt32());
    }

    /// <summary>A run on the level whose first match ended (length rounded to the millisecond, as the run report writes it).</summary>
    public static BalanceMatch Ended(int level, int seed, int grounds, int balls, bool won, int stars, double seconds, (int Fired, int Claimed) playerShots, int enemyFired) =>
        new(level, seed, grounds, balls, true, won, stars, Math.Round(seconds, 3), playerShots.Fired, enemyFired, playerShots.Fired > playerShots.Claimed);

    /// <summary>A run on the level in which no match ended before the frame cap; the shots are the run's.</summary>
    public static BalanceMatch Unfinished(int level, int seed, int grounds, int balls, (int Fired, int Claimed) playerShots, int enemyFired) =>
        new(level, seed, grounds, balls, false, false, 0, 0, playerShots.Fired, enemyFired, playerShots.Fired > playerShots.Claimed);

    private static (int Fired, int Claimed) Shots(JsonElement side) => (side.GetProperty("fired").GetInt32(), side.GetProperty("claimed").GetInt32());
}

/// <summary>One level's figures over all its matches.</summary>
public sealed record BalanceRow(
    int Level, int Grounds, int Balls, int Matches, double WinRate, double[] StarShares, double MeanStars,
    double MeanSeconds, double LongestSeconds, double PlayerShots, double EnemyShots, double MissShare, int Unfinished);

/// <summary>The balance table: one row per level, built from the matches alone, so equal matches give an equal table.</summary>
public sealed class BalanceTable
{

    private BalanceTable(int seeds, IReadOnlyList<BalanceRow> rows)
    {
        Seeds = seeds;
        Rows = rows;
    }

    /// <summary>Matches played per level.</summary>
    public int Seeds { get; }

    /// <summary>The rows in level order.</summary>
    public IReadOnlyList<BalanceRow> Rows { get; }

    /// <summary>Aggregates <paramref name="matches"/> (in any order) into one row per level. Unfinished matches count as not won, with no stars; lengths and shots are over finished matches.</summary>
    public static BalanceTable From(IEnumerable<BalanceMatch> matches)
    {
        var rows = new List<BalanceRow>();
        int seeds = 0;
        foreach (var level in matches.GroupBy(m => m.Level).OrderBy(g => g.Key))
        {
            var all = level.OrderBy(m => m.Seed).ToList();
            var done = all.Where(m => m.Finished).ToList();
            int n = all.Count;
            seeds = Math.Max(seeds, n);
            var stars = new double[4];
            foreach (var m in all) stars[Math.Clamp(m.Stars, 0, 3)] += 1.0 / n;
            rows.Add(new BalanceRow(
                level.Key,
                all[0].Grounds,
                all[0].Balls,
                n,
                all.Count(m => m.Won) / (double)n,
                stars,
                all.Average(m => (double)m.Stars),
                done.Count == 0 ? 0 : done.Average(m => m.Seconds),
                done.Count == 0 ? 0 : done.Max(m => m.Seconds),
                done.Count == 0 ? 0 : done.Average(m => (double)m.PlayerShots),
                done.Count == 0 ? 0 : done.Average(m => (double)m.EnemyShots),
                all.Count(m => m.PlayerMissed) / (double)n,
                n - done.Count));
        }
        return new BalanceTable(seeds, rows);
    }

    /// <summary>The table as fixed-width text, one header line and one line per level.</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        sb.AppendLine("level grounds balls matches   win%  0*%  1*%  2*%  3*% stars  mean-s  max-s  shots-p  shots-e  miss%  unfinished");
        foreach (var r in Rows)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{r.Level,5} {r.Grounds,7} {r.Balls,5} {r.Matches,7} {Pct(r.WinRate),6}");
            foreach (var s in r.StarShares) sb.Append(CultureInfo.InvariantCulture, $" {Pct(s),4}");
            sb.Append(CultureInfo.InvariantCulture, $" {r.MeanStars,5:0.00} {r.MeanSeconds,7:0.0} {r.LongestSeconds,6:0.0} {r.PlayerShots,8:0.00} {r.EnemyShots,8:0.00} {Pct(r.MissShare),6} {r.Unfinished,11}");
            sb.AppendLine();
        }
        return sb.ToString();
    }

    /// <summary>The table as JSON: the seeds per level and the rows.</summary>
    public string ToJson() => JsonSerializer.Serialize(new BalanceFile(Seeds, Rows), BalanceJson.Default.BalanceFile);

    private static string Pct(double share) => (share * 100).ToString("0", CultureInfo.InvariantCulture);
}

/// <summary>The JSON form of a balance table: the seeds per level and the rows.</summary>
internal sealed record BalanceFile(int Seeds, IReadOnlyList<BalanceRow> Levels);

/// <summary>Writes balance tables as JSON without reflection, so trimmed builds write them too.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(BalanceFile))]
internal sealed partial class BalanceJson : JsonSerializerContext;
