using System.CommandLine;
using CannonClash.Platform;

namespace CannonClash.Tools.Stats;

/// <summary>The "stats" subcommand: reads analytics files and prints (and optionally plots) per-level statistics.</summary>
public static class StatsCommand
{
    /// <summary>The command, ready to add to the root command.</summary>
    public static Command Create()
    {
        var dataDir = new Option<string>("--data-dir") { HelpName = "DIR", Description = "Data folder whose analytics.jsonl is read (default: the user's data folder).", DefaultValueFactory = _ => DataFolders.Default() };
        var plot = new Option<string?>("--plot") { HelpName = "FILE.png", Description = "Also draw the funnel and the win rate per level into FILE.png." };
        var files = new Argument<string[]>("FILE") { Description = "Analytics files of several players (one file per player) instead of the data folder's.", Arity = ArgumentArity.ZeroOrMore };
        var command = new Command("stats", "Per-level starts, wins, losses, restarts, win rate, attempts before the first win and the funnel, from analytics.jsonl.");
        command.Options.Add(dataDir);
        command.Options.Add(plot);
        command.Arguments.Add(files);
        command.SetAction(parse => Run(parse.GetValue(files) is { Length: > 0 } given ? given : [Path.Combine(parse.GetValue(dataDir)!, AnalyticsSink.FileName)], parse.GetValue(plot)));
        return command;
    }

    /// <summary>Prints the statistics of <paramref name="files"/>; draws them into <paramref name="plotPath"/> when given. Returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> files, string? plotPath)
    {
        var players = new List<IEnumerable<string>>();
        foreach (var file in files)
        {
            try
            {
                players.Add(ReadLines(file));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{file}: cannot read the analytics file ({ex.Message}).");
                return 1;
            }
        }
        var stats = AnalyticsStats.FromPlayers(players);
        Console.Write(StatsTable.Format(stats));
        if (plotPath == null) return 0;
        try
        {
            StatsPlot.Save(stats, plotPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{plotPath}: cannot write the plot ({ex.Message}).");
            return 1;
        }
        Console.WriteLine($"Plot written to {plotPath}.");
        return 0;
    }

    /// <summary>Every line of <paramref name="file"/>, also while the game is appending to it.</summary>
    private static List<string> ReadLines(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is string line) lines.Add(line);
        return lines;
    }
}
