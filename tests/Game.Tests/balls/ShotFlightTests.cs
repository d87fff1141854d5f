/*
 * Fires one real shot from a cannon at a ground and follows it through flight, claim and crowd
 * fill. The scene is built in code with the physics world attached before the start, then a tap
 * launches the ball and each stage is awaited within a frame limit. The stages are awaited in the
 * order they happen, since the later checks rely on the claim.
 */
using CannonClash.Game.Tests.Services;
using System.Numerics;
using CannonClash.Platform;
using CannonClash.Game.Tests.Launch;
using ZunoGames;

namespace CannonClash.Game.Tests.Balls;

/// <summary>One shot through the real physics world: the arc lands on the marker, claims the ground and fills it.</summary>
public sealed class ShotFlightTests
{
    [Fact]
    public void AFiredBallFliesOntoTheMarkerClaimsTheGroundAndFillsIt()
    {
        var host = new HeadlessHost().Drive();
        PhysicsWorld.Attach(host.Engine);
        var cannon = new CannonRig { Host = host };
        Ground g1 = null!;
        var marker = new Vector3(1, 0.3f, 6);
        host.StartWith(scene =>
        {
            scene.CreateObject("Game Controller").AddComponent<GameController>().playerMaterial = new Material { Name = "player" };

            var g = scene.CreateObject("G1");
            g.Transform.Position = new Vector3(1, 0, 6);
            g1 = g.AddComponent<Ground>();
            g1.alan = 8;
            var floor = scene.CreateObject("Floor", g.Transform);
            // Half of the 0.2 thickness lies below the centre, so the floor's top is level with
            // the ground's origin at y = 0.
            floor.Transform.LocalPosition = new Vector3(0, -0.1f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(4, 0.2f, 4);
            var container = scene.CreateObject("Ball Parent : G1");
            container.AddComponent<BallCollisionParent>().ground = g1;
            g1.ballParent = container.Transform;
            // A second ground that stays empty keeps the war from starting once G1 is claimed.
            scene.CreateObject("G2").AddComponent<Ground>();

            var crowd = scene.CreateObject("Crowd Ball");
            // The crowd ball is only the pool's template, so it stays inactive.
            crowd.SetActive(false);
            crowd.AddComponent<Rigidbody>();
            var model = scene.CreateObject("Model", crowd.Transform);
            model.AddComponent<SphereCollider>().Radius = 0.25f;
            model.AddComponent<SkinnedMeshRenderer>();
            model.AddComponent<FigureAnimator>();
            var pools = scene.CreateObject("Pools");
            var pool = pools.AddComponent<SomePool>();
            pool.PooledObject = crowd;
            pools.AddComponent<PoolController>().simpleBallPool = pool;

            CannonRig.Add(scene, cannon, true, new Vector3(0, 1, -4), marker);
        });
        host.Step();

        host.Input.Tap(new Vector2(200, 200));
        host.Step();
        var shot = Assert.Single(cannon.ThrownBalls());

        Assert.True(host.RunUntil(() => !g1.isEmpty, 120), $"the ball never claimed the ground; it is at {shot.Transform.Position}");
        Assert.True(g1.isPlayer);
        var touch = shot.LastGroundTouchPosition;
        // Height is left out: only the horizontal miss counts, and it must stay under 0.3.
        Assert.True(Vector2.Distance(new(touch.X, touch.Z), new(marker.X, marker.Z)) < 0.3f, $"first touched the ground at {touch}");
        // Eight balls, matching the alan of 8 set above.
        Assert.True(host.RunUntil(() => g1.Balls.Count == 8, 120), $"{g1.Balls.Count} balls in the ground");
        // The shot shrinks to nothing after landing; the crowd takes its place.
        Assert.True(host.RunUntil(() => shot.Transform.LocalScale == Vector3.Zero, 60));
        Assert.Equal(1, ShotStats.PlayerFired);
        Assert.Equal(1, ShotStats.PlayerClaimed);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
