using CannonClash.Desktop;
using CannonClash.Game.Bot;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.EndToEnd;

// Each level is a test class of its own, so that the three play side by side (classes run in parallel; cases of one
// class do not); they start among the first, being the longest of the game's tests.
/// <summary>The forced war on level 1 (see <see cref="ForcedWar"/>).</summary>
[RunsLong(3)]
public sealed class ForcedWarLevel1Tests
{
    [Theory]
    [InlineData(0)]
    public void FAtEveryTenthTurnFrameEndsWithinAMinuteAndNeverBeatsPlayingOn(int level) => ForcedWar.Check(level);
}

/// <summary>The forced war on level 2 (see <see cref="ForcedWar"/>).</summary>
[RunsLong(3)]
public sealed class ForcedWarLevel2Tests
{
    [Theory]
    [InlineData(1)]
    public void FAtEveryTenthTurnFrameEndsWithinAMinuteAndNeverBeatsPlayingOn(int level) => ForcedWar.Check(level);
}

/// <summary>The forced war on level 3 (see <see cref="ForcedWar"/>).</summary>
[RunsLong(3)]
public sealed class ForcedWarLevel3Tests
{
    [Theory]
    [InlineData(2)]
    public void FAtEveryTenthTurnFrameEndsWithinAMinuteAndNeverBeatsPlayingOn(int level) => ForcedWar.Check(level);
}

/// <summary>
/// F pressed at any moment of the turn phase (a ball in the air, a crowd filling, the enemy's marker gliding): the
/// match always ends in time with a result, and never better than the same seed played on to the end.
/// </summary>
internal static class ForcedWar
{
    private const int Frames60s = 30 * 60;
    private static readonly int[] Seeds = [1, 2, 3];
    private static readonly PlayerModel Greedy = new(PlayerKind.Greedy);

    /// <summary>
    /// Plays <paramref name="level"/> on with every seed, then once more for every tenth frame of each seed's turn
    /// phase with F pressed before it. Every match has an engine of its own, so they all play side by side on threads:
    /// first the matches played on, then every forced one.
    /// </summary>
    public static void Check(int level)
    {
        // The three levels' classes run at once: together they take about one thread per processor.
        var threads = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 3) };
        var played = new (MatchRecord Match, int TurnFrames)[Seeds.Length];
        Parallel.For(0, Seeds.Length, threads, s => played[s] = Play(level, Seeds[s], forceAt: null));
        for (int s = 0; s < Seeds.Length; s++)
            Assert.True(played[s].TurnFrames > 20, $"level {level + 1}, seed {Seeds[s]}: the turn phase lasted only {played[s].TurnFrames} frames");

        var forcings = Enumerable.Range(0, Seeds.Length)
            .SelectMany(s => Enumerable.Range(1, (played[s].TurnFrames - 1) / 10).Select(i => (Seed: s, At: i * 10)))
            .ToArray();
        var results = new (MatchRecord Match, int TurnFrames)[forcings.Length];
        Parallel.For(0, forcings.Length, threads, n => results[n] = Play(level, Seeds[forcings[n].Seed], forceAt: forcings[n].At));
        for (int n = 0; n < forcings.Length; n++)
        {
            var (s, at) = forcings[n];
            var (forced, forcedTurn) = results[n];
            Assert.Equal(at, forcedTurn);
            Assert.True(forced.Stars <= played[s].Match.Stars,
                $"level {level + 1}, seed {Seeds[s]}: F at turn frame {at} gave {forced.Result} with {forced.Stars} stars, playing on {played[s].Match.Stars}");
        }
    }

    /// <summary>
    /// Plays the level with the greedy bot, F pressed before the given frame of the turn phase (1 = its first);
    /// gives the finished match and the frames the turn phase lasted. Fails when no result comes within 60 s.
    /// </summary>
    private static (MatchRecord Match, int TurnFrames) Play(int level, int seed, int? forceAt)
    {
        using var run = new RealContentRun(seed, level: level, player: Greedy);
        var recorder = new MatchRecorder(run.Engine);
        int turnFrames = 0;
        string? incomplete = null;
        bool checkedForced = forceAt == null;
        run.Engine.FrameEnded += _ =>
        {
            // In the frame F took effect every ground is claimed and holds its whole fill.
            var gc = GameController.sharedInstance;
            if (checkedForced || gc == null || !gc.warTurn) return;
            checkedForced = true;
            foreach (var g in gc.Grounds)
                if (g.isEmpty || g.Balls.Count != (int)MathF.Ceiling(g.alan))
                    incomplete ??= $"{g.SceneObject.Name}: empty {g.isEmpty}, {g.Balls.Count} of {g.alan} balls";
        };
        run.Engine.FrameStarting += _ =>
        {
            var gc = GameController.sharedInstance;
            if (gc == null || gc.IsDestroyed || gc.warTurn) return;
            turnFrames++;
            if (turnFrames == forceAt) run.Host.Input.PressKey(Key.F);
        };
        bool ended = run.Host.RunUntil(() => recorder.Matches.Count > 0, Frames60s + 30);
        Assert.True(ended, $"level {level + 1}, seed {seed}, F at {forceAt}: no result within 60 s");
        Assert.True(incomplete == null, $"level {level + 1}, seed {seed}, F at {forceAt}: {incomplete}");
        var match = recorder.Matches[0];
        Assert.True(match.Seconds <= 60, $"level {level + 1}, seed {seed}, F at {forceAt}: the match took {match.Seconds:0.0} s");
        return (match, turnFrames);
    }
}
