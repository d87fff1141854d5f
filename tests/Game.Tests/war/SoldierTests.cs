/*
 * Tests how a ground turns its balls into soldiers and how these march, punch and dance, by
 * calling TurnToSoldier and Dance on the grounds directly. StartIdle builds the match, runs one
 * frame and confirms that the war phase has not begun, so each test decides which grounds convert
 * and when. The tests then step the host and read velocities, tweens and animator state. Enemies
 * disappear when a test edits a ground's Balls list itself, not through fights.
 */
using System.Numerics;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.War;

/// <summary>A ground's balls becoming soldiers, their march, their punches and their dance.</summary>
public class SoldierTests
{
    // An unclaimed ground with no balls keeps the war phase from starting on its own, so each test drives the
    // grounds itself.
    private static readonly GroundSetup Unclaimed = new(false, new Vector3(0, 0, 40)) { Claimed = false };

    private static MatchRig StartIdle(params GroundSetup[] grounds)
    {
        // Unclaimed goes last, so the grounds a test passes keep their indices in rig.Grounds.
        var rig = MatchRig.Start([.. grounds, Unclaimed]);
        rig.Host.Step();
        Assert.False(rig.Controller.warTurn);
        return rig;
    }

    [Fact]
    public void ConversionCompletesWithinTheCallAndGivesEachSideItsSoldierKit()
    {
        var rig = StartIdle(
            new GroundSetup(true, new Vector3(-5, 0, 0), GroundSetup.Row(12, new Vector3(-10, 0, 0))),
            new GroundSetup(false, new Vector3(5, 0, 0), GroundSetup.Row(3, new Vector3(5, 0, 0))));
        var player = rig.Grounds[0];
        var enemy = rig.Grounds[1];
        var headings = new List<float>();
        foreach (var ball in player.Balls)
        {
            // Each ball gets its own heading (40, 47, 54 and so on) plus a tilt of 25 and 10, so a
            // lost heading or a leftover tilt shows up per ball.
            ball.Transform.EulerAngles = new Vector3(25, 40 + headings.Count * 7, 10);
            headings.Add(ball.Transform.EulerAngles.Y);
        }

        int calls = 0;
        bool convertedWhenCalled = false;
        player.TurnToSoldier(() =>
        {
            // Checked inside the callback, since a check after the call could not tell whether the
            // callback came before the last ball was converted.
            calls++;
            convertedWhenCalled = player.Balls.All(b => MatchRig.Body(b).GetComponent<SkinnedMeshRenderer>()!.GetBlendShapeWeight(0) == 100);
        });
        enemy.TurnToSoldier(() => { });

        Assert.Equal(1, calls);
        Assert.True(convertedWhenCalled);
        for (int i = 0; i < player.Balls.Count; i++)
        {
            var ball = player.Balls[i];
            Assert.True(MatchRig.AnimatorOf(ball).Enabled);
            Assert.Equal(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, ball.Constraints);
            // The tilt is gone, the heading kept.
            var upright = Rotations.Euler(new Vector3(0, headings[i], 0));
            // A quaternion and its negative describe the same rotation, so the dot product is
            // compared by absolute value; near 1 means equal.
            Assert.True(MathF.Abs(Quaternion.Dot(upright, ball.Transform.Rotation)) > 0.99999f, $"ball {i} kept a tilt");
            Assert.Equal("Player", MatchRig.Body(ball).Tag);
            Assert.NotNull(ball.SceneObject.GetComponent<BallCollisionGetter>());
        }
        foreach (var ball in enemy.Balls)
        {
            Assert.Equal("Enemy", MatchRig.Body(ball).Tag);
            // The collision getter belongs to the player side; the root and its children are both
            // searched to show the enemy has none.
            Assert.Null(ball.SceneObject.GetComponent<BallCollisionGetter>());
            Assert.Null(ball.SceneObject.GetComponentInChildren<BallCollisionGetter>());
        }

        // A second call changes nothing and never calls back.
        player.TurnToSoldier(() => calls++);
        Assert.Equal(1, calls);
        Assert.All(player.Balls, b => Assert.Single(b.SceneObject.Components.OfType<BallCollisionGetter>()));
    }

    [Fact]
    public void BallsHopTo0_375AndSpinToAWholeHeadingWithin0_2To0_3S()
    {
        // No enemy anywhere: the soldiers stand still, so nothing but the hop and spin moves them.
        var rig = StartIdle(new GroundSetup(true, Vector3.Zero, GroundSetup.Row(8, new Vector3(-4, 0, 0))));
        var ground = rig.Grounds[0];
        ground.TurnToSoldier(() => { });

        rig.Host.RunSeconds(0.19);
        // Total time reaches 0.19 s here and 0.32 s after the next run, just outside both ends of
        // the 0.2 to 0.3 s window.
        Assert.All(ground.Balls, b => Assert.True(rig.Host.Engine.Tweens.IsTweening(b.Transform), "a hop ended before 0.2 s"));
        rig.Host.RunSeconds(0.13);
        var headings = new HashSet<float>();
        foreach (var ball in ground.Balls)
        {
            var t = ball.Transform;
            Assert.False(rig.Host.Engine.Tweens.IsTweening(t), "a hop lasted longer than 0.3 s");
            Assert.Equal(0.375f, t.LocalPosition.Y, 5);
            var e = t.EulerAngles;
            Assert.True(MathF.Abs(e.Y - MathF.Round(e.Y)) < 1e-2f, $"heading {e.Y} is not whole");
            // An angle just under 360 is as upright as one just over 0: 359.995 counts as 0.005
            // off.
            Assert.True(MathF.Min(e.X, 360 - e.X) < 1e-2f && MathF.Min(e.Z, 360 - e.Z) < 1e-2f, $"tilted: {e}");
            // The remainder makes 360 and 0 the same heading, so rounding cannot fake variety.
            headings.Add(MathF.Round(e.Y) % 360);
        }
        Assert.True(headings.Count > 1, "every soldier spun to the same heading");
    }

    [Fact]
    public void AnEmptyGroundCompletesAtOnceAndItsRoutinesEndAtTheirFirstStep()
    {
        var rig = StartIdle(new GroundSetup(true, Vector3.Zero), new GroundSetup(false, new Vector3(5, 0, 0), new Vector3(5, 0, 0)));
        int routines = rig.Host.Engine.Routines.Count;
        bool called = false;
        rig.Grounds[0].TurnToSoldier(() => called = true);
        Assert.True(called);
        // No frame runs between the two counts, so nothing may be left scheduled when
        // TurnToSoldier returns.
        Assert.Equal(routines, rig.Host.Engine.Routines.Count);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.8f)]
    [InlineData(2.5f)]
    [InlineData(6f)]
    public void SoldiersRunAtExactlyMaxVelocityTowardsTheNearestEnemyBallFacingIt(float maxVelocity)
    {
        var rig = StartIdle(
            new GroundSetup(true, new Vector3(-3, 0, 0), new Vector3(-3, 0, 0), new Vector3(2.6f, 0, 3.8f)) { MaxVelocity = maxVelocity },
            new GroundSetup(false, new Vector3(6, 0, 6), new Vector3(3, 0, 4), new Vector3(12, 0, 12)));
        rig.Grounds[0].TurnToSoldier(() => { });
        rig.Host.RunSeconds(0.4); // past the hop: nothing moves them any more (no physics here)

        var target = rig.Grounds[1].Balls[0].Position;
        foreach (var soldier in rig.Grounds[0].Balls)
        {
            // The unconverted enemy ball is still at height 0 while the soldiers have hopped to
            // 0.375, so the direction slopes down: (0.4, -0.375, 0.2) for the second soldier.
            var expected = Vector3.Normalize(target - soldier.Position);
            Assert.Equal(maxVelocity, soldier.Velocity.Length(), 4);
            Assert.True(Vector3.Dot(expected, Vector3.Normalize(soldier.Velocity)) > 0.9999f, "not running at the nearest enemy ball");
            Assert.True(Vector3.Dot(expected, soldier.Transform.Forward) > 0.999f, "not facing its target");
            Assert.True(MatchRig.AnimatorOf(soldier).GetBool("Run"));
            Assert.False(soldier.IsKinematic);
        }
    }

    [Fact]
    public void WhenTheLastEnemyBallGoesEverySoldierStopsForGoodInTheNextStep()
    {
        var rig = StartIdle(
            new GroundSetup(true, new Vector3(-5, 0, 0), GroundSetup.Row(4, new Vector3(-8, 0, 0))),
            new GroundSetup(true, new Vector3(-5, 0, 8), GroundSetup.Row(3, new Vector3(-8, 0, 8))),
            new GroundSetup(false, new Vector3(6, 0, 0), GroundSetup.Row(2, new Vector3(6, 0, 0))));
        rig.Grounds[0].TurnToSoldier(() => { });
        rig.Grounds[1].TurnToSoldier(() => { });
        rig.Host.Run(3);
        var soldiers = rig.Grounds[0].Balls.Concat(rig.Grounds[1].Balls).ToList();
        Assert.All(soldiers, s => Assert.True(MatchRig.AnimatorOf(s).GetBool("Run")));

        // One enemy ball down: the others still run (at the remaining one).
        var last = rig.Grounds[2].Balls[1];
        // Only the list entry goes; the ball object stays active in the scene, so soldiers must
        // choose targets from the Balls list.
        rig.Grounds[2].Balls.RemoveAt(0);
        rig.Host.Step();
        Assert.All(soldiers, s => Assert.True(s.Velocity.Length() > 0));

        // Removed by reference, because the earlier RemoveAt moved it from index 1 to 0.
        rig.Grounds[2].Balls.Remove(last);
        rig.Host.Step();
        foreach (var s in soldiers)
        {
            Assert.Equal(Vector3.Zero, s.Velocity);
            Assert.True(s.IsKinematic);
            Assert.False(MatchRig.AnimatorOf(s).GetBool("Run"));
        }
    }

    [Fact]
    public void PunchesConsiderOneSoldierPerFrameAndStopOnceNoEnemyIsLeft()
    {
        var rig = StartIdle(
            new GroundSetup(true, new Vector3(-5, 0, 0), GroundSetup.Row(6, new Vector3(-8, 0, 0))),
            new GroundSetup(false, new Vector3(6, 0, 0), GroundSetup.Row(2, new Vector3(6, 0, 0))));
        // A copy of the list, so the count keeps the same six soldiers whatever happens to the
        // ground's own list.
        var soldiers = rig.Grounds[0].Balls.ToList();
        rig.Grounds[0].TurnToSoldier(() => { });

        int Total() => soldiers.Sum(s => MatchRig.AnimatorOf(s).TriggerCount("Punch"));
        int before = Total();
        for (int frame = 0; frame < 600; frame++)
        {
            rig.Host.Step();
            int now = Total();
            // The rise since the last frame is limited, not the total: 0 or 1 punch per step over
            // 600 frames, which is 20 s at 1/30 s each.
            Assert.InRange(now - before, 0, 1);
            before = now;
        }
        Assert.True(before > 0, "nobody punched in 20 s");

        // The pass under way still runs to its end (one frame per soldier); the next one finds nobody to hit.
        rig.Wipe(1);
        // Six soldiers at one frame each need 0.2 s, so 0.3 s covers the pass before the count is
        // taken.
        rig.Host.RunSeconds(0.3);
        int after = Total();
        rig.Host.RunSeconds(5);
        Assert.Equal(after, Total());
    }

    [Fact]
    public void DanceFiresOnEverySoldierAndOnAWipedGroundDoesNothing()
    {
        var rig = StartIdle(
            new GroundSetup(true, Vector3.Zero, GroundSetup.Row(3, Vector3.Zero)),
            new GroundSetup(false, new Vector3(6, 0, 0), GroundSetup.Row(2, new Vector3(6, 0, 0))));
        // Called without TurnToSoldier, so the animators are still disabled and the trigger must
        // be counted all the same.
        rig.Grounds[0].Dance();
        Assert.All(rig.Grounds[0].Balls, b => Assert.Equal(1, MatchRig.AnimatorOf(b).TriggerCount("dance")));

        // AllBalls reads the container's children, so the test keeps hold of the balls that Wipe
        // then deactivates and clears from the list.
        var gone = rig.AllBalls(1);
        rig.Wipe(1);
        rig.Grounds[1].Dance();
        Assert.All(gone, b => Assert.Equal(0, MatchRig.AnimatorOf(b).TriggerCount("dance")));
    }
}
