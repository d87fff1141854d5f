using System.Numerics;
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.Match;

/// <summary>The nearest-ball grid of a big ground answers exactly as the scan of its list does.</summary>
public class BallGridTests : GameStateTest
{
    public enum Layout { Scattered, Lattice, Stacked, Outlier }

    [Theory]
    [InlineData(Layout.Scattered, 60, 1)]
    [InlineData(Layout.Scattered, 400, 2)]
    [InlineData(Layout.Lattice, 100, 3)] // whole-number spacing: many exactly equal distances
    [InlineData(Layout.Stacked, 80, 4)] // several balls on the very same spot
    [InlineData(Layout.Outlier, 120, 5)] // one ball far off stretches the grid
    public void NearestBallIsTheScansAnswerTiesIncluded(Layout layout, int count, int seed)
    {
        var random = new System.Random(seed);
        Ground ground = null!;
        Scene scene = null!;
        using var host = GameStatics.Host(s =>
        {
            scene = s;
            ground = s.CreateObject("G1").AddComponent<Ground>();
        });
        for (int i = 0; i < count; i++)
        {
            var o = scene.CreateObject("Ball " + i);
            o.Transform.Position = Place(layout, i, random);
            ground.Balls.Add(o.AddComponent<Rigidbody>());
        }
        Assert.True(ground.Balls.Count >= Ground.GridThreshold);

        for (int round = 0; round < 3; round++)
        {
            host.Step(); // a new frame: the grid is built again from the moved balls
            if (round > 0)
            {
                // Some balls leave (inactive), some move, and the list order changes.
                for (int k = 0; k < count / 10; k++) ground.Balls[random.Next(count)].SceneObject.SetActive(false);
                ground.Balls[random.Next(count)].Transform.Position += new Vector3(3, 0.5f, -2);
                ground.Balls.Reverse();
                host.Step();
            }
            for (int q = 0; q < 200; q++)
            {
                var at = q % 4 == 0
                    ? ground.Balls[random.Next(count)].Transform.Position // on a ball
                    : q % 4 == 1
                        ? new Vector3(random.Next(-30, 30), 0, random.Next(-30, 30)) // whole numbers, far and near
                        : new Vector3(Range(random, -40, 40), Range(random, -1, 1), Range(random, -40, 40));
                Assert.Same(ground.ScanClosestBall(at), ground.GetClosestBall(at));
            }
        }

        foreach (var ball in ground.Balls) ball.SceneObject.SetActive(false);
        Assert.Null(ground.GetClosestBall(Vector3.Zero));
    }

    [Fact]
    public void AGridWithRoomMadeAheadBuildsWithoutAllocating()
    {
        var balls = new List<Rigidbody>();
        using var host = GameStatics.Host(s =>
        {
            for (int i = 0; i < 300; i++)
            {
                var o = s.CreateObject("Ball " + i);
                o.Transform.Position = new Vector3(i % 17, 0, i / 17);
                balls.Add(o.AddComponent<Rigidbody>());
            }
        });
        var grid = new BallGrid();
        grid.Reserve(balls.Count);
        grid.Build(balls, 1f); // the first build of the process may still compile code that allocates
        long before = GC.GetAllocatedBytesForCurrentThread();
        grid.Build(balls, 1f);
        balls.RemoveRange(0, 100);
        grid.Build(balls, 1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(200, grid.Count);

        var fresh = new BallGrid();
        fresh.Reserve(balls.Count);
        before = GC.GetAllocatedBytesForCurrentThread();
        fresh.Build(balls, 1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static Vector3 Place(Layout layout, int i, System.Random random) => layout switch
    {
        Layout.Lattice => new Vector3(i % 10 - 5, 0, i / 10 - 5),
        Layout.Stacked => new Vector3(i % 4, i % 3 * 0.2f, 0),
        Layout.Outlier when i == 7 => new Vector3(900, 0, -700),
        _ => new Vector3(Range(random, -8, 8), Range(random, 0, 0.4f), Range(random, -8, 8)),
    };

    private static float Range(System.Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
