/*
 * Plays simulated matches frame by frame to check the war phase from the grounds turning, through
 * the wall dropping, to the logged result. Each test starts a MatchRig from ThreeGrounds; the
 * tests of the ending go through EndAfter, which plays on into the fight, empties grounds and
 * reports when Noticed first holds. GameController.canRunForWar marks the start of the fight, so
 * balls are removed only after it is set. Frame numbers check order, and seconds check durations.
 */
using System.Numerics;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.War;

/// <summary>The war phase from readiness to the result: its order, its timings and its end test.</summary>
public class WarPhaseTests
{
    /// <summary>
    /// Grounds 0 and 1 are the player's and ground 2 is the enemy's. The tests rely on these
    /// indices: Wipe(2) brings a win, Wipe(0) with Wipe(1) a loss.
    /// </summary>
    private static GroundSetup[] ThreeGrounds() =>
    [
        new(true, new Vector3(-6, 0, 0), GroundSetup.Row(3, new Vector3(-7, 0, 0))),
        new(true, new Vector3(-6, 0, 8), GroundSetup.Row(2, new Vector3(-7, 0, 8))),
        new(false, new Vector3(6, 0, 4), GroundSetup.Row(3, new Vector3(5, 0, 4))),
    ];

    /// <summary>
    /// The first ball stands for its whole ground, and only a weight of exactly 100 counts as
    /// turned. The count test comes first because an empty ground has no ball to index.
    /// </summary>
    private static bool Converted(Ground g) =>
        g.Balls.Count > 0 && MatchRig.Body(g.Balls[0]).GetComponent<SkinnedMeshRenderer>()!.GetBlendShapeWeight(0) == 100;

    /// <summary>Whether the end has been noticed: the soldiers left dance, and a win shows the victory effect.</summary>
    private static bool Noticed(MatchRig rig) =>
        rig.Victory!.SceneObject.ActiveSelf
        || Enumerable.Range(0, rig.Grounds.Count).SelectMany(rig.AllBalls).Any(b => MatchRig.AnimatorOf(b).TriggerCount("dance") > 0);

    /// <summary>
    /// Steps one frame at a time and notes the first frame of each event, with -1 for not yet seen,
    /// then compares the notes after the loop.
    /// </summary>
    [Fact]
    public void GroundsTurnOnePerFrameAfterReadinessThenTheWallDropsAndTheSoldiersMayRun()
    {
        var rig = MatchRig.Start(ThreeGrounds());
        var tweens = rig.Host.Engine.Tweens;
        var wall = rig.Wall!.Transform;
        int ready = -1, wallFrame = -1, runFrame = -1;
        float wallTime = 0, runTime = 0, wallYAtLastTurn = float.NaN;
        var turned = new[] { -1, -1, -1 };

        for (int n = 0; n < 400 && runFrame < 0; n++)
        {
            rig.Host.Step();
            int frame = rig.Host.Frames;
            if (ready < 0 && rig.Grounds.All(g => g.isCloneAnimationEnded)) ready = frame;
            for (int i = 0; i < 3; i++)
                if (turned[i] < 0 && Converted(rig.Grounds[i])) turned[i] = frame;
            // Read in the very frame that turns the last ground. If that never happens, the value
            // stays NaN and fails the comparison with 1 below.
            if (turned[2] == frame) wallYAtLastTurn = wall.LocalPosition.Y;
            if (wallFrame < 0 && tweens.IsTweening(wall)) (wallFrame, wallTime) = (frame, rig.Now);
            if (runFrame < 0 && GameController.canRunForWar) (runFrame, runTime) = (frame, rig.Now);
        }

        Assert.True(rig.Controller.warTurn);
        // At 30 frames a second 3 s is about 90 frames, so a bound of 80 leaves some slack.
        Assert.True(ready > 80, "the grounds were ready before holding their balls for 3 s");
        // One ground a frame, in index order: ready in frame 95 means turned in 96, 97 and 98.
        Assert.Equal(new[] { ready + 1, ready + 2, ready + 3 }, turned);
        Assert.Equal(1f, wallYAtLastTurn);
        Assert.True(wallFrame > turned[2], "the wall started before the last conversion");
        // The drop takes 0.75 s, but the flag is read only between frames, so it may be seen up to
        // one frame late; 1e-4 absorbs float rounding.
        Assert.InRange(runTime - wallTime, 0.75f - 1e-4f, 0.75f + MatchRig.Frame + 1e-4f);
        Assert.Equal(-2f, wall.LocalPosition.Y, 4);
    }

    [Fact]
    public void TheWallDropFollowsThePhysicsStepNotTheFrame()
    {
        var rig = MatchRig.Start(ThreeGrounds());
        var wall = rig.Wall!.Transform;
        rig.RunUntil(() => rig.Host.Engine.Tweens.IsTweening(wall), 400, "the wall drop");
        rig.Host.Engine.Time.TimeScale = 0; // no scaled time: no physics steps, however many frames pass
        rig.Host.Run(10);
        // The tween exists already, yet the wall is still at its starting height, as only physics
        // steps move it.
        Assert.Equal(1f, wall.LocalPosition.Y);
        rig.Host.Engine.Time.TimeScale = 1;
        // 0.8 s covers the 0.75 s drop with a little to spare.
        rig.Host.RunSeconds(0.8);
        Assert.Equal(-2f, wall.LocalPosition.Y, 4);
    }

    /// <summary>
    /// Takes the enemy's last ball away <paramref name="extraFrames"/> frames into the fight and returns the frame
    /// in which the first frame after the removal ran, and the frame in which the end was noticed (soldiers dance).
    /// </summary>
    private static (int FirstAfter, int Noticed, MatchRig Rig) EndAfter(int extraFrames, Action<MatchRig> ending)
    {
        var rig = MatchRig.Start(ThreeGrounds());
        rig.RunUntil(() => GameController.canRunForWar, 400, "the wall to drop");
        rig.Host.RunSeconds(1.2);
        rig.Host.Run(extraFrames);
        Assert.False(Noticed(rig));
        // The grounds are emptied between two frames, so the next frame is the first that can see
        // it.
        ending(rig);
        int firstAfter = rig.Host.Frames + 1;
        rig.RunUntil(() => Noticed(rig), 10, "the end of the fight to be noticed");
        return (firstAfter, rig.Host.Frames, rig);
    }

    [Fact]
    public void TheEndTestRunsEverySecondFrame()
    {
        var noticed = new List<int>();
        var removed = new List<int>();
        for (int k = 0; k < 4; k++)
        {
            var (firstAfter, frame, _) = EndAfter(k, r => r.Wipe(2));
            // A delay of 0 means the test ran in the first frame after the removal, 1 that it
            // skipped that frame.
            Assert.InRange(frame - firstAfter, 0, 1);
            removed.Add(firstAfter);
            noticed.Add(frame);
        }
        // The same match each time (same seed), the enemy gone one frame later each time: a test every frame would
        // notice in four consecutive frames; a test every second frame notices only on frames of one parity.
        Assert.Equal(Enumerable.Range(removed[0], 4), removed);
        // For example, removals seen from frames 131, 132, 133 and 134 are noticed in 131, 133,
        // 133 and 135: all odd.
        Assert.Single(noticed.Select(f => f % 2).Distinct());
    }

    [Fact]
    public void AWinShowsTheVictoryEffectDeclares1_5SLaterAndStopsTheEffect0_5SAfter()
    {
        var (_, noticed, rig) = EndAfter(0, r => r.Wipe(2));
        var victory = rig.Victory!;
        Assert.True(victory.SceneObject.ActiveSelf);
        Assert.True(victory.IsEmitting);
        Assert.All(rig.Grounds[0].Balls.Concat(rig.Grounds[1].Balls), b => Assert.Equal(1, MatchRig.AnimatorOf(b).TriggerCount("dance")));

        rig.RunUntil(() => rig.ResultLogged, 100, "the result");
        var line = rig.Host.Log.Entries.Single(e => e.Message.StartsWith("Game Ended : ", StringComparison.Ordinal));
        Assert.Equal("Game Ended : True", line.Message);
        // 1.5 s is 45 frames at 30 a second; the extra frame allows for rounding.
        Assert.InRange(line.Frame - noticed, 45, 46);
        Assert.True(victory.IsEmitting);

        // The two checks, 0.45 s and 0.55 s after the result, bracket the 0.5 s stop.
        rig.Host.RunSeconds(0.45);
        Assert.True(victory.IsEmitting);
        rig.Host.RunSeconds(0.1);
        Assert.False(victory.IsEmitting);
    }

    [Fact]
    public void ALossIsDeclaredFalseAndNeverShowsTheVictoryEffect()
    {
        var (_, _, rig) = EndAfter(0, r =>
        {
            r.Wipe(0);
            r.Wipe(1);
        });
        rig.RunUntil(() => rig.ResultLogged, 100, "the result");
        // Runs on past the result so that a late victory effect would be caught too.
        rig.Host.RunSeconds(1);
        Assert.Contains("Game Ended : False", rig.LogLines);
        Assert.False(rig.Victory!.SceneObject.ActiveSelf);
        Assert.Equal(1, MatchRig.AnimatorOf(rig.Grounds[2].Balls[0]).TriggerCount("dance"));
    }

    /// <summary>
    /// With no ball left on either side when the end test next runs, the empty enemy side decides.
    /// </summary>
    [Fact]
    public void BothSidesEmptiedBetweenTwoTestsIsAWin()
    {
        var (_, _, rig) = EndAfter(0, r =>
        {
            r.Wipe(0);
            r.Wipe(1);
            r.Wipe(2);
        });
        rig.RunUntil(() => rig.ResultLogged, 100, "the result");
        Assert.Contains("Game Ended : True", rig.LogLines);
    }

    [Fact]
    public void TheWarPhaseStopsWhenTheControllerGoes()
    {
        var rig = MatchRig.Start(ThreeGrounds());
        rig.RunUntil(() => GameController.canRunForWar, 400, "the wall to drop");
        // Counted while the war routine still waits for the fight to end, so that exactly one
        // routine should vanish with the controller.
        int routines = rig.Host.Engine.Routines.Count;
        Component.Destroy(rig.Controller);
        rig.Host.Step();
        Assert.Equal(routines - 1, rig.Host.Engine.Routines.Count);
        rig.Wipe(2);
        // Longer than the 1.5 s between noticing the end and the result, so a routine still alive
        // would have logged it by now.
        rig.Host.RunSeconds(3);
        Assert.False(rig.ResultLogged);
    }
}
