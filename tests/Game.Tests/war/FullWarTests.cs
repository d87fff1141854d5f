/*
 * Fights complete wars with physics attached and checks the balance of losses at the end. The
 * single theory builds two player grounds and one enemy ground, lets the match run by itself until
 * the result line is logged, then compares the survivors with the starting numbers.
 */
using System.Numerics;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.War;

/// <summary>Whole wars with the physics world: soldiers run, touch, trade, and the match reaches its result.</summary>
public class FullWarTests
{
    [Theory]
    [InlineData(5, 6, 1)]
    [InlineData(6, 4, 2)]
    [InlineData(3, 3, 3)]
    [InlineData(1, 5, 4)]
    public void AWarBetweenTwoCrowdsIsFoughtToAResult(int perPlayerGround, int enemies, int seed)
    {
        var rig = MatchRig.Start(
        [
            new GroundSetup(true, new Vector3(-8, 0, -2), GroundSetup.Row(perPlayerGround, new Vector3(-12, 0.375f, -2))),
            new GroundSetup(true, new Vector3(-8, 0, 3), GroundSetup.Row(perPlayerGround, new Vector3(-12, 0.375f, 3))),
            new GroundSetup(false, new Vector3(8, 0, 0), GroundSetup.Row(enemies, new Vector3(6, 0.375f, 0))),
        ], seed, beforeStart: host => PhysicsWorld.Attach(host.Engine).Gravity = Vector3.Zero);
        // With 5 per ground against 6 enemies, 10 players start; six one-for-one trades leave 4
        // players and no enemy, a win. With 1 per ground against 5, 2 players leave 3 enemies, a
        // loss.
        int players = 2 * perPlayerGround;

        rig.RunUntil(() => rig.ResultLogged, 30 * 60, "the result of the war");

        int playerLeft = rig.Controller.PlayerBallCount(true);
        int enemyLeft = rig.Controller.PlayerBallCount(false);
        // Every trade costs each side one soldier.
        Assert.Equal(players - playerLeft, enemies - enemyLeft);
        Assert.True(playerLeft == 0 || enemyLeft == 0);
        bool win = enemyLeft == 0;
        Assert.Contains("Game Ended : " + (win ? "True" : "False"), rig.LogLines);
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
