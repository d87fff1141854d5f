using CannonClash.Desktop;
using CannonClash.Game.Bot;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.EndToEnd;

/// <summary>
/// F pressed at any moment of the turn phase (a ball in the air, a crowd filling, the enemy's marker gliding): the
/// match always ends in time with a result, and never better than the same seed played on to the end.
/// </summary>
public class ForcedWarTests
{
    private const int Frames60s = 30 * 60;
    private static readonly PlayerModel Greedy = new(PlayerKind.Greedy);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void FAtEveryTenthTurnFrameEndsWithinAMinuteAndNeverBeatsPlayingOn(int level)
    {
        for (int seed = 1; seed <= 3; seed++)
        {
            var (played, turnFrames) = Play(level, seed, forceAt: null);
            Assert.True(turnFrames > 20, $"level {level + 1}, seed {seed}: the turn phase lasted only {turnFrames} frames");
            for (int k = 10; k < turnFrames; k += 10)
            {
                var (forced, forcedTurn) = Play(level, seed, forceAt: k);
                Assert.Equal(k, forcedTurn);
                Assert.True(forced.Stars <= played.Stars,
                    $"level {level + 1}, seed {seed}: F at turn frame {k} gave {forced.Result} with {forced.Stars} stars, playing on {played.Stars}");
            }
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
