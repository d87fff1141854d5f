using System.CommandLine;
using CannonClash.Platform;

namespace CannonClash.Desktop;

/// <summary>Wires the engine, the content, the services and the bot, and runs the game headless or in a window.</summary>
public static class GameApp
{
    /// <summary>
    /// The shipped content folder: next to the executable, in a macOS application bundle's Contents/Resources, or the
    /// repository's content/ above a development build (<see cref="FindContent"/>); else content/ in the current folder.
    /// </summary>
    public static string DefaultContentDirectory() =>
        FindContent(AppContext.BaseDirectory) ?? Path.Combine(Directory.GetCurrentDirectory(), "content");

    /// <summary>
    /// The first folder holding a build list (content/build.json) seen from <paramref name="executableFolder"/> up:
    /// at each level its content/ and its Resources/content (so Cannon Clash.app/Contents/MacOS finds
    /// Contents/Resources/content). Null when there is none.
    /// </summary>
    public static string? FindContent(string executableFolder)
    {
        for (var dir = new DirectoryInfo(executableFolder); dir != null; dir = dir.Parent)
        {
            foreach (var candidate in (string[])[Path.Combine(dir.FullName, "content"), Path.Combine(dir.FullName, "Resources", "content")])
                if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        return null;
    }

    /// <summary>The <c>validate</c> command (the game's and the tools'): checks the build of a content folder.</summary>
    public static Command ValidateCommand()
    {
        var content = Usage.PathValue("--content", "DIR", "Content folder to check.", DefaultContentDirectory);
        var validate = new Command("validate", "Check every file of the build and print each problem; exit code 1 when there is one.");
        validate.Options.Add(content);
        validate.SetAction(parse => Validate(Path.GetFullPath(parse.GetValue(content)!)));
        return validate;
    }

    /// <summary>Checks every file of the build; prints each problem; 0 when there is none.</summary>
    public static int Validate(string contentDirectory)
    {
        var problems = GameContent.Validate(contentDirectory);
        foreach (var p in problems) Console.Error.WriteLine(p);
        if (problems.Count == 0) Console.WriteLine($"{contentDirectory}: every file of the build is valid.");
        else Console.Error.WriteLine($"{problems.Count} problem(s) found.");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Runs the game: the start-up steps in their order (<see cref="StartupSteps.Order"/>), then the run; returns the process exit code.</summary>
    public static int Run(RunOptions options)
    {
        using var startup = new GameStartup(options);
        return startup.Run();
    }

    /// <summary>Prints why the data folder cannot be used (with what to do) and returns the exit code for it.</summary>
    public static int DataFolderFailure(string problem)
    {
        Console.Error.WriteLine($"Cannot use the data folder: {problem}. Pass --data-dir with a folder you can write to, or set {DataFolders.OverrideVariable}.");
        return 1;
    }
}
