/*
 * Checks how colliders are assigned to bodies through the object hierarchy and reassigned when it
 * changes. A collider belongs to a Rigidbody on an ancestor and is static without one. The tests
 * deactivate a collider, destroy or add a body, or move a collider to another parent, then run
 * steps so that the world takes up the change. They judge the outcome by AttachedRigidbody, the
 * static collider count, recorded events and whether things fall.
 */
using System.Numerics;

namespace CannonClash.Platform.Tests.Physics;

public class CompoundBodyTests
{
    [Fact]
    public void CollidersOnChildrenFormOneBodyWithTheRoot()
    {
        var ps = PhysicsScene.Start();
        var floor = ps.Floor();
        // A dumbbell: two spheres on children one unit either side of the root, no collider on the root.
        var root = ps.Scene.CreateObject("Dumbbell");
        root.Transform.Position = new Vector3(0, 2, 0);
        var rb = root.AddComponent<Rigidbody>();
        var left = ps.Scene.CreateObject("Left", root.Transform);
        left.Transform.LocalPosition = new Vector3(-1, 0, 0);
        left.AddComponent<SphereCollider>().Radius = 0.5f;
        var right = ps.Scene.CreateObject("Right", root.Transform);
        right.Transform.LocalPosition = new Vector3(1, 0, 0);
        right.AddComponent<SphereCollider>().Radius = 0.5f;
        // The root has no collider of its own, so whatever is recorded here was passed up from the
        // child spheres to the body's object.
        var onRoot = PhysicsScene.Record(root);
        var onFloor = PhysicsScene.Record(floor.SceneObject);

        ps.Run(150);

        // Rests on both spheres, level, with the root between them.
        Approx.Equal(0.5f, root.Transform.Position.Y, 0.02f);
        // Both spheres are compared separately because a tilted dumbbell could still have its root
        // near the right height.
        Approx.Equal(0.5f, left.Transform.Position.Y, 0.02f);
        Approx.Equal(0.5f, right.Transform.Position.Y, 0.02f);
        // One contact for each sphere, not one for the whole body; Self tells them apart.
        Assert.Equal(2, onRoot.Contacts.Count);
        // Both sides are sorted by name, so the test does not depend on which sphere touches
        // first.
        Assert.Equal(new Collider[] { left.GetComponent<SphereCollider>()!, right.GetComponent<SphereCollider>()! }.OrderBy(c => c.SceneObject.Name),
            onRoot.Contacts.Select(c => c.Self).OrderBy(c => c.SceneObject.Name));
        Assert.All(onFloor.Contacts, c => Assert.Same(rb, c.OtherBody));
    }

    [Fact]
    public void DeactivatingAChildColliderTakesItOutOfContactAndRaisesTheExitsItOwes()
    {
        var ps = PhysicsScene.Start();
        ps.Floor();
        var zone = ps.Box(new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true, name: "Zone");
        var ball = ps.Ball(new Vector3(0, 0.5f, 0), 0.5f, child: true);
        var onZone = PhysicsScene.Record(zone.SceneObject);
        var onBall = PhysicsScene.Record(ball.Root);
        ps.Run(20);
        // The filter drops the line for the contact with the floor, leaving trigger events.
        Assert.Equal(["enter Zone"], onBall.Lines.Where(l => l.StartsWith("enter", StringComparison.Ordinal) || l.StartsWith("exit", StringComparison.Ordinal)));
        Assert.Single(onZone.Enters);

        // Only the child goes inactive; the root and its Rigidbody stay in the simulation, now
        // without a shape.
        ball.Sphere.SceneObject.SetActive(false);
        ps.Run(1);
        Assert.Equal([ball.Sphere], onZone.Exits);
        Assert.Contains("exit Zone", onBall.Lines); // the body's object is still active and hears it
        ps.Run(30);
        Assert.True(ball.Position.Y < -1, $"without its collider the body should fall through the floor, it is at {ball.Position}");
        // The body keeps falling out of the zone, yet the exit already raised must not come a
        // second time.
        Assert.Single(onZone.Exits);

        // Back in: the collider joins its body again, touches the zone again.
        ball.Body.Velocity = Vector3.Zero;
        // The body is stopped and put back before its collider returns; otherwise the sphere would
        // reappear far below the floor and still be falling.
        ball.Body.Position = new Vector3(0, 0.5f, 0);
        ball.Sphere.SceneObject.SetActive(true);
        int contactsBefore = onBall.Contacts.Count;
        ps.Run(10);
        Approx.Equal(0.5f, ball.Position.Y, 0.02f);
        Assert.Equal(2, onZone.Enters.Count);
        // The count was taken before the steps, so exactly one new contact, with the floor, must
        // follow.
        Assert.Equal(contactsBefore + 1, onBall.Contacts.Count);
    }

    [Fact]
    public void RemovingTheBodyLeavesItsCollidersStaticAndAddingOneMakesThemMove()
    {
        var ps = PhysicsScene.Start();
        ps.Floor();
        var ball = ps.Ball(new Vector3(0, 3, 0), 0.5f, child: true);
        ps.Run(1);
        // This removes the component alone; the root object and the child with the sphere stay in
        // the scene.
        Component.Destroy(ball.Body);
        ps.Run(40);
        Assert.Equal(2, ps.Physics.StaticColliderCount); // the floor and the orphaned sphere
        // After 40 steps, 0.8 s, a sphere that was still being simulated would have dropped well
        // below 2.9.
        Assert.True(ball.Sphere.SceneObject.Transform.Position.Y > 2.9f, "a collider without a body stays where it is");
        Assert.Null(ball.Sphere.AttachedRigidbody);

        var rb = ball.Root.AddComponent<Rigidbody>();
        ps.Run(100);
        // A body added to the root later takes over the collider already present on the child.
        Assert.Same(rb, ball.Sphere.AttachedRigidbody);
        Approx.Equal(0.5f, ball.Root.Transform.Position.Y, 0.02f);
        // The sphere has left the static set again, so only the floor is counted.
        Assert.Equal(1, ps.Physics.StaticColliderCount);
    }

    [Fact]
    public void AColliderMovedUnderABodyBecomesPartOfItAndLeavesItWhenMovedOut()
    {
        var ps = PhysicsScene.Start();
        ps.Floor();
        var ball = ps.Ball(new Vector3(0, 3, 0), 0.5f, child: true);
        var plank = ps.Box(new Vector3(5, 3, 0), new Vector3(2, 0.2f, 2), name: "Plank");
        ps.Run(5);
        Assert.Null(plank.AttachedRigidbody);

        plank.Transform.SetParent(ball.Root.Transform); // keeps its world pose, now rides with the ball
        ps.Run(100);
        Assert.Same(ball.Body, plank.AttachedRigidbody);
        // The plank started at Y 3 and nothing but the shared body can bring it down. The bound is
        // loose because the final height depends on how the pair settles.
        Assert.True(plank.Transform.Position.Y < 1.5f, $"the plank should have fallen with the ball, it is at {plank.Transform.Position}");

        var rest = plank.Transform.Position;
        plank.Transform.SetParent(null);
        // Lifting it by 2 leaves it in free air, so one second of steps would reveal a plank that
        // still fell.
        plank.Transform.Position = rest + new Vector3(0, 2, 0);
        ps.Run(50);
        Assert.Null(plank.AttachedRigidbody);
        Approx.Equal(rest + new Vector3(0, 2, 0), plank.Transform.Position, 1e-4f); // static again: it stays up
    }
}
