using System.Numerics;

namespace CannonClash.Platform.Tests;

public class FreezeTests
{
    [Fact]
    public void Y_frozen_spheres_keep_their_height_in_a_pushing_crowd_of_200()
    {
        var ps = PhysicsScene.Start();
        ps.Floor();
        var balls = Crowd.Add(ps, 200);
        float spread = balls.Max(b => new Vector2(b.Position.X, b.Position.Z).Length());

        float worstHeight = 0, worstSpeed = 0;
        for (int i = 0; i < 300; i++)
        {
            ps.Run(1);
            foreach (var b in balls)
            {
                worstHeight = MathF.Max(worstHeight, MathF.Abs(b.Position.Y));
                worstSpeed = MathF.Max(worstSpeed, b.Body.Velocity.Length());
            }
        }

        Assert.True(worstHeight < 1e-4f, $"a frozen sphere left its height by {worstHeight}");
        Assert.True(worstSpeed < 10f, $"a sphere reached {worstSpeed} u/s: the crowd blew up");
        float packed = balls.Max(b => new Vector2(b.Position.X, b.Position.Z).Length());
        Assert.True(packed < spread * 0.9f, $"the crowd did not gather ({spread} -> {packed})");
        Assert.True(balls.Sum(b => b.Root.GetComponent<Pusher>()!.ContactsSeen) > 200, "the crowd should be pushing");
        foreach (var b in balls)
        {
            var up = Vector3.Transform(Vector3.UnitY, b.Root.Transform.Rotation);
            Assert.True(up.Y > 0.9999f, $"{b.Root.Name} tilted although its X and Z rotations are frozen");
        }
    }
}
