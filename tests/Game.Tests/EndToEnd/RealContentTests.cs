/*
 * Plays the shipped levels through RealContentRun and checks the first start, the claiming of
 * grounds, results and progress, and repeatability. The clock is stepped by hand, so the waits are
 * limits in frames and not in seconds. Match results are picked out of the log by ResultSink,
 * while the repeatability tests compare digests, which hold the position of each body bit for bit.
 */
using CannonClash.Game.Tests.Services;
using ZunoGames;

namespace CannonClash.Game.Tests.EndToEnd;

/// <summary>The shipped levels played headless from start-up, as a player (the bot) would play them.</summary>
[RunsLong]
public sealed class RealContentTests : GameStateTest
{
    [Fact]
    public void AFirstRunLoadsTheFirstLevelShows01AndReportsItsStart()
    {
        // No level is passed, so the run stores no progress before the game starts.
        using var run = new RealContentRun(seed: 3, autoplay: false);
        Assert.True(run.Host.RunUntil(() => GameController.sharedInstance != null && run.Analytics.Events.Count > 0, 30));
        run.Host.Run(2);

        Assert.Equal(1, run.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal("01", UIController.instance!.levelCounterText!.Value);
        var start = Assert.Single(run.Analytics.Events);
        Assert.Equal("01", start.Name);
        Assert.Equal("start", start.Status);
    }

    [Fact]
    public void TheBotClaimsEveryGroundOfTheFirstLevelAndEachFillsToItsCount()
    {
        using var run = new RealContentRun(seed: 11, level: 0);
        // Both conditions are needed: the ball counts checked below are final only once the
        // grounds have finished cloning.
        var ready = () => GameController.sharedInstance is { warTurn: true } gc && gc.Grounds.All(g => g.isCloneAnimationEnded);
        Assert.True(run.Host.RunUntil(ready, 3000), "the turn phase of level 1 did not end within 3000 frames");

        var grounds = GameController.sharedInstance!.Grounds;
        Assert.NotEmpty(grounds);
        Assert.All(grounds, g =>
        {
            Assert.False(g.isEmpty, $"{g.SceneObject.Name} is still unclaimed");
            // The count may be fractional and is rounded up, so 7.2 asks for 8 balls.
            Assert.Equal((int)MathF.Ceiling(g.alan), g.Balls.Count);
        });
        Assert.True(ShotStats.PlayerFired > 0 && ShotStats.EnemyFired > 0);
    }

    [Fact]
    public void MatchesEndWithAResultAndProgressFollowsTheWins()
    {
        using var run = new RealContentRun(seed: 5, level: 0);
        var ends = new List<bool>();
        run.Engine.Log.AddSink(new ResultSink(ends));
        Assert.True(run.Host.RunUntil(() => ends.Count >= 2, 6000), "two matches did not finish within 6000 frames");
        run.Host.Run(5);

        // One win and one loss, for example, must give LevelShow 2, one "complete" and one "fail".
        // Starts may outnumber the ends, because the next match can begin within the extra frames.
        int wins = ends.Count(w => w);
        Assert.Equal(1 + wins, Data.LevelShow);
        var events = run.Analytics.Events;
        Assert.Equal(wins, events.Count(e => e.Status == "complete"));
        Assert.Equal(ends.Count - wins, events.Count(e => e.Status == "fail"));
        Assert.True(events.Count(e => e.Status == "start") >= ends.Count);
    }

    [Fact]
    public void TheSameSeedAndInputGiveTheSameMatch()
    {
        string first, second;
        using (var run = new RealContentRun(seed: 21, level: 0))
        {
            run.Host.Run(900);
            first = run.Digest();
        }
        using (var run = new RealContentRun(seed: 21, level: 0))
        {
            run.Host.Run(900);
            second = run.Digest();
        }
        Assert.Equal(first, second);
        // Makes sure that the equal digests list balls, since two runs in which nothing was
        // launched would match as well.
        Assert.Contains("Ball", first, StringComparison.Ordinal);
    }

    [Fact]
    public void TwoEnginesSteppedInTurnPlayTheirMatchesAsEachWouldAlone()
    {
        // Each engine keeps its own match, pools, counters and gates: frames of one between frames of the other
        // change nothing in either.
        const int Frames = 1500;
        string Alone(int seed, int level)
        {
            using var run = new RealContentRun(seed, level: level);
            run.Host.Run(Frames);
            return run.Digest();
        }
        string a = Alone(21, 0), b = Alone(22, 3);

        using var first = new RealContentRun(21, level: 0);
        using var second = new RealContentRun(22, level: 3);
        for (int i = 0; i < Frames; i++)
        {
            first.Host.Run(1);
            second.Host.Run(1);
        }
        Assert.Equal(a, first.Digest());
        Assert.Equal(b, second.Digest());
        // Different seeds and levels must give different digests, and shots must have been
        // counted, or the two equalities above would prove little.
        Assert.NotEqual(a, b);
        Assert.DoesNotContain("shots 0 0 0 0", a, StringComparison.Ordinal);
    }

    private sealed class ResultSink(List<bool> ends) : CannonClash.Platform.ILogSink
    {
        public void Write(in CannonClash.Platform.LogEntry entry)
        {
            // The end of the message decides: "True" is a win, anything else a loss. Messages
            // without the prefix are ignored.
            if (entry.Message.StartsWith("Game Ended : ", StringComparison.Ordinal)) ends.Add(entry.Message.EndsWith("True", StringComparison.Ordinal));
        }
    }
}
