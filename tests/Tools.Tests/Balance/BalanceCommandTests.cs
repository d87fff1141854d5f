/*
 * Checks the balance command from its option parsers up to whole runs. The parser tests call
 * TryParse and TryParsePlayers directly, while the usage and output tests go through Invoke, which
 * runs the real command line and captures its error text. The last test leaves the command aside
 * and checks that broken content is neither remembered as checked nor played.
 */
using System.CommandLine;
using CannonClash.Tools.Balance;
using CannonClash.Desktop.Tests;

namespace CannonClash.Tools.Tests.Balance;

/// <summary>
/// Console.Error belongs to the whole process and these tests replace it, so they share a
/// collection, whose tests xUnit does not run in parallel.
/// </summary>
[Collection(ConsoleUsers.Name)]
public class BalanceCommandTests
{
    /// <summary>
    /// The chosen levels come out sorted and without repeats: "5,1,3-4,3" gives 1, 3, 4, 5. Leaving
    /// out the levels picks all five, and leaving out the seeds gives 40.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, new[] { 1, 2, 3, 4, 5 }, 40)]
    [InlineData("2", "3", "1", new[] { 2 }, 3)]
    [InlineData("1-3", null, null, new[] { 1, 2, 3 }, 40)]
    [InlineData("5,1,3-4,3", "7", "2", new[] { 1, 3, 4, 5 }, 7)]
    [InlineData(null, null, "1000", new[] { 1, 2, 3, 4, 5 }, 40)]
    public void ParsesLevelsSeedsAndJobs(string? levels, string? seeds, string? jobs, int[] expected, int expectedSeeds)
    {
        // The 5 is the number of levels in the build, which bounds the level numbers and fills in
        // for a missing list.
        Assert.True(BalanceCommand.TryParse(levels, seeds, jobs, 5, out var chosen, out int n, out int j, out var error), error);
        Assert.Equal(expected, chosen);
        Assert.Equal(expectedSeeds, n);
        // At most one match per core at once, whatever was asked.
        Assert.Equal(jobs == null ? Environment.ProcessorCount : Math.Min(int.Parse(jobs), Environment.ProcessorCount), j);
    }

    [Theory]
    [InlineData("6", null, null, "there is no level 6; the build has levels 1-5")]
    [InlineData("0-2", null, null, "there is no level 0")]
    [InlineData("4-2", null, null, "runs backwards")]
    [InlineData("one", null, null, "'one' is not a level number")]
    [InlineData("1-2-3", null, null, "'1-2-3' is not a level number")]
    [InlineData("", null, null, "'' is not a level number")]
    [InlineData(null, "0", null, "--seeds must be a positive whole number, not '0'")]
    [InlineData(null, "-3", null, "--seeds must be a positive whole number")]
    [InlineData(null, null, "many", "--jobs must be a positive whole number, not 'many'")]
    public void RejectsBadValuesWithOneLine(string? levels, string? seeds, string? jobs, string message)
    {
        Assert.False(BalanceCommand.TryParse(levels, seeds, jobs, 5, out _, out _, out _, out var error));
        Assert.Contains(message, error);
        Assert.DoesNotContain('\n', error!);
    }

    /// <summary>
    /// Repeats are dropped after each player is brought to its full form, in order of first
    /// mention: "HUMAN" and "human:1" both become human:1.0 and count once, while a bare "rush"
    /// becomes rush:0 and stays apart from rush:1.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "random,greedy,human:1.0")]
    [InlineData(new[] { "human:0.5", "human:1.5,rush", "rush:1" }, "human:0.5,human:1.5,rush:0,rush:1")]
    [InlineData(new[] { "HUMAN", "human:1", "greedy" }, "human:1.0,greedy")]
    public void ReadsPlayersRepeatedOrListedOnceEach(string[] texts, string expected)
    {
        Assert.True(BalanceCommand.TryParsePlayers(texts, out var players, out var error), error);
        Assert.Equal(expected, string.Join(",", players));
    }

    /// <summary>
    /// A trailing comma is not forgiven: "random," leaves an empty entry, which is refused as a
    /// player.
    /// </summary>
    [Theory]
    [InlineData("bogus", "'bogus' is not a player")]
    [InlineData("human:x", "the aim error in 'human:x' must be a number")]
    [InlineData("human:-1", "must be a number from 0 to 10")]
    [InlineData("rush:1.5", "the shots in 'rush:1.5' must be a whole number")]
    [InlineData("greedy:2", "'greedy:2' is not a player")]
    [InlineData("random,", "'' is not a player")]
    public void RejectsBadPlayersWithOneLine(string text, string message)
    {
        Assert.False(BalanceCommand.TryParsePlayers([text], out _, out var error));
        Assert.StartsWith("--player: ", error);
        Assert.Contains(message, error);
    }

    [Theory]
    [InlineData("--player", "nobody")]
    [InlineData("--levels", "99")]
    [InlineData("--seeds", "x")]
    [InlineData("--bogus")]
    [InlineData("--jobs")]
    [InlineData("extra-argument")]
    public void UsageErrorsExitWithTwoBeforeAnyMatch(params string[] args)
    {
        var (code, error) = Invoke(args);
        Assert.Equal(BalanceCommand.UsageError, code);
        // Trimming removes the final line break, so a second line of any kind, such as usage help,
        // would make the count wrong.
        var lines = error.Trim().Split('\n');
        Assert.Single(lines);
        Assert.StartsWith("balance: ", lines[0]);
    }

    /// <summary>
    /// FOLDER stands for the test's temporary folder, whose path is only known at run time; an
    /// existing folder cannot be written as a file.
    /// </summary>
    [Theory]
    [InlineData("--out", "/proc/balance.json")]
    [InlineData("--plot", "/proc/balance.png")]
    [InlineData("--out", "FOLDER")]
    [InlineData("--plot", "FOLDER")]
    [InlineData("--out", "/dev/null")]
    public void AnOutputThatCannotBeWrittenStopsTheRunBeforeAnyMatch(string option, string path)
    {
        using var folder = new TempFolder();
        if (path == "FOLDER") path = folder.Path;
        var (code, error) = Invoke(option, path, "--levels", "1", "--seeds", "1");
        Assert.Equal(1, code);
        // One line and no progress line: not one match was played.
        var line = Assert.Single(error.Trim().Split('\n'));
        Assert.StartsWith($"balance: cannot write '{path}' (", line, StringComparison.Ordinal);
        Assert.EndsWith("); no match was played.", line, StringComparison.Ordinal);
        Assert.False(File.Exists("/proc/balance.json"));
    }

    [Fact]
    public async Task BrokenContentIsNeverRememberedAsCheckedAndEveryMatchRefusesIt()
    {
        using var folder = new TempFolder();
        var content = BalanceFixture.TwoLevelBuild(folder.Path);
        var clean = Path.Combine(folder.Path, "clean");
        new CheckedContent(content).RememberIn(clean);
        // Sound content must leave its mark first; otherwise the missing cache file further down
        // would prove nothing, since RememberIn might never write one.
        Assert.True(Desktop.ContentCheckCache.IsChecked(clean, Desktop.GameContent.CheckFingerprint(content)));

        // level 2's file is broken; a match of level 1 never loads it, so only the full check can refuse the run
        File.WriteAllText(Path.Combine(content, "scenes", "B.json"), "{ \"roots\": [ { \"name\": ");
        // A separate folder keeps the mark left by the sound content from being mistaken for one
        // left by the broken content.
        var broken = Path.Combine(folder.Path, "broken");
        new CheckedContent(content).RememberIn(broken);
        Assert.False(File.Exists(Path.Combine(broken, Desktop.ContentCheckCache.FileName)));
        var error = new StringWriter();
        var saved = Console.Error;
        Console.SetError(error);
        try
        {
            // The exception only says that the run could not start; the name of the broken file
            // goes to the error output, which is why that is captured and checked as well.
            var refused = await Assert.ThrowsAsync<InvalidOperationException>(() =>
                BalanceFixture.OnThreads(content, Path.Combine(folder.Path, "work")).RunAsync(1, 1, CancellationToken.None));
            Assert.Contains("could not start", refused.Message, StringComparison.Ordinal);
        }
        finally
        {
            Console.SetError(saved);
        }
        Assert.Contains("scenes/B.json", error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs the balance command under a fresh root with the shipped content, the given arguments
    /// following, and returns its exit code and error text. Standard output is not captured.
    /// </summary>
    private static (int Code, string Error) Invoke(params string[] args)
    {
        var root = new RootCommand();
        root.Subcommands.Add(BalanceCommand.Create());
        var error = new StringWriter();
        var saved = Console.Error;
        Console.SetError(error);
        try
        {
            // Tuple elements are evaluated from left to right, so the command has finished before
            // the error text is read; swapping them would return an empty text.
            return (root.Parse(["balance", "--content", BalanceFixture.ShippedContent(), .. args]).Invoke(), error.ToString());
        }
        finally
        {
            // Restored even when the command throws, so that later tests do not write into this
            // test's buffer.
            Console.SetError(saved);
        }
    }
}
