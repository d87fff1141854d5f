/*
 * Checks how bodies respond to velocity, gravity, kinematic switches, tweens and direct transform
 * writes. Each test starts its own PhysicsScene, places bodies and boxes, and alternates between
 * changing something and running a number of fixed steps of 0.02 s, so 50 steps are one second.
 * Expected positions follow from simple motion over that time, with tolerances where damping or
 * contact settling plays a part.
 */
using System.Numerics;

namespace CannonClash.Platform.Tests.Physics;

public class BodyMotionTests
{
    [Fact]
    public void VelocityWritesApplyAtOnceAndReadsReturnWhatTheSimulationHas()
    {
        var ps = PhysicsScene.Start();
        ps.Physics.Gravity = Vector3.Zero;
        var ball = ps.Ball(new Vector3(0, 5, 0));
        ball.Body.Velocity = new Vector3(2, 0, 0);
        Assert.Equal(new Vector3(2, 0, 0), ball.Body.Velocity);
        ps.Run(50);
        Approx.Equal(new Vector3(2, 5, 0), ball.Position, 0.05f); // one second at 2 u/s, a little damping
        // Damping can only slow the ball, so 2 is the upper limit and the lower one leaves room
        // for the loss.
        Assert.True(ball.Body.Velocity.X is > 1.8f and <= 2f, $"velocity read back {ball.Body.Velocity}");
    }

    [Fact]
    public void GravityCanBeChangedBetweenStepsAndAppliesFromTheNextOne()
    {
        var ps = PhysicsScene.Start();
        Assert.Equal(PhysicsWorld.DefaultGravity, ps.Physics.Gravity);
        ps.Physics.Gravity = Vector3.Zero;
        var ball = ps.Ball(new Vector3(0, 5, 0));
        ps.Run(25);
        // The tight tolerance shows that the zero gravity already held for the first step.
        Approx.Equal(5f, ball.Position.Y, 1e-5f);

        ps.Physics.Gravity = new Vector3(0, -20, 0);
        ps.Run(25);
        Approx.Equal(-10f, ball.Body.Velocity.Y, 0.2f); // 0.5 s at 20 u/s²
    }

    [Fact]
    public void BecomingKinematicStopsABodyAndBecomingDynamicLetsItFallAgain()
    {
        var ps = PhysicsScene.Start();
        var ball = ps.Ball(new Vector3(0, 10, 0));
        ps.Run(20);
        ball.Body.IsKinematic = true;
        // Velocity is cleared by the switch itself, before any step runs.
        Assert.Equal(Vector3.Zero, ball.Body.Velocity);
        var held = ball.Position;
        ps.Run(20);
        Assert.Equal(held, ball.Position);

        ball.Body.Velocity = new Vector3(5, 0, 0); // ignored: a kinematic body moves with its transform only
        ball.Root.Transform.Position = new Vector3(1, 8, 0);
        ps.Run(5);
        // The position must match exactly: neither gravity nor the ignored velocity may shift a
        // kinematic body from where its transform was put.
        Assert.Equal(new Vector3(1, 8, 0), ball.Position);

        ball.Body.IsKinematic = false;
        ps.Run(10);
        Assert.True(ball.Position.Y < 8, "a dynamic body falls again");
        // Had the velocity of 5 written while kinematic been kept for later, X would have moved by
        // about 1 in these 10 steps.
        Approx.Equal(1f, ball.Position.X, 1e-4f); // from rest
    }

    [Fact]
    public void KinematicBodiesReportNoContactsWithStaticOrKinematicCollidersButDoWithDynamicOnes()
    {
        var ps = PhysicsScene.Start();
        ps.Floor();
        var sunk = ps.Box(new Vector3(0, 0, 0), new Vector3(2, 2, 2), kinematic: true, name: "Sunk");
        // The boxes overlap each other in X from 0.5 to 1, and both reach below the floor's
        // surface, so contacts would show up at once if these pairs were reported.
        var other = ps.Box(new Vector3(1.5f, 0.5f, 0), new Vector3(2, 2, 2), kinematic: true, name: "Other");
        var onSunk = PhysicsScene.Record(sunk.SceneObject);
        var onOther = PhysicsScene.Record(other.SceneObject);
        ps.Run(10);
        Assert.Empty(onSunk.Contacts);
        Assert.Empty(onOther.Contacts);

        // At X -0.5 with radius 0.5 the ball reaches only to X 0, clear of the other box, which
        // begins at 0.5. It therefore lands on the sunk box alone, whose top is at Y 1, and rests
        // at 1.5.
        var ball = ps.Ball(new Vector3(-0.5f, 3, 0));
        ps.Run(60);
        Assert.Single(onSunk.Contacts, c => c.Other == ball.Sphere);
        Approx.Equal(1.5f, ball.Position.Y, 0.05f); // resting on the kinematic box, which did not move
        Assert.Equal(Vector3.Zero, sunk.Transform.Position);
    }

    [Fact]
    public void AStaticWallLoweredByAPhysicsStepTweenStopsARollingBall()
    {
        var ps = PhysicsScene.Start();
        ps.Floor();
        var wall = ps.Box(new Vector3(4, 5, 0), new Vector3(1, 2, 6), name: "Wall");
        var ball = ps.Ball(new Vector3(0, 0.5f, 0));
        var onBall = PhysicsScene.Record(ball.Root);
        // The wall starts with its underside at Y 4, above the ball's path, and ends spanning 0 to
        // 2. The 0.2 s take 10 steps, so the 15 run below finish the tween before the ball is set
        // rolling.
        ps.Engine.Tweens.Move(wall.Transform, new Vector3(4, 1, 0), 0.2f).SetPhysicsStep();
        ps.Run(15);
        Approx.Equal(1f, wall.Transform.Position.Y, 1e-4f);

        ball.Body.Velocity = new Vector3(3, 0, 0);
        // In 2 s at 3 u/s an unhindered ball would come close to X 6, well beyond the wall's near
        // face at 3.5.
        ps.Run(100);
        Assert.True(ball.Position.X < 3.5f + 0.01f, $"the ball went through the lowered wall to {ball.Position}");
        Assert.Contains(onBall.Contacts, c => c.Other == wall);
    }

    [Fact]
    public void ABallUnderAMovedRotatedAndScaledParentFallsInWorldSpace()
    {
        var ps = PhysicsScene.Start();
        ps.Floor();
        var container = ps.Scene.CreateObject("Container");
        container.Transform.Position = new Vector3(10, 2, -3);
        container.Transform.Rotation = Rotations.Euler(0, 90, 0);
        container.Transform.LocalScale = new Vector3(2);
        var ball = ps.Ball(Vector3.Zero, 0.5f, child: true);
        ball.Root.Transform.SetParent(container.Transform, worldPositionStays: false);
        // Scaling by 2 gives (2, 2, 0), the 90 degree turn about Y makes it (0, 2, -2), and the
        // container's position adds (10, 2, -3).
        ball.Root.Transform.LocalPosition = new Vector3(1, 1, 0); // world (10, 4, -5)
        ps.Run(150);

        // Scaled by 2 the sphere has radius 1; the parent's rotation and offset stay out of the fall.
        Approx.Equal(new Vector3(10, 1, -5), ball.Position, 0.03f);
        // The same resting height seen from the parent: 2 + 2 * -0.5 = 1 in world space.
        Approx.Equal(new Vector3(1, -0.5f, 0), ball.Root.Transform.LocalPosition, 0.02f);
    }

    [Fact]
    public void CodeThatMovesADynamicBodyTeleportsItAndKeepsItsVelocity()
    {
        var ps = PhysicsScene.Start();
        ps.Physics.Gravity = Vector3.Zero;
        var ball = ps.Ball(new Vector3(0, 1, 0));
        ball.Body.Velocity = new Vector3(0, 0, 2);
        ps.Run(10);
        ball.Root.Transform.Position = new Vector3(5, 1, 0);
        ps.Run(1);
        // One step at 2 u/s adds 0.04 to Z, counted from the new place rather than the old one.
        Approx.Equal(new Vector3(5, 1, 0.04f), ball.Position, 1e-3f);
        Approx.Equal(2f, ball.Body.Velocity.Z, 0.01f);

        // Turning alone (a look-at each frame) leaves the simulated position alone.
        for (int i = 0; i < 10; i++)
        {
            ball.Root.Transform.Rotation = Rotations.Euler(0, i * 10, 0);
            ps.Run(1);
        }
        // Ten more steps add 0.4 to the earlier 0.04. A rotation write that also wrote back an old
        // position would lose some of this distance.
        Approx.Equal(new Vector3(5, 1, 0.44f), ball.Position, 2e-3f);
        Approx.SameRotation(Rotations.Euler(0, 90, 0), ball.Root.Transform.Rotation, 0.5f);
    }
}
