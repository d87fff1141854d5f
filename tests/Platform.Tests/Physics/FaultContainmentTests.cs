/*
 * Feeds a headless physics world spheres of absurd radius and bodies with non-finite drag or mass,
 * then checks that frames keep running and what the world still counts. Each test attaches the
 * world to the host's engine before the scene starts and makes later changes only between calls to
 * Run. Results are read from the error log, the body and static collider counts, and positions.
 */
using System.Numerics;

namespace CannonClash.Platform.Tests.Physics;

/// <summary>
/// Shapes and bodies the physics library refuses are left out with one error line naming their object; the rest
/// of the world steps on and the frame loop never sees the library's exception.
/// </summary>
public class FaultContainmentTests
{
    /// <summary>
    /// The first three are oversized when the scene starts; the last becomes so only after its body
    /// has been simulated, which changes the object the error line names.
    /// </summary>
    public enum Fault
    {
        HugeDynamicSphere,
        HugeStaticSphere,
        HugeCompoundChild,
        SphereGrowsHugeWhileSimulated,
    }

    [Theory]
    [InlineData(Fault.HugeDynamicSphere, "the SphereCollider of \"Bad\"")]
    [InlineData(Fault.HugeStaticSphere, "the SphereCollider of \"Bad\"")]
    [InlineData(Fault.HugeCompoundChild, "the SphereCollider of \"Bad/Part\"")]
    [InlineData(Fault.SphereGrowsHugeWhileSimulated, "the rigid body of \"Bad\"")]
    public void ABodyTheLibraryRefusesIsLeftOutAndTheRestSimulates(Fault fault, string named)
    {
        using var host = new HeadlessHost();
        var physics = PhysicsWorld.Attach(host.Engine);
        SceneObject ok = null!, bad = null!;
        host.StartWith(scene =>
        {
            scene.CreateObject("Floor").AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
            ok = scene.CreateObject("Ok");
            ok.Transform.Position = new Vector3(0, 3, 0);
            ok.AddComponent<Rigidbody>();
            ok.AddComponent<SphereCollider>();
            bad = scene.CreateObject("Bad");
            bad.Transform.Position = new Vector3(5, 3, 0);
            switch (fault)
            {
                case Fault.HugeDynamicSphere:
                    bad.AddComponent<Rigidbody>();
                    // 1e20 is still a finite float, but its square, 1e40, is past the float
                    // maximum of about 3.4e38 and becomes infinity.
                    bad.AddComponent<SphereCollider>().Radius = 1e20f;
                    break;
                case Fault.HugeStaticSphere:
                    bad.AddComponent<SphereCollider>().Radius = 1e20f;
                    break;
                case Fault.HugeCompoundChild:
                    bad.AddComponent<Rigidbody>();
                    bad.AddComponent<SphereCollider>();
                    // Bad keeps a good sphere of its own, so only the child is refused, and the
                    // log names it by its path.
                    scene.CreateObject("Part", bad.Transform).AddComponent<SphereCollider>().Radius = 1e20f;
                    break;
                case Fault.SphereGrowsHugeWhileSimulated:
                    bad.AddComponent<Rigidbody>();
                    bad.AddComponent<SphereCollider>();
                    break;
            }
        });
        host.Run(5);
        // The five frames before this simulate the sphere at its normal size, so the refusal falls
        // on the rigid body, not on the collider.
        if (fault == Fault.SphereGrowsHugeWhileSimulated) bad.GetComponent<SphereCollider>()!.Radius = 1e20f;

        host.Run(120);

        // Exactly one error over all 125 frames: a refusal must not be logged again on each frame.
        var line = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith($"Physics: {named} is left out of the simulation: ", line.Message, StringComparison.Ordinal);
        // The good ball fell onto the floor (top at y = 0.5) and rests there.
        Assert.InRange(ok.Transform.Position.Y, 0.95f, 1.05f);
        // A refused collider does not take its rigid body away, so Ok and Bad make 2. The static
        // sphere has no body, and the sphere that grows costs Bad its body, which leaves Ok alone.
        int expectedBodies = fault is Fault.HugeDynamicSphere or Fault.HugeCompoundChild ? 2 : 1;
        Assert.Equal(expectedBodies, physics.BodyCount);
        Assert.Equal(1, physics.StaticColliderCount);
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(1f, float.NaN)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity)]
    public void DragAndMassTheLibraryWouldRefuseAreMadeSafe(float drag, float mass)
    {
        using var host = new HeadlessHost();
        var physics = PhysicsWorld.Attach(host.Engine);
        SceneObject ball = null!;
        host.StartWith(scene =>
        {
            scene.CreateObject("Floor").AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
            ball = scene.CreateObject("Ball");
            ball.Transform.Position = new Vector3(0, 3, 0);
            var body = ball.AddComponent<Rigidbody>();
            // Given to a new body here and to a simulated one below, since both paths must cope.
            body.Drag = drag;
            body.Mass = mass;
            ball.AddComponent<SphereCollider>();
        });

        host.Run(5);
        var body = ball.GetComponent<Rigidbody>()!;
        body.Drag = drag; // once more while simulated
        body.Mass = mass;
        host.Run(5);

        Assert.Equal(1, physics.BodyCount);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.True(float.IsFinite(ball.Transform.Position.Y));
        Assert.True(ball.Transform.Position.Y < 3, "the ball falls");
    }

    [Fact]
    public void ALeftOutColliderIsTriedAgainWhenEnabledAgain()
    {
        using var host = new HeadlessHost();
        var physics = PhysicsWorld.Attach(host.Engine);
        SphereCollider sphere = null!;
        host.StartWith(scene => sphere = scene.CreateObject("Bad").AddComponent<SphereCollider>());
        sphere.Radius = 1e20f;
        host.Run(2);
        Assert.Equal(0, physics.StaticColliderCount);

        // No frame runs between these three lines, so switching off and on must bring the new try
        // even though the world never steps with the collider disabled.
        sphere.Enabled = false;
        sphere.Radius = 1;
        sphere.Enabled = true;
        host.Run(2);

        Assert.Equal(1, physics.StaticColliderCount);
    }
}
