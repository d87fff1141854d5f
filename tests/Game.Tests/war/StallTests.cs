using System.Numerics;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.War;

/// <summary>
/// Grounds that never receive a ball must not hold the match up: a ground with no ball when the war begins counts
/// as ready, is still turned (at once, with nothing to turn), and the match goes on to its result.
/// </summary>
public class StallTests
{
    private const int Limit = 30 * 30; // 30 s of frames

    private static GroundSetup Player(float z) => new(true, new Vector3(-6, 0, z), GroundSetup.Row(2, new Vector3(-7, 0, z)));

    private static GroundSetup Enemy(float z) => new(false, new Vector3(6, 0, z), GroundSetup.Row(2, new Vector3(5, 0, z)));

    [Fact]
    public void KeyFWithAGroundStillUnclaimedGivesItToTheEnemyAndTheWarGoesOnAtOnce()
    {
        var rig = MatchRig.Start([Player(0), new GroundSetup(false, new Vector3(0, 0, 20)) { Claimed = false }, Enemy(8)]);
        rig.Host.Run(5);
        Assert.False(rig.Controller.warTurn);

        rig.Host.Input.PressKey(Key.F);
        rig.Host.Step();
        Assert.True(rig.Controller.warTurn);
        Assert.False(rig.Grounds[1].isEmpty);
        Assert.False(rig.Grounds[1].isPlayer);

        // Every crowd counts as complete: no 3 s readiness wait, only the turning frames and the wall's drop.
        int frames = 0;
        while (!GameController.canRunForWar && frames < Limit)
        {
            rig.Host.Step();
            frames++;
        }
        Assert.InRange(frames * MatchRig.Frame, 0.75f, 0.75f + 6 * MatchRig.Frame);
        Assert.Equal(-2f, rig.Wall!.Transform.LocalPosition.Y, 3);
        rig.Wipe(2);
        rig.RunUntil(() => rig.ResultLogged, Limit, "the result");
        Assert.Contains("Game Ended : True", rig.LogLines);
    }

    [Fact]
    public void AGroundClaimedWithNothingToCloneDoesNotHoldTheWarUp()
    {
        var rig = MatchRig.Start([Player(0), new GroundSetup(true, new Vector3(0, 0, 20)), Enemy(8)]);
        rig.Host.Step();
        Assert.True(rig.Controller.warTurn);
        rig.RunUntil(() => GameController.canRunForWar, Limit, "the wall to drop");
        rig.Wipe(0);
        rig.RunUntil(() => rig.ResultLogged, Limit, "the result");
        Assert.Contains("Game Ended : False", rig.LogLines);
    }

    [Fact]
    public void WithNoBallOnEitherSideTheFightIsOverAtOnceAndThePlayerWins()
    {
        var rig = MatchRig.Start(
            [new GroundSetup(true, new Vector3(-6, 0, 0)), new GroundSetup(false, new Vector3(6, 0, 0))],
            beforeStart: _ => Data.LevelShow = 3);
        rig.RunUntil(() => rig.ResultLogged, Limit, "the result");
        Assert.Contains("Game Ended : True", rig.LogLines);
        Assert.Equal(4, Data.LevelShow);
        // Readiness (none needed), three turning frames, the wall (0.75 s), the hold (1 s), the result (1.5 s).
        Assert.InRange(rig.Now, 3.25f, 3.25f + 10 * MatchRig.Frame);
    }

    [Fact]
    public void ALevelWithoutGroundsGoesToWarAtOnceAndEnds()
    {
        var rig = MatchRig.Start([]);
        rig.Host.Step();
        Assert.True(rig.Controller.warTurn);
        rig.RunUntil(() => rig.ResultLogged, Limit, "the result");
        Assert.Contains("Game Ended : True", rig.LogLines);
    }
}
