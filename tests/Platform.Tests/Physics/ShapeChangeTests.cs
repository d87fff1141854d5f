using System.Numerics;

namespace CannonClash.Platform.Tests.Physics;

public class ShapeChangeTests
{
    [Theory]
    [InlineData(0.5f, 1.0f, false)]
    [InlineData(1.0f, 0.5f, false)]
    [InlineData(0.5f, 0.85f, true)]
    [InlineData(0.85f, 0.3f, true)]
    public void ARadiusChangeOfARestingBallTakesEffectAtOnce(float from, float to, bool colliderOnChild)
    {
        var ps = PhysicsScene.Start();
        ps.Floor();
        var ball = ps.Ball(new Vector3(0, from, 0), from, colliderOnChild);
        var onRoot = PhysicsScene.Record(ball.Root);
        ps.Run(50);
        Approx.Equal(from, ball.Position.Y, 0.02f);
        Assert.Single(onRoot.Contacts);

        ball.Sphere.Radius = to;
        ps.Run(1);
        if (to > from) Assert.True(ball.Position.Y > from + 0.01f, $"a grown sphere must be pushed up by the next step, it is at {ball.Position.Y}");
        else Assert.True(ball.Position.Y < from, $"a shrunk sphere must start falling at the next step, it is at {ball.Position.Y}");
        ps.Run(60);

        Approx.Equal(to, ball.Position.Y, 0.02f);
        // A grown sphere keeps its contact (same shape, no second begin); a shrunk one drops and lands again.
        Assert.Equal(to > from ? 1 : 2, onRoot.Contacts.Count);
    }

    [Fact]
    public void CentreAndRadiusSetTogetherEachFrameGrowASoldierInPlace()
    {
        // The upgrade tween's pattern: the sphere on the child grows while its centre rises with it.
        var ps = PhysicsScene.Start();
        ps.Floor();
        var ball = ps.Ball(new Vector3(0, 0, 0), 0.5f, child: true);
        ball.Sphere.Center = new Vector3(0, 0.5f, 0);
        ball.Body.Constraints = Crowd.SoldierConstraints;
        ps.Run(10);
        for (int i = 1; i <= 20; i++)
        {
            float r = 0.5f + 0.35f * i / 20f;
            ball.Sphere.Radius = r;
            ball.Sphere.Center = new Vector3(0, r, 0);
            ps.Run(1);
        }
        ps.Run(10);
        Approx.Equal(0f, ball.Position.Y, 1e-4f);
        Approx.Equal(Vector3.Zero, ball.Position with { Y = 0 }, 1e-3f);

        // A ball dropped on it lands on top of the grown sphere.
        var top = ps.Ball(new Vector3(0, 4, 0), 0.25f);
        ps.Run(100);
        Approx.Equal(2 * 0.85f + 0.25f, top.Position.Y, 0.05f);
    }

    [Theory]
    [InlineData("static")]
    [InlineData("kinematic")]
    [InlineData("dynamic")]
    public void ASphereGrowingStepByStepPushesTheBallBesideIt(string kind)
    {
        // Small steps stay inside the room the broad phase keeps around a shape; the contact must still appear
        // once the grown sphere reaches a neighbour it was not near before.
        var ps = PhysicsScene.Start();
        ps.Floor();
        SphereCollider grower;
        if (kind == "static")
        {
            var obj = ps.Scene.CreateObject("Grower");
            obj.Transform.Position = new Vector3(0, 0.5f, 0);
            grower = obj.AddComponent<SphereCollider>();
            grower.Radius = 0.5f;
        }
        else
        {
            var ball = ps.Ball(new Vector3(0, 0.5f, 0), 0.5f, name: "Grower");
            ball.Body.IsKinematic = kind == "kinematic";
            ball.Body.Constraints = Crowd.SoldierConstraints;
            grower = ball.Sphere;
        }
        var neighbour = ps.Ball(new Vector3(1.3f, 0.5f, 0), 0.5f, name: "Neighbour");
        ps.Run(60);
        for (int i = 1; i <= 50; i++)
        {
            grower.Radius = 0.5f + 0.5f * i / 50f;
            ps.Run(1);
        }
        ps.Run(30);

        var gap = neighbour.Position - grower.SceneObject.Transform.Position;
        gap.Y = 0;
        Assert.True(gap.Length() > 1.45f, $"the neighbour must be pushed clear of the grown sphere, centres are {gap.Length()} apart");
    }

    [Fact]
    public void AScaleTweenOnAKinematicBallShrinksItsCollider()
    {
        var ps = PhysicsScene.Start();
        ps.Floor();
        var big = ps.Ball(new Vector3(0, 1, 0), 1f);
        big.Body.IsKinematic = true;
        var small = ps.Ball(new Vector3(0, 2.25f, 0), 0.25f);
        ps.Run(30);
        Approx.Equal(2.25f, small.Position.Y, 0.05f);

        big.Root.Transform.LocalScale = new Vector3(0.5f);
        ps.Run(60);
        Approx.Equal(1.75f, small.Position.Y, 0.05f); // rests on a sphere of radius 0.5 around y = 1
    }

    public enum FrameChange { RootMovedAndTurned, ChildMoved, ChildScaled, RootScaled, HolderScaled, RadiusChanged, CentreChanged, ChildUnderAnotherChild }

    public static TheoryData<FrameChange> FrameChanges => new(Enum.GetValues<FrameChange>());

    /// <summary>
    /// A body under a holder, its sphere on a child: after each kind of change the simulated shape is the one worked
    /// out afresh from the transforms (a push that finds the body only moved keeps the shape it has).
    /// </summary>
    [Theory]
    [MemberData(nameof(FrameChanges))]
    public void TheSimulatedShapeFollowsEveryChangeThatShapesIt(FrameChange change)
    {
        var ps = PhysicsScene.Start();
        var holder = ps.Scene.CreateObject("Holder");
        var ball = ps.Ball(new Vector3(0, 3, 0), 0.5f, child: true);
        ball.Root.Transform.SetParent(holder.Transform, true);
        ball.Body.UseGravity = false;
        var child = ball.Sphere.Transform;
        child.LocalPosition = new Vector3(0, 0.5f, 0);
        var other = ps.Scene.CreateObject("Other", ball.Root.Transform);
        other.Transform.LocalPosition = new Vector3(0.25f, 0, 0);
        other.Transform.LocalScale = new Vector3(1.5f);
        ps.Run(3);
        for (int frame = 0; frame < 3; frame++)
        {
            switch (change)
            {
                case FrameChange.RootMovedAndTurned:
                    ball.Root.Transform.SetPositionAndRotation(new Vector3(frame, 3, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame + 1f));
                    break;
                case FrameChange.ChildMoved: child.LocalPosition += new Vector3(0.1f, 0, 0); break;
                case FrameChange.ChildScaled: child.LocalScale *= 1.2f; break;
                case FrameChange.RootScaled: ball.Root.Transform.LocalScale *= 1.2f; break;
                case FrameChange.HolderScaled: holder.Transform.LocalScale *= 1.2f; break;
                case FrameChange.RadiusChanged: ball.Sphere.Radius *= 1.2f; break;
                case FrameChange.CentreChanged: ball.Sphere.Center += new Vector3(0, 0.1f, 0); break;
                case FrameChange.ChildUnderAnotherChild: child.SetParent(frame % 2 == 0 ? other.Transform : ball.Root.Transform, false); break;
            }
            ps.Run(1);
            var shape = (SphereColliderShape)ball.Sphere.Shape!;
            ColliderGeometry.Compute(ball.Sphere, ball.Root.Transform, out var offset, out _, out var size);
            Assert.Equal(size.X, shape.Radius);
            Assert.Equal(offset, shape.Offset);
        }
    }
}
