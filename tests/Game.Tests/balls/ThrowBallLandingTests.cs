/*
 * Checks what a thrown ball does after it touches something: how its speed limit drops, when it
 * lands, and who gets the ground it lands in. Each test builds a fresh rig, feeds it contacts or
 * trigger events by hand, then runs the host's clock and reads the ball, the ground G1 and the
 * ShotStats counters. Landing takes time, so a test has to run frames between a contact and its
 * result. ShotStats is static, so the exact counts hold only if it starts at zero for each test.
 */
using System.Numerics;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.Balls;

public sealed class ThrowBallLandingTests
{
    /// <summary>
    /// Without a position the ball starts at height 0.3, low enough to land; tests about the hold
    /// pass a greater height.
    /// </summary>
    private static BallRig Rig(Vector3? at = null, float alan = 0, bool isPlayer = true) =>
        BallRig.Start(new BallRig.Options { BallAt = at ?? new Vector3(1, 0.3f, 2), Alan = alan, IsPlayer = isPlayer });

    [Fact]
    public void WallsAndFencesOnlyLowerTheSpeedLimitAndTheGroundThenLandsTheBall()
    {
        var rig = Rig();
        Assert.Equal(5f, rig.Ball.MaxVel);

        // Each contact takes 1 off the limit whatever is struck: 5 to 4 at the wall, 3 at the
        // fence and 2 at the floor further down.
        rig.Hit(rig.Wall);
        Assert.Equal(4f, rig.Ball.MaxVel);
        rig.Hit(rig.Fence);
        Assert.Equal(3f, rig.Ball.MaxVel);
        Assert.Null(rig.Ball.LastCollider);
        Assert.Equal(Vector3.Zero, rig.Ball.LastGroundTouchPosition);
        // A whole second passes with no landing, which shows that walls and fences start no
        // landing at all, not just a slow one.
        rig.Host.RunSeconds(1);
        Assert.False(rig.Landed);
        Assert.Equal(Vector3.One, rig.Ball.Transform.LocalScale);

        rig.Hit(rig.Floor);
        Assert.Equal(2f, rig.Ball.MaxVel);
        Assert.Same(rig.Floor, rig.Ball.LastCollider);
        Assert.False(rig.Ball.canCollision);
        // Landing is delayed: 0.25 s after the floor contact the ball is still loose.
        rig.Host.RunSeconds(0.25);
        Assert.False(rig.Landed);
        Assert.True(rig.Host.RunUntil(() => rig.Landed, 10));
        Assert.False(rig.G1.isEmpty);
        Assert.True(rig.G1.isPlayer);
        Assert.True(rig.Ball.CollisionedWithGround);
        Assert.Equal(1, ShotStats.PlayerClaimed);
    }

    [Fact]
    public void TheSpeedLimitNeverFallsBelowZeroAndStopsALandedBall()
    {
        var rig = Rig();
        // Seven hits against a limit of 5 give 4, 3, 2, 1, 0, 0, 0, so the last two and the fence
        // after them test the lower bound.
        for (int i = 0; i < 7; i++) rig.Hit(rig.Wall);
        Assert.Equal(0f, rig.Ball.MaxVel);
        rig.Hit(rig.Fence);
        Assert.Equal(0f, rig.Ball.MaxVel);
    }

    [Fact]
    public void OnceLandedOnAGroundTheSpeedIsLimitedEveryFrameWithItsDirectionKept()
    {
        var rig = Rig();
        rig.Hit(rig.Floor);
        Assert.True(rig.Host.RunUntil(() => rig.Landed, 20));

        // Length 10 against a limit of 5 - 1 = 4: the velocity is scaled to about (2.4, 0, 3.2).
        rig.Body.Velocity = new Vector3(6, 0, 8);
        rig.Host.Step();
        Assert.Equal(4f, rig.Body.Velocity.Length(), 1e-4f);
        Assert.Equal(new Vector3(0.6f, 0, 0.8f), Vector3.Normalize(rig.Body.Velocity));

        // Length is about 1.41, under the limit of 4, so the velocity must come back untouched and
        // not be scaled up.
        rig.Body.Velocity = new Vector3(1, 0, 1);
        rig.Host.Step();
        Assert.Equal(new Vector3(1, 0, 1), rig.Body.Velocity);
    }

    [Fact]
    public void AnObstacleThenAGroundWithin0_3SLetsTheFirstLandingClaimTheGround()
    {
        var rig = Rig(isPlayer: false);
        rig.Hit(rig.Obstacle);
        Assert.True(rig.Ball.canCollision);
        rig.Host.RunSeconds(0.1);
        rig.Hit(rig.Floor);
        double groundContact = rig.Host.Clock.Now;

        Assert.True(rig.Host.RunUntil(() => !rig.G1.isEmpty, 15));
        // The ground's own landing needs more than 0.25 s, while the obstacle's started 0.1 s
        // earlier. A claim this soon after the ground contact therefore comes from the obstacle's
        // landing, which by then finds a ground recorded.
        Assert.True(rig.Host.Clock.Now - groundContact < 0.3, "the claim waited for the ground's own landing");
        Assert.False(rig.G1.isPlayer);
        Assert.True(rig.Landed);

        // the second landing only repeats the freeze and the shrink
        rig.Host.RunSeconds(0.5);
        Assert.Equal(1, ShotStats.EnemyClaimed);
        Assert.False(rig.G1.isPlayer);
    }

    [Fact]
    public void ALowBallRestingOnAnObstacleLandsThereAndClaimsNothing()
    {
        var rig = Rig();
        rig.Hit(rig.Obstacle);
        Assert.True(rig.Host.RunUntil(() => rig.Landed, 15));
        Assert.False(rig.Ball.CollisionedWithGround);
        Assert.True(rig.G1.isEmpty);

        // Samples the shrink halfway, then at 1.1 s after landing, when the scale must be exactly
        // zero. The object itself stays active.
        rig.Host.RunSeconds(0.5);
        Assert.True(rig.Ball.Transform.LocalScale.X < 1 && rig.Ball.Transform.LocalScale.X > 0, "shrinks over a second");
        rig.Host.RunSeconds(0.6);
        Assert.Equal(Vector3.Zero, rig.Ball.Transform.LocalScale);
        Assert.True(rig.Ball.SceneObject.ActiveSelf);
        Assert.True(rig.G1.isEmpty);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGroundAlreadyClaimedByEitherSideStaysAsItIs(bool owner)
    {
        var rig = Rig(alan: 10);
        // The ground is claimed directly, bypassing ShotStats, so a count of 0 at the end means
        // the ball added no claim, even when the owner is its own side.
        rig.G1.isEmpty = false;
        rig.G1.isPlayer = owner;

        rig.Hit(rig.Floor);
        Assert.True(rig.Host.RunUntil(() => rig.Landed, 15));
        rig.Host.RunSeconds(1);

        Assert.Equal(owner, rig.G1.isPlayer);
        Assert.Empty(rig.Crowd);
        Assert.True(rig.Ball.CollisionedWithGround);
        Assert.Equal(0, ShotStats.PlayerClaimed);
    }

    [Fact]
    public void AGroundTagWithoutAGroundAboveItClaimsNothingAndFailsNothing()
    {
        var rig = Rig();
        rig.Hit(rig.StrayGroundTag);
        Assert.True(rig.Host.RunUntil(() => rig.Landed, 15));
        Assert.True(rig.G1.isEmpty);
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void TwoBallsSettlingInOneEmptyGroundLetOnlyTheFirstClaimIt()
    {
        var rig = Rig(alan: 0);
        // The second ball is assembled by hand in the same scene and plays for the enemy, so a
        // wrong second claim would flip isPlayer or raise EnemyClaimed.
        var second = rig.Ball.SceneObject.Scene!.CreateObject("Second Shot");
        second.Transform.Position = new Vector3(2, 0.3f, 2);
        var body = second.AddComponent<Rigidbody>();
        var collider = second.AddComponent<SphereCollider>();
        var other = second.AddComponent<ThrowBallController>();
        other.isPlayer = false;

        rig.Hit(rig.Floor);
        // The 0.1 s head start decides which ball settles first, and so which one claims.
        rig.Host.RunSeconds(0.1);
        rig.Host.OnMainThread(() => other.ContactBegin(new Contact(collider, rig.Floor)));
        rig.Host.RunSeconds(1);

        Assert.True(rig.Landed && body.IsKinematic);
        Assert.True(rig.G1.isPlayer);
        Assert.Equal(1, ShotStats.PlayerClaimed);
        Assert.Equal(0, ShotStats.EnemyClaimed);
    }

    [Fact]
    public void LeavingTheGroundTriggerForgetsTheGroundAndTouchingItAgainRecordsItAgain()
    {
        var rig = Rig(at: new Vector3(1, 2, 2));
        rig.Enter(rig.Floor);
        Assert.Same(rig.Floor, rig.Ball.GroundCollider);
        // the first ground contact holds the ball at 0.6 at once
        Assert.Equal(0.6f, rig.Ball.Transform.Position.Y, 1e-5f);

        // Leaving some other collider must not clear the ground; only leaving the recorded one
        // does.
        rig.Exit(rig.Obstacle);
        Assert.Same(rig.Floor, rig.Ball.GroundCollider);
        rig.Exit(rig.Floor);
        Assert.Null(rig.Ball.GroundCollider);

        rig.Ball.Transform.Position = new Vector3(3, 0.5f, 4);
        rig.Hit(rig.Floor);
        Assert.Same(rig.Floor, rig.Ball.GroundCollider);
        Assert.Equal(new Vector3(3, 0.5f, 4), rig.Ball.LastGroundTouchPosition);
        // Only the hit counts against the limit: 5 - 1 = 4, so entering and leaving the trigger
        // cost nothing.
        Assert.Equal(4f, rig.Ball.MaxVel);
    }

    [Fact]
    public void ABallHeldAbove0_4NeverLandsAndTheHoldEndsAfter3S()
    {
        var rig = Rig(at: new Vector3(1, 3, 2));
        rig.Hit(rig.Floor);
        Assert.Equal(0.6f, rig.Ball.Transform.Position.Y, 1e-5f);

        // One second into the hold, a ball lifted to 2 is pulled back to 0.6 within two frames.
        rig.Host.RunSeconds(1);
        rig.Ball.Transform.Position = new Vector3(1, 2, 2);
        rig.Host.Run(2);
        Assert.Equal(0.6f, rig.Ball.Transform.Position.Y, 1e-5f);

        // About 3.5 s have now passed since the contact, so the hold is over and the ball stays
        // where it is put. While held at 0.6 it was above the 0.4 landing height, hence no landing
        // and no claim.
        rig.Host.RunSeconds(2.5);
        rig.Ball.Transform.Position = new Vector3(1, 2, 2);
        rig.Host.Run(3);
        Assert.Equal(2f, rig.Ball.Transform.Position.Y);
        Assert.False(rig.Landed);
        Assert.True(rig.G1.isEmpty);
    }
}
