/*
 * Drops a ball on a static floor, with its sphere on the root or on a child, and checks that one
 * contact is reported to each side with the right colliders, body and objects.
 */
using System.Numerics;

namespace CannonClash.Platform.Tests.Physics;

public class ContactEventTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFallingBallHitsTheFloorOnceAndComesToRestOnIt(bool colliderOnChild)
    {
        var ps = PhysicsScene.Start();
        var floor = ps.Floor();
        var ball = ps.Ball(new Vector3(0, 3, 0), 0.5f, colliderOnChild);
        var onRoot = PhysicsScene.Record(ball.Root);
        // With the sphere on the root both roles fall to one object, so one recorder serves for
        // both.
        var onCollider = colliderOnChild ? PhysicsScene.Record(ball.Sphere.SceneObject) : onRoot;
        var onFloor = PhysicsScene.Record(floor.SceneObject);

        // Four seconds leave time for repeated contacts to show up while the ball rests.
        ps.Run(200);

        Approx.Equal(0.5f, ball.Position.Y, 0.02f);
        var contact = Assert.Single(onRoot.Contacts);
        Assert.Same(ball.Sphere, contact.Self);
        Assert.Same(floor, contact.Other);
        Assert.Null(contact.OtherBody);
        Assert.Same(floor.SceneObject, contact.OtherObject);
        Assert.Single(onCollider.Contacts);

        var seenByFloor = Assert.Single(onFloor.Contacts);
        Assert.Same(ball.Sphere, seenByFloor.Other);
        Assert.Same(ball.Body, seenByFloor.OtherBody);
        Assert.Same(ball.Sphere.SceneObject, seenByFloor.OtherObject);
    }
}
