/*
 * Checks which colliders meet: layer pairs set to be ignored, and a fast ball at a thin wall with
 * and without continuous collision. Both tests build their objects through PhysicsScene, where a
 * frame is one step of 0.02 s, and judge by final positions. The layer test also reads the
 * recorded event lines.
 */
using System.Numerics;

namespace CannonClash.Platform.Tests.Physics;

public class FilteringTests
{
    [Fact]
    public void IgnoredLayerPairsMakeNoContactsAndNoTriggerOverlaps()
    {
        var ps = PhysicsScene.Start();
        var floor = ps.Floor();
        floor.SceneObject.Layer = 3;
        var zone = ps.Box(new Vector3(0, 2, 0), new Vector3(4, 2, 4), trigger: true, name: "Zone");
        zone.SceneObject.Layer = 3;
        var ghost = ps.Ball(new Vector3(0, 5, 0), name: "Ghost");
        ghost.Sphere.SceneObject.Layer = 5;
        var solid = ps.Ball(new Vector3(2, 5, 0), name: "Solid");
        var onGhost = PhysicsScene.Record(ghost.Root);
        var onSolid = PhysicsScene.Record(solid.Root);

        ps.Physics.IgnoreLayerCollision(3, 5);
        // Asked with the layers swapped, since the pair has no order.
        Assert.True(ps.Physics.GetIgnoreLayerCollision(5, 3));
        ps.Run(100);

        Assert.True(ghost.Position.Y < -5, "the ignored ball falls through the floor");
        Assert.Empty(onGhost.Lines);
        Approx.Equal(0.5f, solid.Position.Y, 0.02f);
        Assert.Contains("contact Floor", onSolid.Lines);

        ps.Physics.IgnoreLayerCollision(3, 5, ignore: false);
        Assert.False(ps.Physics.GetIgnoreLayerCollision(3, 5));
        ghost.Body.Velocity = Vector3.Zero;
        // Starts inside the zone, which spans y 1 to 3, so the enter line comes before the floor
        // contact.
        ghost.Body.Position = new Vector3(0, 1.5f, 0);
        ps.Run(50);
        Approx.Equal(0.5f, ghost.Position.Y, 0.02f);
        Assert.Equal("enter Zone", onGhost.Lines[0]);
        Assert.Contains("contact Floor", onGhost.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ContinuousCollisionStopsASmallFastBallAtAThinWall(bool continuous)
    {
        var ps = PhysicsScene.Start();
        ps.Physics.Gravity = Vector3.Zero;
        ps.Box(new Vector3(2, 0, 0), new Vector3(0.1f, 4, 4), name: "Wall");
        var ball = ps.Ball(new Vector3(0.5f, 0, 0), 0.1f); // steps of 1 unit land either side of the wall
        ball.Body.ContinuousCollision = continuous;
        // A step covers 50 * 0.02 = 1 unit, so x goes 0.5, 1.5, 2.5 while the wall fills 1.95 to
        // 2.05: no step ends with the ball touching it.
        ball.Body.Velocity = new Vector3(50, 0, 0);
        ps.Run(10);
        // Without it the ball steps over the wall (the case worth guarding); with it the wall holds.
        Assert.Equal(continuous, ball.Position.X < 2);
    }
}
