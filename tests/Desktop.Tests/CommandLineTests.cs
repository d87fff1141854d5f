/*
 * Runs the game's entry point with whole command lines and checks what a caller sees: the exit
 * code, the two console streams and the files in the data folder. A usage error must end with 2,
 * missing content or an unwritable report with 1, an unreachable display with 3 and a finished run
 * with 0. The class names no collection, so it shares the assembly's one and never overlaps
 * another test there that changes the console or the environment.
 */
namespace CannonClash.Desktop.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each fact and each theory row, so a progress.json found here
    /// was written by that test's own run, and its absence shows that no game ran.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Rows pair a command line with the message between "CannonClash: " and the pointer to help.
    /// Text that is no whole number and a number out of range get different messages: 2.5 fails as
    /// the first, 0 and 99999999999 as the second. The level rows depend on the build having 30
    /// levels, so adding one changes their text. A word after an option counts as its value even
    /// when it looks like an option, as in --frames --headless.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames expects a whole number, got 'abc'")]
    [InlineData("--frames 0", "--frames expects a whole number of at least 1, got '0'")]
    [InlineData("--frames -5", "--frames expects a whole number of at least 1, got '-5'")]
    [InlineData("--frames 99999999999", "--frames expects a whole number of at least 1, got '99999999999'")]
    [InlineData("--frames 2.5", "--frames expects a whole number, got '2.5'")]
    [InlineData("--frames", "--frames expects a value (<N>)")]
    [InlineData("--level abc", "--level expects a whole number, got 'abc'")]
    [InlineData("--level -1", "--level expects a whole number of at least 0, got '-1'")]
    [InlineData("--headless --level 30", "--level expects a level index from 0 to 29 (this build has 30 levels), got '30'")]
    [InlineData("--level 1000", "--level expects a level index from 0 to 29 (this build has 30 levels), got '1000'")]
    [InlineData("--seed x", "--seed expects a whole number, got 'x'")]
    [InlineData("--seed 3000000000", "--seed expects a whole number from -2147483648 to 2147483647, got '3000000000'")]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--headless --frames 3 stray", "unexpected argument 'stray'")]
    [InlineData("--headless --screenshot shot.png", "--screenshot cannot be used with --headless: a screenshot needs a window")]
    [InlineData("--content=", "--content expects a value (<DIR>)")]
    [InlineData("--frames --headless", "--frames expects a whole number, got '--headless'")]
    [InlineData("validate --bogus", "unknown option '--bogus'")]
    [InlineData("balance --seeds 2", "'balance' is a command of CannonClash.Tools (run 'CannonClash.Tools balance --help')")]
    [InlineData("sounds --export x", "'sounds' is a command of CannonClash.Tools (run 'CannonClash.Tools sounds --help')")]
    [InlineData("--matches abc", "--matches expects a whole number, got 'abc'")]
    [InlineData("--matches 0", "--matches expects a whole number of at least 1, got '0'")]
    [InlineData("--record ''", "--record expects a file name, got ''")]
    [InlineData("--replay ''", "--replay expects a file name, got ''")]
    [InlineData("--report ''", "--report expects a file name, got ''")]
    [InlineData("--frames 1111111111111111111111111111111111111111111111111111111111111x", "--frames expects a whole number, got '1111111111111111111111111111111111111111... (62 characters)'")]
    [InlineData("--window-size 99999999999x5", "--window-size expects WIDTHxHEIGHT such as 1280x720, got '99999999999x5'")]
    public void AUsageErrorIsOneLineWithAPointerToHelpAndExitCodeTwo(string commandLine, string message)
    {
        // '' stands for an empty argument.
        var words = commandLine.Split(' ').Select(w => w == "''" ? "" : w).ToArray();
        // A command must stay the first word, so those rows get no data folder. For the others the
        // folder goes in front: put behind, it would turn the row "--frames" into "--frames
        // --data-dir", and the missing value would be reported as a bad number instead.
        var args = commandLine.Split(' ')[0] is "validate" or "balance" or "sounds"
            ? words
            : ["--data-dir", _data.Path, .. words];
        var run = EntryPoint.Run(args);
        Assert.Equal(2, run.ExitCode);
        // Empty entries are dropped, so the final line break does not count, but a second line of
        // any text fails the test.
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"CannonClash: {message}. Run 'CannonClash --help' for the options.", line.TrimEnd('\r'));
        Assert.Empty(run.Output);
        Assert.False(File.Exists(Path.Combine(_data.Path, "progress.json"))); // nothing ran
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDebugLinesGoToTheLogAndToTheConsoleOnlyWhenVerbose(bool verbose)
    {
        string[] args = ["--headless", "--frames", "5", "--data-dir", _data.Path];
        var run = EntryPoint.Run(verbose ? [.. args, "--verbose"] : args);
        Assert.Equal(0, run.ExitCode);
        // Equality checks both ways: the line must be on the console with --verbose and must be
        // missing without it, while the log has it in both rows.
        Assert.Equal(verbose, run.Output.Contains("awake", StringComparison.Ordinal));
        Assert.Contains("awake", File.ReadAllText(Path.Combine(_data.Path, "game.log")));
    }

    [Fact]
    public void HelpNamesEachValue()
    {
        var run = EntryPoint.Run("--help");
        Assert.Equal(0, run.ExitCode);
        foreach (var shown in new[] { "--frames <N>", "--level <N>", "--seed <N>", "--content <DIR>", "--data-dir <DIR>", "--screenshot <FILE>", "--report <FILE>" })
            Assert.Contains(shown, run.Output);
    }

    [Fact]
    public void AMissingContentFolderIsAContentErrorWithExitCodeOne()
    {
        // The folder is named below the test's own and never created, so it is certain to be
        // missing on every machine.
        var run = EntryPoint.Run("--headless", "--frames", "3", "--content", Path.Combine(_data.Path, "no-such-content"), "--data-dir", _data.Path);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("no-such-content", run.Error);
        Assert.DoesNotContain("   at ", run.Error); // no stack trace
    }

    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(":87", null, "the X display ':87' (DISPLAY) cannot be opened")]
    [InlineData(null, "wayland-87", "no Wayland compositor answers at")]
    public void AWindowWithoutAReachableDisplayExitsThreeWithOurMessage(string? display, string? wayland, string message)
    {
        // Without --headless the run needs a window. XDG_RUNTIME_DIR points to the test's folder
        // because a Wayland client looks there for the socket: wayland-87 is then not found,
        // whatever desktop the tests run on.
        var run = EntryPoint.RunWith(
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = _data.Path },
            "--frames", "3", "--data-dir", _data.Path);
        Assert.Equal(3, run.ExitCode);
        Assert.Contains(message, run.Error);
    }

    [Fact]
    public void AHeadlessRunEndsWithExitCodeZeroAndSavesItsProgress()
    {
        var report = Path.Combine(_data.Path, "report.json");
        var run = EntryPoint.Run("--headless", "--autoplay", "--frames", "30", "--level", "1", "--data-dir", _data.Path, "--report", report);
        Assert.Equal(0, run.ExitCode);
        // The saved level is the one given by --level 1, so this also shows that the option
        // reached the game.
        Assert.Contains("\"Level_\": 1", File.ReadAllText(Path.Combine(_data.Path, "progress.json")));
        Assert.True(File.Exists(report));
    }

    [Fact]
    public void AReportThatCannotBeWrittenIsOneMessageAndExitCodeOne()
    {
        // An ordinary file stands where the report's folder should be. No path can exist below a
        // file, so the write fails whatever rights the user has, which a read-only folder would
        // not ensure.
        var blocker = Path.Combine(_data.Path, "a-file");
        File.WriteAllText(blocker, "");
        var report = Path.Combine(blocker, "report.json");
        var run = EntryPoint.Run("--headless", "--frames", "3", "--data-dir", _data.Path, "--report", report);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"Could not write the report to '{report}'", run.Error);
        Assert.DoesNotContain("   at ", run.Error);
        Assert.True(File.Exists(Path.Combine(_data.Path, "progress.json"))); // the run itself was saved
    }
}
