/*
 * Runs small matches to check two jobs of the strength component: growing a player ball's collider
 * in the war, and taking a defeated ball out. The growth facts set warTurn by hand and step the
 * host while they watch the radius, which starts at 0.5 and must stay there for an enemy ball. The
 * defeat fact calls Disable and follows one pooled effect from the pool to the ball and back.
 */
using System.Numerics;
using CannonClash.Game.Tests.War;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.Combat;

/// <summary>The strength component's collider growth in the war and its defeat routine.</summary>
public class UpgradableBallTests
{
    /// <summary>One player ball and one enemy ball, each with the strength component on its root.</summary>
    private static MatchRig Start(bool playerBallActive = true) => MatchRig.Start(
    [
        new GroundSetup(true, new Vector3(-5, 0, 0), new Vector3(-5, 0, 0)),
        new GroundSetup(false, new Vector3(5, 0, 0), new Vector3(5, 0, 0)),
        new GroundSetup(false, new Vector3(0, 0, 40)) { Claimed = false },
    ], more: (_, rig) =>
    {
        // The component is added while the match is being set up, and a ball is deactivated only
        // after that, so a hidden ball carries it too.
        foreach (var g in rig.Grounds)
            foreach (var b in g.Balls) b.SceneObject.AddComponent<UpgradableBall>();
        rig.Grounds[0].Balls[0].SceneObject.SetActive(playerBallActive);
    });

    /// <summary>
    /// The centre rises with the radius, so the collider's lowest point stays at the ball's origin:
    /// radius 0.85 puts the centre at y = 0.85.
    /// </summary>
    private static void AssertCentred(SphereCollider c) => Assert.Equal(new Vector3(0, c.Radius, 0), c.Center);

    [Fact]
    public void APlayerBallEasesItsColliderTo0_85From3SIntoTheWarAndAnEnemyBallNever()
    {
        var rig = Start();
        var player = MatchRig.ColliderOf(rig.Grounds[0].Balls[0]);
        var enemy = MatchRig.ColliderOf(rig.Grounds[1].Balls[0]);
        rig.Host.Run(3);
        rig.Controller.warTurn = true;
        float warStart = rig.Now;

        rig.RunUntil(() => player.Radius != 0.5f, 200, "the collider to grow");
        // Growth may show up to two frames after the 3 s, since both the war's start and the end
        // of the wait are noticed on frame boundaries.
        Assert.InRange(rig.Now - warStart, 3f, 3f + 2 * MatchRig.Frame + 1e-4f);

        float last = player.Radius;
        while (rig.Now - warStart < 9.2f)
        {
            rig.Host.Step();
            AssertCentred(player);
            // A dip no larger than one frame's length is tolerated; anything beyond that means the
            // growth ran backwards.
            Assert.True(player.Radius >= last - MatchRig.Frame, $"radius fell from {last} to {player.Radius}");
            last = player.Radius;
        }
        // The radius may end past 0.85 by up to one frame's worth, and the check after two more
        // seconds shows that it then stands still.
        Assert.InRange(player.Radius, 0.85f, 0.85f + MatchRig.Frame + 1e-4f);
        rig.Host.RunSeconds(2);
        Assert.Equal(last, player.Radius);
        Assert.Equal(0.5f, enemy.Radius);
        Assert.Equal(Vector3.Zero, enemy.Center);
    }

    [Fact]
    public void ABallThatAppearsLateInTheWarGrows3SAfterItAppeared()
    {
        var rig = Start(playerBallActive: false);
        var ball = rig.Grounds[0].Balls[0];
        var collider = MatchRig.ColliderOf(ball);
        rig.Host.Step();
        rig.Controller.warTurn = true;
        // Ten seconds are far beyond the 3 s wait, so a wait counted from the war's start would be
        // over when the ball appears. The checks at 2.9 s and 3.1 s show that it starts anew.
        rig.Host.RunSeconds(10);
        ball.SceneObject.SetActive(true);
        rig.Host.RunSeconds(2.9);
        Assert.Equal(0.5f, collider.Radius);
        rig.Host.RunSeconds(0.2);
        Assert.NotEqual(0.5f, collider.Radius);
        AssertCentred(collider);
    }

    [Fact]
    public void DisableShowsItsEffectUngatedTakesTheBallOutAndGivesTheEffectBackASecondLater()
    {
        var rig = MatchRig.Start(
        [
            new GroundSetup(true, new Vector3(-5, 0, 0), new Vector3(-4, 0, 1)),
            new GroundSetup(false, new Vector3(0, 0, 40)) { Claimed = false },
        ], useParticleTimer: false);
        var ball = rig.Grounds[0].Balls[0];
        var body = MatchRig.Body(ball);
        // The component sits on the body here and not on the ball's root, yet Disable must still
        // take the root out of its ground and deactivate it.
        var strength = body.AddComponent<UpgradableBall>();
        rig.Host.RunSeconds(0.5);
        GameController.lastParticleTime = rig.Host.Engine.Time.UnscaledTime; // the fight-effect gate is shut too

        strength.Disable();

        // The pool holds four effects, so three idle ones mean that exactly one is in use.
        Assert.Equal(3, rig.EnemyFx.IdleCount);
        var effect = rig.Host.Engine.FindObjectsOfType<ParticleSystem>().Single(p => p.SceneObject.Name.StartsWith("Enemy Fx", StringComparison.Ordinal));
        Assert.True(effect.IsPlaying);
        Assert.Equal(body.Transform.Position, effect.Transform.Position);
        Assert.Empty(rig.Grounds[0].Balls);
        Assert.False(ball.SceneObject.ActiveSelf);

        // The checks at 0.95 s and 1.05 s bracket the one second after which the effect returns.
        rig.Host.RunSeconds(0.95);
        Assert.Equal(3, rig.EnemyFx.IdleCount);
        rig.Host.RunSeconds(0.1);
        Assert.Equal(4, rig.EnemyFx.IdleCount);
        Assert.False(effect.SceneObject.ActiveSelf);
    }
}
