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
    [InlineData(new[] { "bogus" }, "unexpected argument 'bogus'")]
    [InlineData(new[] { "validate", "--content=" }, "--content expects a value (<DIR>)")]
    public void AUsageErrorIsOneLineNamingTheToolsAndExitCodeTwo(string[] args, string message)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal($"CannonClash.Tools: {message}. Run 'CannonClash.Tools --help' for the options.", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)).TrimEnd('\r'));
    }

    [Fact]
    public void ValidateChecksTheShippedBuild()
    {
        var (code, output, error) = Run("validate");
        Assert.True(code == 0, error);
        Assert.Contains("every file of the build is valid", output);
    }
}
