using System.Diagnostics;
using CannonClash.Desktop;

namespace CannonClash.Tools.Balance;

/// <summary>Plays one balance match and says what it gave.</summary>
public interface IMatchRunner
{
    /// <summary>Plays level <paramref name="level"/> (1 = the first) with <paramref name="seed"/>.</summary>
    Task<BalanceMatch> RunAsync(int level, int seed, CancellationToken cancel);
}

/// <summary>Plays the chosen levels once per seed, a given number of matches at a time, and gathers the matches.</summary>
public static class BalanceRun
{
    /// <summary>
    /// Runs every level of <paramref name="levels"/> with seeds 1 to <paramref name="seeds"/>, <paramref name="jobs"/>
    /// at a time, level by level in order; <paramref name="levelDone"/> hears of each level whose matches have all
    /// ended (levels done so far, matches done so far). The matches come back sorted by level and seed.
    /// </summary>
    public static async Task<IReadOnlyList<BalanceMatch>> RunAsync(
        IReadOnlyList<int> levels, int seeds, int jobs, IMatchRunner runner, Action<int, int>? levelDone = null, CancellationToken cancel = default) =>
        (await RunAsync(levels, seeds, jobs, [runner], levelDone == null ? null : (_, l, m) => levelDone(l, m), cancel).ConfigureAwait(false))[0];

    /// <summary>
    /// The same for each of <paramref name="runners"/> (one player model each), all in one pool of
    /// <paramref name="jobs"/> matches at a time, runner by runner and level by level in order, so that no runner's
    /// first matches wait for the last few of the one before while most cores idle. <paramref name="levelDone"/> hears
    /// (runner index, that runner's levels done so far, matches done so far in all). Per runner, its matches sorted by
    /// level and seed.
    /// </summary>
    public static async Task<IReadOnlyList<IReadOnlyList<BalanceMatch>>> RunAsync(
        IReadOnlyList<int> levels, int seeds, int jobs, IReadOnlyList<IMatchRunner> runners, Action<int, int, int>? levelDone = null, CancellationToken cancel = default)
    {
        var work = Enumerable.Range(0, runners.Count)
            .SelectMany(r => levels.SelectMany(l => Enumerable.Range(1, seeds).Select(s => (Runner: r, Level: l, Seed: s))))
            .ToList();
        var results = new BalanceMatch[work.Count];
        var left = Enumerable.Range(0, runners.Count)
            .Select(_ => levels.Distinct().ToDictionary(l => l, l => seeds * levels.Count(x => x == l)))
            .ToList();
        var levelsDone = new int[runners.Count];
        int matchesDone = 0;
        var gate = new object();
        await Parallel.ForEachAsync(Enumerable.Range(0, work.Count),
            new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs), CancellationToken = cancel },
            async (i, token) =>
            {
                var (r, level, seed) = work[i];
                results[i] = await runners[r].RunAsync(level, seed, token).ConfigureAwait(false);
                lock (gate)
                {
                    matchesDone++;
                    if (--left[r][level] == 0)
                    {
                        levelsDone[r]++;
                        levelDone?.Invoke(r, levelsDone[r], matchesDone);
                    }
                }
            }).ConfigureAwait(false);
        int each = work.Count / Math.Max(1, runners.Count);
        return Enumerable.Range(0, runners.Count)
            .Select(r => (IReadOnlyList<BalanceMatch>)results.Skip(r * each).Take(each).OrderBy(m => m.Level).ThenBy(m => m.Seed).ToList())
            .ToList();
    }
}

/// <summary>
/// Plays each match in a child process of the game's executable, headless with the bot, and reads its run report.
/// Slower than <see cref="EngineMatchRunner"/> (a runtime start and a content load per match); kept to compare with it.
/// </summary>
public sealed class ProcessMatchRunner : IMatchRunner
{
    /// <summary>Longest match in frames before a child gives up (120 s of game time at 30 frames a second, past the 90 s a match may take).</summary>
    public const int FrameCap = 3600;

    private readonly string _executable;
    private readonly IReadOnlyList<string> _leadArguments;
    private readonly string _contentDirectory;
    private readonly string _workDirectory;
    private readonly IReadOnlyList<string> _extraArguments;
    private readonly CheckedContent _checked;

    /// <summary>
    /// A runner that starts <paramref name="executable"/> with <paramref name="leadArguments"/> first (for example
    /// the game's assembly when the executable is the runtime host) and <paramref name="extraArguments"/> last,
    /// on <paramref name="contentDirectory"/>, with a scratch folder per match under <paramref name="workDirectory"/>.
    /// </summary>
    public ProcessMatchRunner(string executable, IReadOnlyList<string> leadArguments, string contentDirectory, string workDirectory, IReadOnlyList<string>? extraArguments = null)
    {
        _executable = executable;
        _leadArguments = leadArguments;
        _contentDirectory = contentDirectory;
        _workDirectory = workDirectory;
        _extraArguments = extraArguments ?? [];
        _checked = new CheckedContent(contentDirectory);
    }

    /// <summary>
    /// A runner on the game beside the tools: the game's executable in the tools' folder, or its assembly run by the
    /// runtime host when the tools run under it (a development build). Null when neither is there.
    /// </summary>
    public static ProcessMatchRunner? ForGameBesideTools(string contentDirectory, string workDirectory, IReadOnlyList<string>? extraArguments = null)
    {
        var path = Environment.ProcessPath;
        var beside = AppContext.BaseDirectory;
        var game = typeof(GameApp).Assembly.GetName().Name!;
        if (path != null && Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            var assembly = Path.Combine(beside, game + ".dll");
            return File.Exists(assembly) ? new ProcessMatchRunner(path, [assembly], contentDirectory, workDirectory, extraArguments) : null;
        }
        var executable = Path.Combine(beside, OperatingSystem.IsWindows() ? game + ".exe" : game);
        return File.Exists(executable) ? new ProcessMatchRunner(executable, [], contentDirectory, workDirectory, extraArguments) : null;
    }

    /// <inheritdoc />
    public async Task<BalanceMatch> RunAsync(int level, int seed, CancellationToken cancel)
    {
        var dir = Path.Combine(_workDirectory, $"level{level}-seed{seed}");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        _checked.RememberIn(Path.Combine(dir, "data"));
        var report = Path.Combine(dir, "report.json");
        var start = new ProcessStartInfo(_executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in _leadArguments) start.ArgumentList.Add(a);
        foreach (var a in new[]
        {
            "--headless", "--autoplay", "--content", _contentDirectory, "--data-dir", Path.Combine(dir, "data"),
            "--level", (level - 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--matches", "1", "--frames", FrameCap.ToString(System.Globalization.CultureInfo.InvariantCulture), "--report", report,
        }) start.ArgumentList.Add(a);
        foreach (var a in _extraArguments) start.ArgumentList.Add(a);

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {_executable}.");
        var output = process.StandardOutput.ReadToEndAsync(cancel);
        var errors = process.StandardError.ReadToEndAsync(cancel);
        try
        {
            await process.WaitForExitAsync(cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            process.Kill(true);
            throw;
        }
        await output.ConfigureAwait(false);
        string err = await errors.ConfigureAwait(false);
        if (process.ExitCode != 0 || !File.Exists(report))
            throw new InvalidOperationException($"Level {level}, seed {seed}: the match process ended with code {process.ExitCode}. {err.Trim()}");
        var match = BalanceMatch.FromReport(level, seed, await File.ReadAllTextAsync(report, cancel).ConfigureAwait(false));
        Directory.Delete(dir, true);
        return match;
    }
}
