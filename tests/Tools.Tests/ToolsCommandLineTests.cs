/*
 * Runs the tools' own entry point with given arguments and checks the exit code and the captured
 * output. The codes tell failures apart: 0 for success, 1 when a command cannot do its work and 2
 * for a wrong command line. One test also changes the process's working folder, to show that a
 * refused data folder leaves nothing behind.
 */
using CannonClash.Desktop.Tests;

namespace CannonClash.Tools.Tests;

/// <summary>The tools' executable: its commands, and usage errors in the game's form under the tools' name.</summary>
[Collection(ConsoleUsers.Name)]
public sealed class ToolsCommandLineTests
{
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var run = EntryPoint.RunOf(typeof(ToolNames).Assembly, args);
        return (run.ExitCode, run.Output, run.Error);
    }

    [Fact]
    public void HelpListsTheMakersCommands()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var command in new[] { "balance", "stats", "sounds", "validate" }) Assert.Contains(command, output);
    }

    [Theory]
    [InlineData("bogus", "unexpected argument 'bogus'")]
    [InlineData("validate --content=", "--content expects a value (<DIR>)")]
    [InlineData("sounds --export ''", "--export expects a folder name, got ''")]
    [InlineData("sounds", "sounds needs --export <DIR>")]
    [InlineData("sounds --export", "--export expects a value (<DIR>)")]
    [InlineData("stats --bogus", "unknown option '--bogus'")]
    [InlineData("stats --data-dir ''", "--data-dir expects a folder name, got ''")]
    [InlineData("stats --plot ''", "--plot expects a file name, got ''")]
    public void AUsageErrorIsOneLineNamingTheToolsAndExitCodeTwo(string commandLine, string message)
    {
        // '' stands for an empty argument.
        var (code, _, error) = Run(commandLine.Split(' ').Select(w => w == "''" ? "" : w).ToArray());
        Assert.Equal(2, code);
        // Exactly one line is allowed, so a stack trace or a help text after the message would
        // fail. Splitting at \n leaves a \r on Windows, which TrimEnd removes.
        Assert.Equal($"CannonClash.Tools: {message}. Run 'CannonClash.Tools --help' for the options.", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)).TrimEnd('\r'));
    }

    [Fact]
    public void WithoutAnAbsoluteHomeStatsRefusesTheDataFolderInsteadOfMakingItRelative()
    {
        // HOME and XDG_DATA_HOME are Linux conventions, so elsewhere the test ends without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var root = new TempFolder();
        var cwd = Environment.CurrentDirectory;
        // With an empty working folder, a relative home taken at face value would show up as a new
        // entry in it.
        Environment.CurrentDirectory = root.Path;
        try
        {
            var env = new Dictionary<string, string?> { ["HOME"] = "relative-home", ["XDG_DATA_HOME"] = null, ["CANNONCLASH_DATA_DIR"] = null };
            var run = EntryPoint.RunWithOf(typeof(ToolNames).Assembly, env, "stats");
            Assert.Equal(1, run.ExitCode);
            Assert.Contains("Cannot use the data folder: no per-user data folder is known", run.Error);
            Assert.Empty(Directory.GetFileSystemEntries(root.Path)); // nothing was written below the working folder
        }
        finally
        {
            // The working folder belongs to the whole process, and it must be left before the temp
            // folder is disposed at the end of the method.
            Environment.CurrentDirectory = cwd;
        }
    }

    [Fact]
    public void ValidateChecksTheShippedBuild()
    {
        var (code, output, error) = Run("validate");
        // The error text serves as the failure message, so a broken content file is named in the
        // test log.
        Assert.True(code == 0, error);
        Assert.Contains("every file of the build is valid", output);
    }
}
