using CannonClash.Platform;

namespace CannonClash.Desktop;

/// <summary>Wires the engine, the content, the services and the bot, and runs the game headless or in a window.</summary>
public static class GameApp
{
    /// <summary>The shipped content folder: next to the executable, or the repository's content/ above it.</summary>
    public static string DefaultContentDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        return Path.Combine(Directory.GetCurrentDirectory(), "content");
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
    internal static int DataFolderFailure(string problem)
    {
        Console.Error.WriteLine($"Cannot use the data folder: {problem}. Pass --data-dir with a folder you can write to, or set {DataFolders.OverrideVariable}.");
        return 1;
    }
}
