using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Desktop;

/// <summary>One finished match of a run: its level, result, stars, length (frames and scaled seconds) and each side's shots fired and grounds claimed.</summary>
public sealed record MatchRecord(int Level, int LevelShow, string Result, int Stars, int Frames)
{
    /// <summary>Game time the match lasted, in scaled seconds.</summary>
    public double Seconds { get; init; }

    /// <summary>Shots fired and grounds claimed by the player's cannon in this match.</summary>
    public (int Fired, int Claimed) PlayerShots { get; init; }

    /// <summary>Shots fired and grounds claimed by the enemy's cannon in this match.</summary>
    public (int Fired, int Claimed) EnemyShots { get; init; }
}

/// <summary>
/// Watches the log for the game's end-of-match line and records each finished match with its level, result and
/// stars, for the run report.
/// </summary>
public sealed class MatchRecorder : ILogSink
{
    private const string EndLine = "Game Ended : ";
    private readonly Engine _engine;
    private readonly List<MatchRecord> _matches = new();
    private int _matchStartFrame;
    private double _matchStartTime;
    private (int, int, int, int) _shotsAtStart;
    private GameController? _controller;

    /// <summary>Records the matches of <paramref name="engine"/>.</summary>
    public MatchRecorder(Engine engine)
    {
        _engine = engine;
        engine.Log.AddSink(this);
        engine.FrameEnded += OnFrameEnded;
    }

    /// <summary>The matches finished so far.</summary>
    public IReadOnlyList<MatchRecord> Matches => _matches;

    /// <summary>Frames since the current match (the level scene now running) began.</summary>
    public int CurrentMatchFrames => _engine.Time.FrameCount - _matchStartFrame;

    /// <summary>Result of the current match: "win", "lose" or null while it is running.</summary>
    public string? CurrentResult { get; private set; }

    private void OnFrameEnded(Engine engine)
    {
        var gc = GameController.sharedInstance;
        if (gc == _controller) return;
        _controller = gc;
        _matchStartFrame = engine.Time.FrameCount;
        _matchStartTime = engine.Time.TimeSinceStart;
        _shotsAtStart = (ShotStats.PlayerFired, ShotStats.PlayerClaimed, ShotStats.EnemyFired, ShotStats.EnemyClaimed);
        CurrentResult = null;
    }

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        if (!entry.Message.StartsWith(EndLine, StringComparison.Ordinal)) return;
        bool win = entry.Message.AsSpan(EndLine.Length).SequenceEqual("True");
        var gc = GameController.sharedInstance;
        int left = gc?.PlayerBallCount(true) ?? 0;
        int stars = !win ? 0 : left >= 10 ? 3 : left >= 5 ? 2 : 1;
        CurrentResult = win ? "win" : "lose";
        var (pf, pc, ef, ec) = _shotsAtStart;
        _matches.Add(new MatchRecord(Data.Level, Data.LevelShow, CurrentResult, stars, _engine.Time.FrameCount - _matchStartFrame)
        {
            Seconds = _engine.Time.TimeSinceStart - _matchStartTime,
            PlayerShots = (ShotStats.PlayerFired - pf, ShotStats.PlayerClaimed - pc),
            EnemyShots = (ShotStats.EnemyFired - ef, ShotStats.EnemyClaimed - ec),
        });
    }
}
