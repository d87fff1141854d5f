/*
 * Feeds analytics lines to the stats command and checks the counts, the printed table and the
 * errors. Some tests hand lines straight to AnalyticsStats.FromPlayers, one array per player, and
 * compare the figures or the text from StatsTable.Format; others call StatsCommand.Run on files
 * and look at its exit code and console output. Lines are mostly built by the helpers Start, Win,
 * Lose and Again, which serialize an AnalyticsEvent. Tests that swap the console's writers restore
 * them afterwards, and the class belongs to the console collection because those writers are
 * shared by the process.
 */
using CannonClash.Tools.Stats;
using CannonClash.Desktop.Tests;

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

        // The 14 events are 7 starts, 3 wins, 3 losses and 1 restart; damaged lines are not among
        // them. The win rate is wins over wins plus losses, so level 03 has 1 of 3, or 33%, and
        // level 04, started but never ended, shows a dash.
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
        // The last line is valid JSON, but its kind is a number and not a string, so it counts as
        // damaged.
        string[] third = [Start("01"), Lose("01"), "{\"kind\":42}"];

        var stats = AnalyticsStats.FromPlayers([first, second, third]);

        Assert.Equal(3, stats.Players);
        Assert.Equal(1, stats.DamagedLines);
        // The path describes a single player's way through the levels, so it stays empty for three
        // players.
        Assert.Empty(stats.Path);
        Assert.Equal(["01", "02", "03"], stats.Levels.Select(l => l.Level));
        // Divided by all 3 players: everyone started 01, two started 02 and one started 03.
        Assert.Equal([1.0, 2.0 / 3, 1.0 / 3], stats.Levels.Select(stats.Reached));
        var one = stats.Levels[0];
        Assert.Equal((5, 2, 3, 2), (one.Starts, one.Wins, one.Losses, one.PlayersWon));
        // The mean is taken over players who won the level: the first needed 0 earlier attempts
        // and the second 2, which gives 1.0. The third never won and is left out.
        Assert.Equal(1.0, one.AttemptsBeforeFirstWin);
        Assert.Equal(1.0, stats.Levels[1].AttemptsBeforeFirstWin);
        // Level 03 was started but neither won nor lost, so both figures are null and not 0, which
        // would read as a real result.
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
        using var folder = new TempFolder();
        // The plots folder does not exist yet, so the command has to create it.
        var png = Path.Combine(folder.Path, "plots", "funnel.png");
        Assert.Equal(0, StatsCommand.Run([Fixture("analytics-one-player.jsonl")], png));
        var bytes = File.ReadAllBytes(png);
        Assert.True(bytes.Length > 5000, $"the plot has only {bytes.Length} bytes");
        // These four bytes open the signature of every PNG file.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);

        // A missing file must end in exit code 1, not in an exception; a null plot path asks for
        // no picture.
        Assert.Equal(1, StatsCommand.Run([Path.Combine(folder.Path, "absent.jsonl")], null));
    }

    [Fact]
    public void PastTheCampaignsEndEventsCountForTheLevelFileTheyWerePlayedOn()
    {
        // Shown numbers 31 and 32 were build scenes 16 and 17; a line from before builds were written counts by name.
        string[] lines =
        [
            Start("16", 16), Lose("16", 16), Start("16", 16), Win("16", 16),
            Start("31", 16), Lose("31", 16), new AnalyticsEvent(2f, AnalyticsEvent.DesignKind, null, "Restart:31", 16).ToJson(),
            Start("31", 16), Win("31", 16), Start("32", 17), Start("40"),
        ];
        // The build number, where present, decides the level: 31 with build 16 joins level 16,
        // giving 2 + 2 starts, and 32 with build 17 becomes 17. Without a build number 40 keeps
        // its name. The restart adds to its count but not to the path.
        var stats = AnalyticsStats.FromPlayers([lines]);
        Assert.Equal(["16", "17", "40"], stats.Levels.Select(l => l.Level));
        var sixteen = stats.Levels[0];
        Assert.Equal((4, 2, 2, 1), (sixteen.Starts, sixteen.Wins, sixteen.Losses, sixteen.Restarts));
        Assert.Equal(["16", "16", "16", "16", "17", "40"], stats.Path);
    }
    /// <summary>
    /// LONG and NULS stand for text too long to write in an attribute, and the test expands them. A
    /// lone surrogate is a well-formed JSON escape but not valid Unicode text, so such a line must
    /// be skipped without stopping the run.
    /// </summary>
    [Theory]
    [InlineData("a lone surrogate in the level", "{\"kind\":\"progression\",\"status\":\"start\",\"level\":\"\\ud800\"}", 1)]
    [InlineData("a lone surrogate in the kind", "{\"kind\":\"\\udc00\",\"level\":\"01\"}", 1)]
    [InlineData("a lone surrogate in the id", "{\"kind\":\"design\",\"id\":\"Restart:\\ud800\"}", 1)]
    [InlineData("a line past the length bound", "LONG", 1)]
    [InlineData("a long line of NULs without a newline, then good lines", "NULS", 1)]
    [InlineData("two long lines", "LONG\nLONG", 2)]
    public void DamagedAndOverLongLinesAreSkippedAndCounted(string name, string damage, int damaged)
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "analytics.jsonl");
        // One character over the bound is enough to make a line too long.
        var longLine = new string('x', StatsCommand.MaxLineChars + 1);
        var text = damage.Replace("LONG", longLine, StringComparison.Ordinal);
        // A file that was cut while the game wrote to it: zeros, and the next run's lines right after them.
        if (damage == "NULS") text = new string('\0', 3 * StatsCommand.MaxLineChars);
        File.WriteAllText(file, text + (damage == "NULS" ? "" : "\n") + string.Join('\n', Start("01"), Win("01"), Start("02")) + "\n");

        var output = new StringWriter();
        var saved = Console.Out;
        Console.SetOut(output);
        int code;
        try
        {
            code = StatsCommand.Run([file], null);
        }
        finally
        {
            // Restored even if the command throws, or later tests would write into this test's
            // buffer.
            Console.SetOut(saved);
        }
        Assert.True(code == 0, name);
        // The first good line after the zeros is part of their line; the others count.
        int events = damage == "NULS" ? 2 : 3;
        Assert.StartsWith($"1 player, {events} events, {damaged} damaged line{(damaged == 1 ? "" : "s")} skipped\n", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("02 ", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The refusal has to come before any reading: /dev/zero never ends, and opening a FIFO to read
    /// blocks until someone opens it to write.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", null, "/dev/zero: cannot read the analytics file (it is a device, not a file).")]
    [InlineData("FIFO", null, "cannot read the analytics file (it is a FIFO (a named pipe), not a file).")]
    [InlineData("FOLDER", null, "cannot read the analytics file (it is a folder).")]
    [InlineData("GOOD", "FOLDER", "cannot write the plot (it is a folder).")]
    [InlineData("GOOD", "/dev/null", "/dev/null: cannot write the plot (it is a device, not a file).")]
    public void FilesThatAreNotRegularAreRefusedWithOneLine(string input, string? plot, string message)
    {
        using var folder = new TempFolder();
        // Turns a case's word into a real path, creating the pipe or folder in the temp folder;
        // anything else, such as a device path, passes unchanged.
        string Place(string what) => what switch
        {
            "FIFO" => Mkfifo(Path.Combine(folder.Path, "pipe")),
            "FOLDER" => Directory.CreateDirectory(Path.Combine(folder.Path, "dir")).FullName,
            "GOOD" => Fixture("analytics-one-player.jsonl"),
            _ => what,
        };
        var error = new StringWriter();
        var saved = Console.Error;
        Console.SetError(error);
        int code;
        try
        {
            code = StatsCommand.Run([Place(input)], plot == null ? null : Place(plot));
        }
        finally
        {
            Console.SetError(saved);
        }
        Assert.Equal(1, code);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Just the end is compared, since the message may start with a temp path that differs on
        // each run.
        Assert.EndsWith(message, line, StringComparison.Ordinal);
    }

    private static string Mkfifo(string path)
    {
        // 0x180 is octal 0600, read and write for the owner; C# has no octal literals. mkfifo
        // returns 0 on success.
        Assert.Equal(0, MakeFifo(path, 0x180));
        return path;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int MakeFifo(string path, int mode);

    private static string Start(string level) => Event("start", level);

    [Fact]
    public void LevelsPlayedAgainFromTheMapAreCountedApartInTheirOwnColumn()
    {
        string[] lines =
        [
            Start("01", 1), Win("01", 1), Start("02", 2), Win("02", 2), Start("03", 3),
            Again("start", "01"), Again("fail", "01"), Again("start", "01"), Again("complete", "01"),
            new AnalyticsEvent(2f, AnalyticsEvent.DesignKind, null, "Restart:01", 1) { Replay = true }.ToJson(),
            Start("03", 3), Win("03", 3),
        ];
        // Of the 12 events, the five marked as replays touch neither the level's ordinary counts
        // nor the path: level 01 keeps 1 start and 1 win, its replayed loss and restart are not
        // added, and the two starts of 03 on either side of the replays join into "03 x2".
        var stats = AnalyticsStats.FromPlayers([lines]);
        var one = stats.Levels[0];
        Assert.Equal((1, 1, 0, 0, 2, 1), (one.Starts, one.Wins, one.Losses, one.Restarts, one.Replays, one.ReplayWins));
        Assert.Equal(["01", "02", "03", "03"], stats.Path);

        // The replays column appears because there are replays; the table for a file without them
        // has no such column. Level 03 shows 100% with 1.0 attempts before the win, since its
        // first start has no result: it counts as an attempt but not as a loss.
        const string expected =
            "1 player, 12 events\n" +
            "level  starts  wins  losses  restarts  win rate  attempts before 1st win  reached  replays (won)\n" +
            "01          1     1       0         0      100%                      0.0     100%          2 (1)\n" +
            "02          1     1       0         0      100%                      0.0     100%              -\n" +
            "03          2     1       0         0      100%                      1.0     100%              -\n" +
            "path: 01 -> 02 -> 03 x2\n";
        Assert.Equal(expected, StatsTable.Format(stats));
    }

    /// <summary>
    /// The build number is taken from the level's name, so "01" gives build 1.
    /// </summary>
    private static string Again(string status, string level) =>
        new AnalyticsEvent(1f, AnalyticsEvent.ProgressionKind, status, level, int.Parse(level, System.Globalization.CultureInfo.InvariantCulture)) { Replay = true }.ToJson();

    private static string Start(string level, int? build = null) => Event("start", level, build);

    private static string Win(string level, int? build = null) => Event("complete", level, build);

    private static string Lose(string level, int? build = null) => Event("fail", level, build);

    /// <summary>
    /// A null build gives an event without a build number, which is counted by its level name.
    /// </summary>
    private static string Event(string status, string level, int? build = null) =>
        new AnalyticsEvent(1f, AnalyticsEvent.ProgressionKind, status, level, build).ToJson();
}
