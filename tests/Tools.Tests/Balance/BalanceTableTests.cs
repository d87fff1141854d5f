/*
 * Checks the arithmetic and the output of the balance figures on hand-made matches, without
 * playing any. Matches built by M go through BalanceTable.From, whose rows are compared with
 * figures worked out by hand, then through the text and JSON forms, alone and side by side in a
 * BalanceComparison. The last tests cover the step before that, where BalanceMatch.FromReport
 * turns a game's JSON report into one match.
 */
using CannonClash.Tools.Balance;

namespace CannonClash.Tools.Tests.Balance;

public class BalanceTableTests
{
    /// <summary>
    /// Each match gets 5 platforms and 80 balls, the figures that the expected text rows show after
    /// the level.
    /// </summary>
    private static BalanceMatch M(int level, int seed, bool won, int stars, double seconds, int pShots = 3, int eShots = 2, bool missed = false, bool finished = true) =>
        new(level, seed, 5, 80, finished, won, stars, seconds, pShots, eShots, missed);

    [Fact]
    public void RowsAreTheMatchesFiguresPerLevel()
    {
        // given out of order, as parallel matches end
        var table = BalanceTable.From([
            M(2, 2, false, 0, 30, pShots: 4, eShots: 4, missed: true),
            M(1, 1, true, 3, 20),
            M(1, 3, true, 1, 40, pShots: 4, missed: true),
            M(2, 1, true, 2, 10, pShots: 2, eShots: 2),
            M(1, 2, false, 0, 30, pShots: 2, eShots: 3),
            M(2, 3, false, 0, 0, finished: false),
        ]);
        Assert.Equal(3, table.Seeds);
        Assert.Equal([1, 2], table.Rows.Select(r => r.Level));

        var one = table.Rows[0];
        // Level 1 has stars 3, 0 and 1 for seeds 1 to 3: two wins of three, and a mean of 4/3
        // stars. StarShares is indexed by the number of stars, so its third entry, for two stars,
        // is 0. Seconds are (20 + 30 + 40) / 3 = 30 and enemy shots (2 + 3 + 2) / 3.
        Assert.Equal(2 / 3.0, one.WinRate, 9);
        Assert.Equal([1 / 3.0, 1 / 3.0, 0, 1 / 3.0], one.StarShares, new RoundedEquality());
        Assert.Equal(4 / 3.0, one.MeanStars, 9);
        Assert.Equal(30, one.MeanSeconds, 9);
        Assert.Equal(40, one.LongestSeconds, 9);
        Assert.Equal(3, one.PlayerShots, 9);
        Assert.Equal(7 / 3.0, one.EnemyShots, 9);
        Assert.Equal(1 / 3.0, one.MissShare, 9);
        Assert.Equal(0, one.Unfinished);

        // the unfinished match counts as a loss with no stars, and adds nothing to lengths and shots
        var two = table.Rows[1];
        // Two divisors are at work. Win rate, star shares and miss share divide by all 3 matches,
        // but seconds and shots by the 2 finished ones: (30 + 10) / 2 = 20 seconds and (4 + 2) / 2
        // = 3 shots.
        Assert.Equal(1 / 3.0, two.WinRate, 9);
        Assert.Equal(2 / 3.0, two.StarShares[0], 9);
        Assert.Equal(1 / 3.0, two.StarShares[2], 9);
        Assert.Equal(20, two.MeanSeconds, 9);
        Assert.Equal(30, two.LongestSeconds, 9);
        Assert.Equal(3, two.PlayerShots, 9);
        Assert.Equal(1, two.Unfinished);
        Assert.Equal(1 / 3.0, two.MissShare, 9);
    }

    [Fact]
    public void TextAndJsonShowEveryLevel()
    {
        var table = BalanceTable.From([M(1, 1, true, 3, 20), M(4, 1, false, 0, 25)]);
        var lines = table.ToText().TrimEnd().Split('\n');
        // One heading line and a row for each of the two levels; TrimEnd drops the final newline,
        // which would otherwise add an empty entry.
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("    1       5    80       1    100", lines[1]);
        Assert.StartsWith("    4       5    80       1      0  100", lines[2]);
        using var doc = System.Text.Json.JsonDocument.Parse(table.ToJson());
        var levels = doc.RootElement.GetProperty("levels");
        Assert.Equal(2, levels.GetArrayLength());
        // JSON gives the win rate as a fraction from 0 to 1, where the text shows a percentage.
        Assert.Equal(1.0, levels[0].GetProperty("winRate").GetDouble());
        Assert.Equal(4, levels[1].GetProperty("level").GetInt32());
    }

    [Fact]
    public void PlayersStandSideBySidePerLevelInTextAndJson()
    {
        // On level 1 random wins one of two: 50% wins, 50% with three stars, (3 + 0) / 2 = 1.50
        // stars, 25 seconds on average and 30 at most. Greedy wins both with 3 and 2 stars, hence
        // 100%, 50% and 2.50.
        var random = BalanceTable.From([M(1, 1, true, 3, 20), M(1, 2, false, 0, 30), M(2, 1, false, 0, 25), M(2, 2, false, 0, 35)]);
        var greedy = BalanceTable.From([M(1, 1, true, 3, 22), M(1, 2, true, 2, 24), M(2, 1, true, 1, 30), M(2, 2, true, 3, 40)]);
        var both = new BalanceComparison([("random", random), ("greedy", greedy)]);
        var lines = both.ToText().TrimEnd().Split('\n');
        Assert.Contains("player: random", lines);
        Assert.Contains("player: greedy", lines);
        // win% 3*% stars mean-s max-s, random then greedy
        Assert.Contains(lines, l => l.StartsWith("    1 |   50   50  1.50  25.0  30.0 |  100   50  2.50  23.0  24.0"));
        Assert.Contains(lines, l => l.StartsWith("    2 |    0    0  0.00  30.0  35.0 |  100   50  2.00  35.0  40.0"));
        using var doc = System.Text.Json.JsonDocument.Parse(both.ToJson());
        var players = doc.RootElement.GetProperty("players");
        Assert.Equal(["random", "greedy"], players.EnumerateArray().Select(p => p.GetProperty("player").GetString()));
        Assert.Equal(2, players[1].GetProperty("seeds").GetInt32());
        Assert.Equal(1.0, players[1].GetProperty("levels")[1].GetProperty("winRate").GetDouble());
        Assert.Equal(0.5, players[0].GetProperty("levels")[0].GetProperty("starShares")[3].GetDouble());
    }

    /// <summary>
    /// A player has missed when fewer shots were claimed than fired: 4 of 4 is no miss, 3 of 4 is
    /// one.
    /// </summary>
    [Theory]
    [InlineData("win", 3, 4, 4, 2, 2, true, false)]
    [InlineData("win", 2, 4, 3, 2, 2, true, true)]
    [InlineData("lose", 0, 3, 3, 3, 3, false, false)]
    public void ReadsTheFirstMatchOfAReport(string result, int stars, int fired, int claimed, int enemyFired, int enemyClaimed, bool won, bool missed)
    {
        // The totals of 9 shots and the second match are there to be ignored: reading either by
        // mistake would change the shots expected below. The balls are the sum over the platforms,
        // 10 + 25 = 35.
        var json = $$"""
            { "level": 1, "grounds": [ { "alan": 10 }, { "alan": 25 } ], "shots": { "player": { "fired": 9, "claimed": 9 }, "enemy": { "fired": 9, "claimed": 9 } },
              "matches": [ { "level": 0, "result": "{{result}}", "stars": {{stars}}, "frames": 600, "seconds": 20.5,
                             "playerShots": { "fired": {{fired}}, "claimed": {{claimed}} }, "enemyShots": { "fired": {{enemyFired}}, "claimed": {{enemyClaimed}} } },
                           { "level": 1, "result": "win", "stars": 3, "frames": 1, "seconds": 1, "playerShots": { "fired": 1, "claimed": 0 }, "enemyShots": { "fired": 1, "claimed": 1 } } ] }
            """;
        var m = BalanceMatch.FromReport(1, 7, json);
        Assert.Equal(new BalanceMatch(1, 7, 2, 35, true, won, stars, 20.5, fired, enemyFired, missed), m);
    }

    [Fact]
    public void AReportWithoutAFinishedMatchIsUnfinished()
    {
        // With no match to read, the miss comes from the report's overall shots, 2 fired and 1
        // claimed, and the balls still come from the platforms.
        var json = """{ "grounds": [ { "alan": 10 } ], "shots": { "player": { "fired": 2, "claimed": 1 }, "enemy": { "fired": 1, "claimed": 1 } }, "matches": [] }""";
        var m = BalanceMatch.FromReport(3, 1, json);
        Assert.False(m.Finished);
        Assert.False(m.Won);
        Assert.True(m.PlayerMissed);
        Assert.Equal(10, m.Balls);
    }

    private sealed class RoundedEquality : IEqualityComparer<double>
    {
        public bool Equals(double x, double y) => Math.Abs(x - y) < 1e-9;

        /// <summary>
        /// Numbers that count as equal must share a hash code, and two doubles within the tolerance
        /// can hash differently, so a constant is returned.
        /// </summary>
        public int GetHashCode(double obj) => 0;
    }
}
