using System.Numerics;

namespace CannonClash.Platform.Tests.Physics;

/// <summary>Bodies that code turns every frame, as soldiers face their targets.</summary>
public class TurnTests
{
    /// <summary>
    /// A pushing crowd whose members face where they run every frame, plus balls whose sphere sits off the vertical
    /// axis (their turn moves the sphere), that tilt as well as turn, or whose sphere grows for a while.
    /// </summary>
    private static (List<Vector3> Poses, List<Quaternion> Turns, List<string> Events) Run(bool turnsInPlace, int clearTogetherFrom = 256)
    {
        var ps = PhysicsScene.Start();
        ps.Physics.Sync.TurnsInPlace = turnsInPlace;
        ps.Physics.Sync.ClearContactsTogetherFrom = clearTogetherFrom;
        ps.Floor();
        var balls = Crowd.Add(ps, 80, seed: 5);
        for (int i = 0; i < balls.Count; i++)
        {
            var facer = balls[i].Root.AddComponent<Facer>();
            if (i % 9 == 0) balls[i].Sphere.Center = new Vector3(0.3f, balls[i].Sphere.Radius, 0); // off the axis
            if (i % 13 == 0) facer.Tilt = 4f;
            if (i % 7 == 3) facer.Grows = balls[i].Sphere;
        }
        var events = new List<string>();
        foreach (var b in balls)
            PhysicsScene.Record(b.Root).OnContact = c => events.Add($"{b.Root.Name}:{c.Other.SceneObject.Name}");

        ps.Run(150);
        return (balls.SelectMany(b => new[] { b.Position, b.Body.Velocity }).ToList(), balls.Select(b => b.Root.Transform.Rotation).ToList(), events);
    }

    /// <summary>The turned bodies' contacts cleared one body at a time, in one pass over all contacts, or each way by turns.</summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(0)]
    [InlineData(40)]
    public void TurnsThatKeepTheBoundsGiveTheSameSimulationAsTheFullUpdate(int clearTogetherFrom)
    {
        var quick = Run(turnsInPlace: true, clearTogetherFrom);
        var full = Run(turnsInPlace: false, clearTogetherFrom: int.MaxValue);

        Assert.True(full.Events.Count > 100, "the crowd should touch plenty");
        Assert.Equal(full.Poses, quick.Poses); // exact
        Assert.Equal(full.Turns, quick.Turns);
        Assert.Equal(full.Events, quick.Events);
    }

    [Fact]
    public void ATurnInPlaceReachesTheSimulation()
    {
        var ps = PhysicsScene.Start();
        var ball = ps.Ball(Vector3.Zero, 0.5f, child: true);
        ball.Sphere.Center = new Vector3(0, 0.5f, 0);
        ball.Body.Constraints = Crowd.SoldierConstraints;
        ps.Run(2);
        for (int i = 1; i <= 5; i++)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.7f);
            ball.Root.Transform.Rotation = q;
            ps.Run(1);
            // Had the turn not reached the body, the step would have written the old orientation back.
            Assert.True(MathF.Abs(Quaternion.Dot(q, ball.Root.Transform.Rotation)) > 0.99999f, $"turn {i} was lost");
        }
    }
}

/// <summary>Faces its body's velocity every frame (about the vertical axis, or with a tilt); may grow a sphere a little each frame for a while.</summary>
public sealed class Facer : Component
{
    public float Tilt;
    public SphereCollider? Grows;
    private int _frames;

    protected internal override void Update()
    {
        if (Grows != null && ++_frames <= 60) Grows.Radius *= 1.004f;
        var v = GetComponent<Rigidbody>()!.Velocity;
        if (v.LengthSquared() < 1e-8f) return;
        float yaw = MathF.Atan2(v.X, v.Z);
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        if (Tilt != 0) q *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, Tilt * MathF.PI / 180f);
        Transform.Rotation = q;
    }
}
