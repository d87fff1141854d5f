/*
 * Runs the game's entry point inside the test process and checks, from the exit code, the captured
 * error text and the files left behind, how it treats its data folder and the logs kept there.
 * Each test case works below its own temporary folder, which Dispose removes, because xunit builds
 * a new instance of the class for each case.
 */
namespace CannonClash.Desktop.Tests;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    public static TheoryData<string, string> UnusableFolders => new()
    {
        { "file", "is a file, not a folder" },
        { "file/below", "is a file, so no folder can be made below it" },
        { "/proc/cannon-clash", "cannot be written to" },
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void AnUnusableDataFolderIsOneMessageAndExitCodeOne(string folder, string reason)
    {
        if (folder.StartsWith("/proc", StringComparison.Ordinal) && !Directory.Exists("/proc")) return;
        // Written for each row, since two of them need a plain file in the way; the last assert
        // reads it back to prove the refused run left it alone.
        File.WriteAllText(Path.Combine(_root.Path, "file"), "not a folder");
        var path = Path.IsPathRooted(folder) ? folder : Path.Combine(_root.Path, folder);
        var run = EntryPoint.Run("--headless", "--frames", "3", "--data-dir", path);
        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Cannot use the data folder: ", line);
        Assert.Contains(reason, line);
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(_root.Path, "file")));
    }

    /// <summary>The same for the tools' <c>stats</c> is in the tools' tests.</summary>
    [Fact]
    public void WithoutAnAbsoluteHomeTheDataFolderIsRefusedNotMadeRelative()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The working folder belongs to the whole process, so it is put back in the finally even
        // when an assert fails.
        var cwd = Environment.CurrentDirectory;
        Environment.CurrentDirectory = _root.Path;
        try
        {
            // A null removes the variable for the run, which leaves the relative HOME as the only
            // hint of the three.
            var env = new Dictionary<string, string?> { ["HOME"] = "relative-home", ["XDG_DATA_HOME"] = null, ["CANNONCLASH_DATA_DIR"] = null };
            var run = EntryPoint.RunWith(env, "--headless", "--frames", "3");
            Assert.Equal(1, run.ExitCode);
            Assert.Contains("Cannot use the data folder: no per-user data folder is known", run.Error);
            Assert.Empty(Directory.GetFileSystemEntries(_root.Path)); // nothing was written below the working folder
        }
        finally
        {
            Environment.CurrentDirectory = cwd;
        }
    }

    [Fact]
    public void EachRunStartsAFreshLogAndKeepsAFewEarlierOnes()
    {
        var log = Path.Combine(_root.Path, "game.log");
        for (int run = 1; run <= 5; run++)
        {
            Assert.Equal(0, EntryPoint.Run("--headless", "--frames", "2", "--seed", run.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _root.Path).ExitCode);
            // Added after the run has ended, so the marker shows where that run's log is moved by
            // later runs: after run 5, run 4's is in game.1.log and run 1's is gone.
            File.AppendAllText(log, $"marker of run {run}\n");
        }
        Assert.DoesNotContain("marker", File.ReadAllText(log).Replace("marker of run 5", "", StringComparison.Ordinal));
        Assert.Contains("marker of run 4", File.ReadAllText(Path.Combine(_root.Path, "game.1.log")));
        Assert.Contains("marker of run 3", File.ReadAllText(Path.Combine(_root.Path, "game.2.log")));
        Assert.Contains("marker of run 2", File.ReadAllText(Path.Combine(_root.Path, "game.3.log")));
        Assert.False(File.Exists(Path.Combine(_root.Path, "game.4.log")));
    }
}
