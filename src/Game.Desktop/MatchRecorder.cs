using CannonClash.Platform;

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

    /// <summary>The record of a match the game declared ended.</summary>
    public static MatchRecord From(MatchResult r) => new(r.Level, r.LevelShow, r.ResultText, r.Stars, r.Frames)
    {
        Seconds = r.Seconds,
        PlayerShots = (r.PlayerShots.Fired, r.PlayerShots.Claimed),
        EnemyShots = (r.EnemyShots.Fired, r.EnemyShots.Claimed),
    };
}

/// <summary>
/// Listens to the game's end-of-match event (<see cref="GameState.MatchEnded"/>) and keeps each finished match, and
/// follows the match now running, for the run report.
/// </summary>
public sealed class MatchRecorder
{
    private readonly Engine _engine;
    private readonly List<MatchRecord> _matches = new();
    private int _matchStartFrame;
    private GameController? _controller;

    /// <summary>Records the matches of <paramref name="engine"/>.</summary>
    public MatchRecorder(Engine engine)
    {
        _engine = engine;
        GameState.Of(engine).MatchEnded += OnMatchEnded;
        engine.FrameEnded += OnFrameEnded;
    }

    /// <summary>Raised after each finished match has been recorded.</summary>
    public event Action<MatchRecord>? Recorded;

    /// <summary>The matches finished so far.</summary>
    public IReadOnlyList<MatchRecord> Matches => _matches;

    /// <summary>Frames since the current match (the level scene now running) began.</summary>
    public int CurrentMatchFrames => _engine.Time.FrameCount - _matchStartFrame;

    /// <summary>Result of the current match: "win", "lose" or null while it is running.</summary>
    public string? CurrentResult { get; private set; }

    private void OnFrameEnded(Engine engine)
    {
        var gc = GameState.Of(engine).Match;
        if (gc == _controller) return;
        _controller = gc;
        _matchStartFrame = engine.Time.FrameCount;
        CurrentResult = null;
    }

    private void OnMatchEnded(MatchResult result)
    {
        var record = MatchRecord.From(result);
        CurrentResult = record.Result;
        _matches.Add(record);
        Recorded?.Invoke(record);
    }
}
