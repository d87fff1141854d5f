/*
 * Checks that frozen axes hold, both under the pushing of a crowd and after a body is deactivated,
 * moved and activated again. Both tests also show that the free axes still work, so a body that
 * merely stopped moving would not pass.
 */
using System.Numerics;

namespace CannonClash.Platform.Tests.Physics;

public class FreezeTests
{
    [Fact]
    public void YFrozenSpheresKeepTheirHeightInAPushingCrowdOf200()
    {
        var ps = PhysicsScene.Start();
        ps.Floor();
        var balls = Crowd.Add(ps, 200);
        float spread = balls.Max(b => new Vector2(b.Position.X, b.Position.Z).Length());

        // Worst values are taken after each step, so a brief jump counts too. A NaN also sticks,
        // because MathF.Max passes it on and the checks below then fail.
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
            // Turning about Y leaves up.Y at 1; the limit of 0.9999 allows a tilt of about 0.8
            // degrees.
            var up = Vector3.Transform(Vector3.UnitY, b.Root.Transform.Rotation);
            Assert.True(up.Y > 0.9999f, $"{b.Root.Name} tilted although its X and Z rotations are frozen");
        }
    }

    [Fact]
    public void AFrozenBodyKeepsItsFreezeWhenItLeavesAndRejoinsTheSimulation()
    {
        var ps = PhysicsScene.Start();
        ps.Floor();
        var ball = ps.Ball(new Vector3(0, 2, 0), 0.5f, child: true);
        ball.Body.Constraints = Crowd.SoldierConstraints;
        ps.Run(20);
        Approx.Equal(2f, ball.Position.Y, 1e-5f); // held in the air: no gravity, no fall

        ball.Root.SetActive(false);
        ps.Run(1);
        // Moved while inactive: the height to hold afterwards is this 3, not the earlier 2.
        ball.Root.Transform.Position = new Vector3(1, 3, 0);
        ball.Root.SetActive(true);
        // Without the freeze, 20 steps (0.4 s) at -5 would lower the ball by 2 units even before
        // gravity. Along Z, 2 units/s gives about 0.8, above the 0.5 asked for.
        ball.Body.Velocity = new Vector3(0, -5, 2);
        ps.Run(20);
        Approx.Equal(3f, ball.Position.Y, 1e-5f);
        Assert.True(ball.Position.Z > 0.5f, "it still moves along the free axes");

        ball.Body.Constraints = RigidbodyConstraints.None;
        ps.Run(100);
        Approx.Equal(0.5f, ball.Position.Y, 0.02f); // unfrozen, gravity is back
    }
}
