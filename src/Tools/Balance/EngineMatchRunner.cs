using CannonClash.Desktop;
using CannonClash.Platform;

namespace CannonClash.Tools.Balance;

/// <summary>
/// Plays each match in this process, on a thread of its own with an engine of its own: the game's run state lives in
/// each engine, so matches side by side share nothing. A match runs exactly as the game's headless run with the bot
/// (<c>--headless --autoplay --level L-1 --seed S --matches 1</c>, a scratch data folder), through the same start-up,
/// frame for frame; only what a process shared by many matches needs is set apart (<see cref="SideBySide"/>).
/// </summary>
public sealed class EngineMatchRunner : IMatchRunner
{
    private readonly string _contentDirectory;
    private readonly string _workDirectory;
    private readonly CannonClash.Game.Bot.PlayerModel? _player;
    private readonly CheckedContent _checked;

    /// <summary>
    /// A runner on <paramref name="contentDirectory"/> with a scratch folder per match under
    /// <paramref name="workDirectory"/>, the bot playing as <paramref name="player"/> (the shipped bot when null).
    /// </summary>
    public EngineMatchRunner(string contentDirectory, string workDirectory, CannonClash.Game.Bot.PlayerModel? player = null)
    {
        _contentDirectory = contentDirectory;
        _workDirectory = workDirectory;
        _player = player;
        _checked = new CheckedContent(contentDirectory);
    }

    /// <inheritdoc />
    public Task<BalanceMatch> RunAsync(int level, int seed, CancellationToken cancel) =>
        Task.Factory.StartNew(() => Play(level, seed, cancel), cancel, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private BalanceMatch Play(int level, int seed, CancellationToken cancel)
    {
        var dir = Path.Combine(_workDirectory, $"level{level}-seed{seed}");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        _checked.RememberIn(Path.Combine(dir, "data"));
        var options = new RunOptions
        {
            ContentDirectory = _contentDirectory,
            DataDirectory = Path.Combine(dir, "data"),
            Level = level - 1,
            Headless = true,
            AutoPlay = true,
            Player = _player,
            Seed = seed,
            Matches = 1,
            Frames = ProcessMatchRunner.FrameCap,
            LogToConsole = false,
        };
        BalanceMatch match;
        using (var run = new GameStartup(options))
        {
            if (run.Prepare() is int refused)
                throw new InvalidOperationException($"Level {level}, seed {seed}: the match could not start (exit code {refused}).");
            SideBySide(run.Engine);
            using var stop = cancel.Register(run.Stop.Cancel);
            int code = run.Play();
            cancel.ThrowIfCancellationRequested();
            // Ctrl+C or SIGTERM stopped the match itself: it did not end, and it must not count as unfinished.
            if (run.Stop.IsCancellationRequested) throw new OperationCanceledException($"Level {level}, seed {seed}: the match was stopped.");
            if (code != 0) throw new InvalidOperationException($"Level {level}, seed {seed}: the match ended with code {code}.");
            var state = GameState.Of(run.Engine);
            var grounds = state.Match is { IsDestroyed: false } gc ? gc.Grounds : [];
            int fill = 0;
            foreach (var g in grounds) fill += (int)g.alan;
            match = run.Recorder.Matches is [var first, ..]
                ? BalanceMatch.Ended(level, seed, grounds.Count, fill, first.Result == "win", first.Stars, first.Seconds, first.PlayerShots, first.EnemyShots.Fired)
                : BalanceMatch.Unfinished(level, seed, grounds.Count, fill, (state.PlayerFired, state.PlayerClaimed), state.EnemyFired);
        }
        Directory.Delete(dir, true);
        return match;
    }

    /// <summary>
    /// What a match on one of many threads of one process does differently from the game alone in its process, none
    /// of which changes a frame of play: no blocking collection after a level load (the game keeps its lone process at
    /// one level's size with it, but here each one would stop every other match's thread for a collection of the whole
    /// shared heap; the collector's own collections keep the heap in bounds), and no physics worker threads (the
    /// library keeps one pool of them per process, made for one world stepping at a time, and its results are
    /// bit-identical with or without them).
    /// </summary>
    private static void SideBySide(Engine engine)
    {
        engine.Scenes.CollectAfterLoad = false;
        if (PhysicsWorld.Of(engine) is { } physics)
        {
            physics.MultiThreaded = false;
            physics.MultiThreadedFrom = int.MaxValue;
        }
    }
}
