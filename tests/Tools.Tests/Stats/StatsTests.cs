using CannonClash.Tools.Stats;

namespace CannonClash.Tools.Tests.Stats;

/// <summary>The stats command's reading of analytics files: counts per level, the funnel, damaged lines.</summary>
[Collection(ConsoleUsers.Name)]
public sealed class StatsTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Stats", name);

    [Fact]
    public void OnePlayersFileGivesTheExpectedTableAndPath()
    {
        var stats = AnalyticsStats.FromPlayers([File.ReadAllLines(Fixture("analytics-one-player.jsonl"))]);

        const string expected =
            "1 player, 14 events, 3 damaged lines skipped\n" +
            "level  starts  wins  losses  restarts  win rate  attempts before 1st win  reached\n" +
            "01          2     1       1         1       50%                      1.0     100%\n" +
            "02          1     1       0         0      100%                      0.0     100%\n" +
            "03          3     1       2         0       33%                      2.0     100%\n" +
            "04          1     0       0         0         -                        -     100%\n" +
            "path: 01 x2 -> 02 -> 03 x3 -> 04\n";
        Assert.Equal(expected, StatsTable.Format(stats));
    }

    [Fact]
    public void FunnelIsTheShareOfPlayersWhoReachedEachLevel()
    {
        string[] first = [Start("01"), Win("01"), Start("02"), Lose("02"), Start("02"), Win("02"), Start("03")];
        string[] second = [Start("01"), Lose("01"), Start("01"), Lose("01"), Start("01"), Win("01"), Start("02")];
        string[] third = [Start("01"), Lose("01"), "{\"kind\":42}"];

        var stats = AnalyticsStats.FromPlayers([first, second, third]);

        Assert.Equal(3, stats.Players);
        Assert.Equal(1, stats.DamagedLines);
        Assert.Empty(stats.Path);
        Assert.Equal(["01", "02", "03"], stats.Levels.Select(l => l.Level));
        Assert.Equal([1.0, 2.0 / 3, 1.0 / 3], stats.Levels.Select(stats.Reached));
        var one = stats.Levels[0];
        Assert.Equal((5, 2, 3, 2), (one.Starts, one.Wins, one.Losses, one.PlayersWon));
        Assert.Equal(1.0, one.AttemptsBeforeFirstWin);
        Assert.Equal(1.0, stats.Levels[1].AttemptsBeforeFirstWin);
        Assert.Null(stats.Levels[2].AttemptsBeforeFirstWin);
        Assert.Null(stats.Levels[2].WinRate);
    }

    [Fact]
    public void LevelsAreOrderedByNumberNotByText()
    {
        var stats = AnalyticsStats.FromPlayers([[Start("100"), Start("09"), Start("10"), Start("00")]]);
        Assert.Equal(["00", "09", "10", "100"], stats.Levels.Select(l => l.Level));
    }

    [Fact]
    public void CommandPlotsThePngAndRefusesAMissingFile()
    {
        var folder = Directory.CreateTempSubdirectory("cc-stats-").FullName;
        try
        {
            var png = Path.Combine(folder, "plots", "funnel.png");
            Assert.Equal(0, StatsCommand.Run([Fixture("analytics-one-player.jsonl")], png));
            var bytes = File.ReadAllBytes(png);
            Assert.True(bytes.Length > 5000, $"the plot has only {bytes.Length} bytes");
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);

            Assert.Equal(1, StatsCommand.Run([Path.Combine(folder, "absent.jsonl")], null));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Start(string level) => Event("start", level);

    private static string Win(string level) => Event("complete", level);

    private static string Lose(string level) => Event("fail", level);

    private static string Event(string status, string level) => new AnalyticsEvent(1f, AnalyticsEvent.ProgressionKind, status, level).ToJson();
}
