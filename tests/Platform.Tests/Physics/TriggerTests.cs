using System.Numerics;

namespace CannonClash.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>A ball resting on the floor, sent along +X through the place of a trigger box (or of nothing).</summary>
    private static (PhysicsScene Scene, Ball Ball, BoxCollider? Trigger) RollingBall(bool withTrigger, bool colliderOnChild)
    {
        var ps = PhysicsScene.Start();
        ps.Floor();
        BoxCollider? trigger = withTrigger ? ps.Box(new Vector3(3, 1, 0), new Vector3(1, 2, 2), trigger: true, name: "Zone") : null;
        var ball = ps.Ball(new Vector3(0, 0.5f, 0), 0.5f, colliderOnChild);
        ball.Body.Velocity = new Vector3(4, 0, 0);
        return (ps, ball, trigger);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABallRollingThroughATriggerGetsEnterThenExitAndIsNotPushed(bool colliderOnChild)
    {
        // The recorders are attached before the first step, so the crossing at X = 3 can't be
        // missed.
        var (ps, ball, trigger) = RollingBall(withTrigger: true, colliderOnChild);
        var (control, controlBall, _) = RollingBall(withTrigger: false, colliderOnChild);
        var onBall = PhysicsScene.Record(ball.Root);
        var onZone = PhysicsScene.Record(trigger!.SceneObject);

        var path = new List<Vector3>();
        var controlPath = new List<Vector3>();
        for (int i = 0; i < 150; i++)
        {
            ps.Run(1);
            control.Run(1);
            path.Add(ball.Position);
            controlPath.Add(controlBall.Position);
        }

        Assert.True(ball.Position.X > 5, $"the ball should have rolled past the trigger, it is at {ball.Position}");
        Assert.Equal(controlPath, path); // the trigger changed nothing in the simulation, bit for bit
        Assert.Equal(["enter Zone", "exit Zone"], onBall.Lines.Where(l => !l.StartsWith("contact", StringComparison.Ordinal)));
        // The zone is handed the ball's sphere collider, also when that sits on a child object.
        Assert.Equal([ball.Sphere, ball.Sphere], onZone.Enters.Concat(onZone.Exits));
        Assert.Empty(onZone.Contacts);
    }

    [Fact]
    public void AKinematicBodyRidingOnAFallingBodyFollowsItInTheSimulation()
    {
        // Nothing but the fall moves the rider's transform: the pull of the falling body does, and the next push must
        // take the rider's new pose into the simulation (a trigger sees simulated poses only).
        var ps = PhysicsScene.Start();
        ps.Floor();
        var zone = ps.Box(new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true, name: "Zone");
        var faller = ps.Ball(new Vector3(0, 8, 0), 0.5f, name: "Faller");
        var rider = ps.Box(new Vector3(1.2f, 8, 0), new Vector3(0.2f, 0.2f, 0.2f), kinematic: true, name: "Rider");
        rider.Transform.SetParent(faller.Root.Transform);
        var onZone = PhysicsScene.Record(zone.SceneObject);

        ps.Run(150);

        Assert.True(faller.Position.Y < 1, $"the faller should have landed, it is at {faller.Position}");
        Assert.Equal([faller.Sphere, rider], onZone.Enters);
    }
}
