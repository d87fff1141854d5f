using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using CannonClash.Desktop;
using CannonClash.Game.Bot;

namespace CannonClash.Tools.Balance;

/// <summary>
/// <c>balance</c>: plays the chosen levels many times with each chosen player model of the bot, headless, each match
/// on a thread with an engine of its own (or, with <c>--processes</c>, in a child process of the game), and prints per
/// player one row per level (win rate, stars, lengths, shots, misses), then the players side by side; optionally
/// writes the tables as JSON and the curves as a PNG.
/// </summary>
public static class BalanceCommand
{
    /// <summary>Exit code of a usage error.</summary>
    public const int UsageError = 2;

    /// <summary>The most matches played at once: one per core (each match, on a thread or in a process of its own, keeps a core busy).</summary>
    public static int MaxJobs => Environment.ProcessorCount;

    /// <summary>What the command line asked of <c>balance</c>.</summary>
    public sealed record Settings(string ContentDirectory, IReadOnlyList<int> Levels, int Seeds, int Jobs, string? Out, string? Plot)
    {
        /// <summary>Play each match in a child process of the game instead of on a thread of this process.</summary>
        public bool Processes { get; init; }

        /// <summary>The player models to measure, in order (default: random, greedy and human:1.0).</summary>
        public IReadOnlyList<PlayerModel> Players { get; init; } = DefaultPlayers;
    }

    /// <summary>The players measured when none is named.</summary>
    public static IReadOnlyList<PlayerModel> DefaultPlayers { get; } =
        [PlayerModel.Random, new PlayerModel(PlayerKind.Greedy), new PlayerModel(PlayerKind.Human, 1f)];

    /// <summary>The subcommand with its options, ready to register on the root command.</summary>
    public static Command Create()
    {
        var content = Text("--content", "Content folder (default: the shipped one).");
        var levels = Text("--levels", "Levels to play: a number, a range like 1-30, or a list like 1,4,7-9 (default: every level).");
        var seeds = Text("--seeds", "Matches per level, with seeds 1 to N (default: 40).");
        var jobs = Text("--jobs", "Matches played at once (default: the number of cores).");
        var output = Text("--out", "Write the table as JSON to FILE.");
        var plot = Text("--plot", "Draw win rate and mean stars per level as a PNG to FILE.");
        var processes = new Option<bool>("--processes") { Description = "Play each match in a child process of the game beside the tools (slower; the same table)." };
        var player = new Option<string[]>("--player")
        {
            Description = "A player model to measure: random, greedy, human[:SIGMA] or rush[:SHOTS]; repeat it or give a list (default: random, greedy, human:1.0).",
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
            HelpName = "MODEL",
        };
        var command = new Command("balance", "Play every chosen level with the bot, headless, once per seed, and print a row of figures per level.")
        {
            TreatUnmatchedTokensAsErrors = false,
        };
        foreach (var o in new[] { content, levels, seeds, jobs, output, plot }) command.Options.Add(o);
        command.Options.Add(processes);
        command.Options.Add(player);
        command.SetAction(parse =>
        {
            if (parse.UnmatchedTokens.Count > 0) return Usage($"unknown option or argument '{parse.UnmatchedTokens[0]}'.");
            foreach (var o in new[] { content, levels, seeds, jobs, output, plot })
                if (parse.GetResult(o) != null && string.IsNullOrWhiteSpace(parse.GetValue(o))) return Usage($"{o.Name} needs a value.");
            var contentDir = Path.GetFullPath(parse.GetValue(content) ?? GameApp.DefaultContentDirectory());
            int levelCount;
            try
            {
                levelCount = GameContent.LoadBuild(contentDir).Count - 1;
            }
            catch (Platform.ContentException ex)
            {
                Console.Error.WriteLine(ex.Message);
                return 1;
            }
            if (!TryParse(parse.GetValue(levels), parse.GetValue(seeds), parse.GetValue(jobs), levelCount, out var chosen, out int n, out int j, out var error))
                return Usage(error!);
            if (parse.GetValue(jobs) is { } asked && int.Parse(asked, CultureInfo.InvariantCulture) > j)
                Console.Error.WriteLine($"balance: --jobs {asked} is more than the {MaxJobs} cores here; playing {j} at a time.");
            // The outputs are checked before the first match, so that a bad path cannot waste the whole run.
            foreach (var file in new[] { parse.GetValue(output), parse.GetValue(plot) })
            {
                if (file == null || InputFile.WriteProblem(file) is not { } problem) continue;
                Console.Error.WriteLine($"balance: cannot write '{file}' ({problem}); no match was played.");
                return 1;
            }
            if (!TryParsePlayers(parse.GetValue(player), out var players, out var playerError)) return Usage(playerError!);
            return Run(new Settings(contentDir, chosen, n, j, parse.GetValue(output), parse.GetValue(plot)) { Processes = parse.GetValue(processes), Players = players });
        });
        return command;
    }

    /// <summary>
    /// Checks the numeric options against a build of <paramref name="levelCount"/> levels; null texts take the
    /// defaults (every level, 40 seeds, one job per core). On failure <paramref name="error"/> says why in one line.
    /// </summary>
    public static bool TryParse(string? levels, string? seeds, string? jobs, int levelCount, out IReadOnlyList<int> chosen, out int seedCount, out int jobCount, out string? error)
    {
        chosen = [];
        seedCount = jobCount = 0;
        error = null;
        if (!TryPositive(seeds, 40, "--seeds", out seedCount, out error)) return false;
        if (!TryPositive(jobs, Environment.ProcessorCount, "--jobs", out jobCount, out error)) return false;
        jobCount = Math.Min(jobCount, MaxJobs);
        if (levelCount < 1)
        {
            error = "the build has no levels.";
            return false;
        }
        if (levels == null)
        {
            chosen = Enumerable.Range(1, levelCount).ToList();
            return true;
        }
        var list = new List<int>();
        foreach (var part in levels.Split(',', StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-', StringSplitOptions.TrimEntries);
            if (ends.Length is < 1 or > 2 || !ends.All(e => int.TryParse(e, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
            {
                error = $"--levels: '{part}' is not a level number or a range like 1-30.";
                return false;
            }
            int from = int.Parse(ends[0], CultureInfo.InvariantCulture), to = int.Parse(ends[^1], CultureInfo.InvariantCulture);
            if (from > to)
            {
                error = $"--levels: the range '{part}' runs backwards.";
                return false;
            }
            foreach (int l in new[] { from, to })
            {
                if (l >= 1 && l <= levelCount) continue;
                error = $"--levels: there is no level {l}; the build has levels 1-{levelCount}.";
                return false;
            }
            for (int l = from; l <= to; l++)
                if (!list.Contains(l)) list.Add(l);
        }
        list.Sort();
        chosen = list;
        return true;
    }

    /// <summary>
    /// Reads the <c>--player</c> values (each one model or a comma-separated list); none gives
    /// <see cref="DefaultPlayers"/>. A model named twice is measured once. On failure <paramref name="error"/> says why in one line.
    /// </summary>
    public static bool TryParsePlayers(IReadOnlyList<string>? texts, out IReadOnlyList<PlayerModel> players, out string? error)
    {
        players = DefaultPlayers;
        error = null;
        if (texts == null || texts.Count == 0) return true;
        var list = new List<PlayerModel>();
        foreach (var text in texts)
            foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
            {
                if (!PlayerModel.TryParse(part, out var model, out var why))
                {
                    error = "--player: " + why;
                    return false;
                }
                if (!list.Contains(model)) list.Add(model);
            }
        players = list;
        return true;
    }

    /// <summary>
    /// Plays the matches of <paramref name="settings"/> for each player (with the runner <paramref name="runnerFor"/>
    /// gives for it, by default child processes of this executable), prints the tables and writes the files asked for.
    /// </summary>
    public static int Run(Settings settings, Func<PlayerModel, IMatchRunner>? runnerFor = null)
    {
        var work = Path.Combine(Path.GetTempPath(), $"cannonclash-balance-{Environment.ProcessId}");
        var runners = new List<IMatchRunner>();
        foreach (var p in settings.Players)
        {
            var runner = runnerFor?.Invoke(p) ?? (settings.Processes
                ? ProcessMatchRunner.ForGameBesideTools(settings.ContentDirectory, Path.Combine(work, p.ToString().Replace(':', '-')), ["--player", p.ToString()])
                : new EngineMatchRunner(settings.ContentDirectory, Path.Combine(work, p.ToString().Replace(':', '-')), p));
            if (runner == null)
            {
                Console.Error.WriteLine($"balance: --processes needs the game's executable beside the tools, in {AppContext.BaseDirectory}.");
                return 1;
            }
            runners.Add(runner);
        }
        var clock = Stopwatch.StartNew();
        int total = settings.Levels.Count;
        var tables = new List<(string, BalanceTable)>();
        int played = 0;
        // Ctrl+C or SIGTERM stops the whole run (a match cut short is no result), and no table is written.
        using var stop = new CancellationTokenSource();
        using var signals = StopSignals.Register(stop);
        try
        {
            var results = BalanceRun.RunAsync(settings.Levels, settings.Seeds, settings.Jobs, runners, (p, levels, done) =>
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"balance: {settings.Players[p]}: {levels}/{total} levels, {done} matches, {done / Math.Max(clock.Elapsed.TotalSeconds, 1e-3):0.0} matches/s")), stop.Token).GetAwaiter().GetResult();
            for (int i = 0; i < settings.Players.Count; i++)
            {
                played += results[i].Count;
                tables.Add((settings.Players[i].ToString(), BalanceTable.From(results[i])));
            }
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine($"balance: {ex.Message}");
            return 1;
        }
        catch (OperationCanceledException)
        {
            Console.Error.WriteLine("balance: stopped before every match was played; no table was written.");
            return 1;
        }
        finally
        {
            if (Directory.Exists(work)) Directory.Delete(work, true);
        }
        var comparison = new BalanceComparison(tables);
        Console.Write(comparison.ToText());
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balance: {played} matches in {clock.Elapsed.TotalSeconds:0.0} s ({played / Math.Max(clock.Elapsed.TotalSeconds, 1e-3):0.0} matches/s) with {settings.Jobs} at a time {(settings.Processes ? "in child processes" : "on threads")}"));
        try
        {
            if (settings.Out != null) WriteFile(settings.Out, comparison.ToJson());
            if (settings.Plot != null)
            {
                CreateFolderOf(settings.Plot);
                BalancePlot.Save(comparison, settings.Plot);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The tables above are printed already; only the file is missing.
            Console.Error.WriteLine($"balance: cannot write the results ({ex.Message.TrimEnd('.')}).");
            return 1;
        }
        return 0;
    }

    private static void WriteFile(string path, string text)
    {
        CreateFolderOf(path);
        File.WriteAllText(path, text);
    }

    private static void CreateFolderOf(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
    }

    private static bool TryPositive(string? text, int fallback, string name, out int value, out string? error)
    {
        error = null;
        value = fallback;
        if (text == null) return true;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0) return true;
        error = $"{name} must be a positive whole number, not '{text}'.";
        return false;
    }

    private static Option<string?> Text(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.ZeroOrOne };

    private static int Usage(string message)
    {
        Console.Error.WriteLine($"balance: {message} (see: balance --help)");
        return UsageError;
    }
}
