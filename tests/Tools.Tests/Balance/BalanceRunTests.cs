/*
 * Runs the balance command's core, BalanceRun, and checks both the matches it returns and the
 * table made from them. The first test plays real matches on threads, compares the table with what
 * the recording runner saw, then repeats the run in child processes and expects identical results.
 * The second swaps the engine for stub runners that carry a mark, to check how several players
 * share one run. xUnit makes a new instance of the class for each test, so each has its own temp
 * folder, which Dispose removes.
 */
using CannonClash.Tools.Balance;

namespace CannonClash.Tools.Tests.Balance;

/// <summary>The balance command on a two-level build, playing real matches on threads and in child processes of the built game.</summary>
public sealed class BalanceRunTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "cannonclash-balance-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test with stub runners writes nothing to disk, so the folder may not exist, and
        // deleting a missing folder throws.
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    [Fact]
    public async Task TableIsWhatTheMatchesGaveAndSeedsRepeatIt()
    {
        var content = BalanceFixture.TwoLevelBuild(_root);
        var first = BalanceFixture.OnThreads(content, Path.Combine(_root, "work1"));
        var matches = await BalanceRun.RunAsync([1, 2], 3, 3, first);
        // Two levels with three seeds each make 6 matches. Seen holds them in the order they
        // ended, so just their number is checked here, while the returned list must be sorted by
        // level, then seed.
        Assert.Equal(6, first.Seen.Count);
        Assert.Equal([(1, 1), (1, 2), (1, 3), (2, 1), (2, 2), (2, 3)], matches.Select(m => (m.Level, m.Seed)));
        Assert.All(matches, m => Assert.True(m.Finished, $"level {m.Level} seed {m.Seed} did not finish"));
        // the shipped levels 2 and 3, as their files have them
        var (a, b) = (BalanceFixture.PlatformsAndBalls(content, "A"), BalanceFixture.PlatformsAndBalls(content, "B"));
        // Level 1 is A.json and level 2 is B.json, because the start-up scene takes index 0 of the
        // build.
        Assert.Equal([a.Platforms, a.Platforms, a.Platforms, b.Platforms, b.Platforms, b.Platforms], matches.Select(m => m.Grounds));
        Assert.Equal([a.Balls, a.Balls, a.Balls, b.Balls, b.Balls, b.Balls], matches.Select(m => m.Balls));
        Assert.All(matches, m => Assert.Equal(m.Won, m.Stars > 0));
        Assert.All(matches, m => Assert.InRange(m.Seconds, 5, 90));

        var table = BalanceTable.From(matches);
        foreach (var row in table.Rows)
        {
            var mine = first.Seen.Where(m => m.Level == row.Level).ToList();
            // Dividing by all 3 seeds and averaging over all matches agree here because every
            // match was asserted to have finished.
            Assert.Equal(mine.Count(m => m.Won) / 3.0, row.WinRate, 9);
            Assert.Equal(mine.Max(m => m.Seconds), row.LongestSeconds, 9);
            Assert.Equal(mine.Average(m => m.Seconds), row.MeanSeconds, 9);
            Assert.Equal(mine.Average(m => (double)m.PlayerShots), row.PlayerShots, 9);
            Assert.Equal(mine.Average(m => (double)m.EnemyShots), row.EnemyShots, 9);
            Assert.Equal(mine.Count(m => m.PlayerMissed) / 3.0, row.MissShare, 9);
            for (int s = 0; s <= 3; s++) Assert.Equal(mine.Count(m => m.Stars == s) / 3.0, row.StarShares[s], 9);
        }

        // again in child processes of the game, with other parallelism: the same seeds give the same matches and table
        var second = BalanceFixture.InProcesses(content, Path.Combine(_root, "work2"));
        var inProcesses = await BalanceRun.RunAsync([1, 2], 3, 2, second);
        // No tolerance is given: even the seconds must be equal across threads and processes.
        Assert.Equal(matches, inProcesses);
        var again = BalanceTable.From(inProcesses);
        Assert.Equal(table.ToJson(), again.ToJson());
        Assert.Equal(table.ToText(), again.ToText());
    }

    [Fact]
    public async Task PlayersShareOnePoolAndEachGetsItsOwnMatches()
    {
        // each runner marks its matches with its own number; a short match for the odd seeds mixes the finishing order
        var runners = Enumerable.Range(0, 3).Select(r => (IMatchRunner)new MarkingRunner(r)).ToList();
        var heard = new List<(int Runner, int Levels, int Matches)>();
        var results = await BalanceRun.RunAsync([2, 5], 4, 5, runners, (r, levels, matches) => heard.Add((r, levels, matches)));
        Assert.Equal(3, results.Count);
        for (int r = 0; r < 3; r++)
        {
            Assert.Equal([(2, 1), (2, 2), (2, 3), (2, 4), (5, 1), (5, 2), (5, 3), (5, 4)], results[r].Select(m => (m.Level, m.Seed)));
            Assert.All(results[r], m => Assert.Equal(r, m.Grounds));
            Assert.Equal([1, 2], heard.Where(h => h.Runner == r).Select(h => h.Levels));
        }
        // 3 runners with 2 levels each give 6 calls, and 3 x 2 x 4 seeds give 24 matches. The
        // match count runs over the whole pool and must not fall from call to call, while the
        // level count is per runner.
        Assert.Equal(6, heard.Count);
        Assert.Equal(24, heard.Max(h => h.Matches));
        Assert.Equal(heard.Select(h => h.Matches).Order(), heard.Select(h => h.Matches));
    }

    private sealed class MarkingRunner(int mark) : IMatchRunner
    {
        public async Task<BalanceMatch> RunAsync(int level, int seed, CancellationToken cancel)
        {
            await Task.Delay(seed % 2 == 0 ? 20 : 1, cancel);
            // The mark travels in the platform count, which the test reads back as Grounds to see
            // whose match it is.
            return BalanceMatch.Ended(level, seed, mark, 10, true, 3, 30, (5, 5), 4);
        }
    }
}
