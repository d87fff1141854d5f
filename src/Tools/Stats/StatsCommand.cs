/*
 * Turns analytics files into a table on standard output and, on request, a PNG chart. Create
 * declares the arguments and decides which files to read; Run opens them all before it counts
 * anything, passes each one's lines to AnalyticsStats.FromPlayers as one player, then prints
 * through StatsTable and draws through StatsPlot. A failure in Run goes to standard error with
 * exit code 1. The table comes out before the chart is drawn, so a failed chart still leaves the
 * figures printed.
 */
using System.CommandLine;
using CannonClash.Desktop;
using CannonClash.Platform;

namespace CannonClash.Tools.Stats;

/// <summary>The "stats" subcommand: reads analytics files and prints (and optionally plots) per-level statistics.</summary>
public static class StatsCommand
{
    /// <summary>The command, ready to add to the root command.</summary>
    public static Command Create()
    {
        var dataDir = Usage.PathValue("--data-dir", "DIR", "Data folder whose analytics.jsonl is read (default: the user's data folder).", () => DataFolders.Default() ?? "");
        var plot = Usage.PathValue("--plot", "FILE.png", "Also draw the funnel and the win rate per level into FILE.png.");
        var files = new Argument<string[]>("FILE") { Description = "Analytics files of several players (one file per player) instead of the data folder's.", Arity = ArgumentArity.ZeroOrMore };
        var command = new Command("stats", "Per-level starts, wins, losses, restarts, win rate, attempts before the first win and the funnel, from analytics.jsonl.");
        command.Options.Add(dataDir);
        command.Options.Add(plot);
        command.Arguments.Add(files);
        // A lone "-" is let through as a file name because of the length test, while a mistyped
        // "--plto" becomes a parse error.
        command.Validators.Add(r =>
        {
            // An option this command does not know is not a file name.
            if (r.GetValue(files) is { } given && given.FirstOrDefault(f => f.StartsWith('-') && f.Length > 1) is { } option)
                r.AddError($"unknown option '{InputFile.Quote(option)}'");
        });
        command.SetAction(parse =>
        {
            // Files named on the command line win: --data-dir is then ignored without a message.
            if (parse.GetValue(files) is { Length: > 0 } given) return Run(given, parse.GetValue(plot));
            // The option's default is an empty text when no data folder can be determined.
            // Stopping here matters, since Path.Combine with an empty folder would yield the bare
            // file name and read from the current directory.
            if (parse.GetValue(dataDir) is not { Length: > 0 } folder) return GameApp.DataFolderFailure(DataFolders.Unknown);
            return Run([Path.Combine(folder, AnalyticsSink.FileName)], parse.GetValue(plot));
        });
        return command;
    }

    /// <summary>Prints the statistics of <paramref name="files"/>; draws them into <paramref name="plotPath"/> when given. Returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> files, string? plotPath)
    {
        // Checked before any input is opened, so a plot path that cannot be written to ends the
        // run before the table is printed.
        if (plotPath != null && InputFile.NotRegular(plotPath) is { } notFile)
        {
            Console.Error.WriteLine($"{plotPath}: cannot write the plot ({notFile}).");
            return 1;
        }
        // Filled outside the inner try so that the finally block also closes the readers already
        // open when a later file fails to open.
        var readers = new List<StreamReader>();
        try
        {
            foreach (var file in files)
            {
                try
                {
                    readers.Add(new StreamReader(InputFile.OpenRegular(file)));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"{file}: cannot read the analytics file ({ex.Message.TrimEnd('.')}).");
                    return 1;
                }
            }
            AnalyticsStats stats;
            try
            {
                // Each list entry counts as one player, so a file named twice counts as two. Lines
                // are cut off at 65,536 characters (64 << 10). A read error in here no longer
                // tells which file it came from, hence the message without a name.
                stats = AnalyticsStats.FromPlayers(readers.Select(r => InputFile.Lines(r, MaxLineChars)).ToList());
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cannot read the analytics files ({ex.Message.TrimEnd('.')}).");
                return 1;
            }
            Console.Write(StatsTable.Format(stats));
            if (plotPath == null) return 0;
            try
            {
                StatsPlot.Save(stats, plotPath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"{plotPath}: cannot write the plot ({ex.Message.TrimEnd('.')}).");
                return 1;
            }
            Console.WriteLine($"Plot written to {plotPath}.");
            return 0;
        }
        finally
        {
            foreach (var r in readers) r.Dispose();
        }
    }

    /// <summary>The longest analytics line read; a longer one is skipped and counted as damaged (an event is a few hundred characters).</summary>
    public const int MaxLineChars = 64 << 10;
}
