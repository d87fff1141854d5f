using System.Numerics;

namespace CannonClash.Platform.Tests.Physics;

/// <summary>
/// Bodies of deactivated objects and shapes of disabled colliders stay parked in the library (out of contact,
/// asleep) instead of leaving it, and come back as new ones.
/// </summary>
public class ParkingTests
{
    /// <summary>The library's own count of bodies (its fixed body included), parked ones too.</summary>
    private static int LibraryBodies(PhysicsScene ps) => ps.Physics.Simulation.RigidBodies.Count;

    [Fact]
    public void AParkedBodyMakesNoContactFiresNoEventAndSleeps()
    {
        var ps = PhysicsScene.Start();
        ps.Physics.Gravity = Vector3.Zero;
        var zone = ps.Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true, name: "Zone");
        var onZone = PhysicsScene.Record(zone.SceneObject);
        var parked = ps.Ball(new Vector3(0, 1, 0), 0.5f, child: true, name: "Parked");
        var onParked = PhysicsScene.Record(parked.Root);
        var runner = ps.Ball(new Vector3(-3, 1, 0), 0.5f, child: true, name: "Runner");
        var onRunner = PhysicsScene.Record(runner.Root);
        ps.Run(2);
        Assert.Equal(["enter ParkedBody"], onZone.Lines);
        int libraryBodies = LibraryBodies(ps);
        int parkedLines = onParked.Lines.Count;

        parked.Root.SetActive(false);
        runner.Body.Velocity = new Vector3(3, 0, 0);
        ps.Run(100); // the runner crosses the zone and where the parked ball sits

        Assert.Equal(libraryBodies, LibraryBodies(ps)); // kept in the library...
        Assert.Equal(1, ps.Physics.BodyCount); // ...but out of the world's own lists
        Assert.Empty(onRunner.Contacts);
        Assert.Equal(parkedLines, onParked.Lines.Count);
        Assert.Equal(["enter ParkedBody", "exit ParkedBody", "enter RunnerBody", "exit RunnerBody"], onZone.Lines);
        Approx.Equal(3f * 100 * (float)PhysicsScene.Step - 3, runner.Position.X, 0.05f); // nothing held it up
        Assert.False(parked.Body.Parked!.Body.IsActive); // asleep
        Assert.Single(ps.Physics.Parking.Bodies);
    }

    /// <summary>What happens to a body between leaving and coming back, in the two worlds of the comparison.</summary>
    public static TheoryData<string> WhileAway() => new() { "nothing", "moved", "pushed", "made kinematic", "frozen", "heavier", "regrown", "back at once" };

    private static void Change(Ball ball, string change)
    {
        switch (change)
        {
            case "moved": ball.Root.Transform.Position = new Vector3(0.3f, 1.2f, 0.2f); break;
            case "pushed": ball.Body.Velocity = new Vector3(2, 1, 0); break;
            case "made kinematic": ball.Body.IsKinematic = true; break;
            case "frozen": ball.Body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation; break;
            case "heavier": ball.Body.Mass = 5; break;
            case "regrown": ball.Sphere.Radius = 0.8f; break;
        }
    }

    /// <summary>
    /// A ball that lay on the floor, was parked, changed while away and enabled again moves, touches and reports
    /// exactly like a new ball set up the same way at the same moment: it falls, lands, and knocks a second ball.
    /// </summary>
    [Theory]
    [MemberData(nameof(WhileAway))]
    public void ABodyEnabledAgainBehavesLikeANewOne(string change)
    {
        var (reused, reusedLines) = Run(change, reuse: true);
        var (fresh, freshLines) = Run(change, reuse: false);
        Assert.Equal(fresh, reused);
        Assert.Equal(freshLines, reusedLines);
        Assert.Contains("contact Target", freshLines);

        static (List<Vector3> Poses, List<string> Lines) Run(string change, bool reuse)
        {
            var ps = PhysicsScene.Start();
            ps.Floor();
            var target = ps.Ball(new Vector3(1.6f, 0.5f, 0), 0.5f, name: "Target");
            Ball? ball = null;
            if (reuse)
            {
                ball = ps.Ball(new Vector3(-4, 0.5f, 3), 0.5f, child: true, name: "Ball");
                ps.Run(10);
                ball.Root.SetActive(false);
                if (change != "back at once") ps.Run(10);
            }
            else ps.Run(change == "back at once" ? 10 : 20);

            if (ball == null)
            {
                ball = ps.Ball(new Vector3(-4, 0.5f, 3), 0.5f, child: true, name: "Ball");
                ball.Root.SetActive(false);
            }
            ball.Root.Transform.Position = new Vector3(0, 0.6f, 0);
            ball.Body.Velocity = new Vector3(3, 0, 0);
            Change(ball, change);
            var lines = PhysicsScene.Record(ball.Root).Lines;
            ball.Root.SetActive(true);
            target.Body.Velocity = new Vector3(-2, 0, 0); // meets even a ball that stays put
            var poses = new List<Vector3>();
            for (int i = 0; i < 80; i++)
            {
                ps.Run(1);
                poses.Add(ball.Position);
                poses.Add(target.Position);
            }
            return (poses, lines);
        }
    }

    /// <summary>
    /// The soldiers' trade in a pushing crowd: on a touch both sides hide (the struck one's root, the striker's
    /// collider child), some come back later. Parking gives the same simulation, bit for bit, as taking bodies and
    /// shapes out of the library.
    /// </summary>
    [Fact]
    public void ParkingGivesTheSameSimulationAsRemoving()
    {
        var parked = Run(park: true);
        var removed = Run(park: false);
        Assert.True(removed.Events.Count > 40, "the crowd should trade plenty");
        Assert.Equal(removed.Poses, parked.Poses);
        Assert.Equal(removed.Events, parked.Events);

        static (List<Vector3> Poses, List<string> Events) Run(bool park)
        {
            var ps = PhysicsScene.Start();
            ps.Physics.Parking.Enabled = park;
            ps.Floor();
            var balls = Crowd.Add(ps, 100, seed: 3);
            for (int i = 0; i < balls.Count; i++) balls[i].Sphere.SceneObject.Tag = i % 2 == 0 ? "Player" : "Enemy";
            var events = new List<string>();
            var hidden = new List<SceneObject>();
            foreach (var b in balls)
            {
                PhysicsScene.Record(b.Root).OnContact = c =>
                {
                    events.Add($"{b.Root.Name}:{c.Other.SceneObject.Name}");
                    if (c.ThisCollider.SceneObject.Tag != "Player" || c.Other.SceneObject.Tag != "Enemy") return;
                    c.Other.SceneObject.Tag = "Untagged";
                    var struck = c.Other.SceneObject.Transform.Parent!.SceneObject;
                    struck.SetActive(false);
                    c.ThisCollider.SceneObject.SetActive(false);
                    hidden.Add(struck);
                    hidden.Add(c.ThisCollider.SceneObject);
                };
            }
            for (int frame = 0; frame < 150; frame++)
            {
                ps.Run(1);
                // Every 30 frames the oldest hidden objects come back, somewhere else.
                if (frame % 30 != 29) continue;
                for (int k = 0; k < 4 && hidden.Count > 0; k++)
                {
                    var obj = hidden[0];
                    hidden.RemoveAt(0);
                    obj.Transform.Root.Position = new Vector3(k * 3 - 15, 0, 15);
                    obj.SetActive(true);
                }
            }
            return (balls.SelectMany(b => new[] { b.Position, b.Body.Velocity }).ToList(), events);
        }
    }

    /// <summary>
    /// The striker's side of a trade: its collider child is hidden, its body stays simulated. The parked shape makes
    /// no contact and no trigger sees it; the body moves as one without shapes would; shown again, the shape is back
    /// and touches as a new one would.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AParkedColliderOfAKeptBodyMakesNoContactAndComesBack(bool disableComponent)
    {
        var ps = PhysicsScene.Start();
        ps.Physics.Gravity = Vector3.Zero;
        var zone = ps.Box(new Vector3(2, 1, 0), new Vector3(1, 2, 3), trigger: true, name: "Zone");
        var onZone = PhysicsScene.Record(zone.SceneObject);
        var kept = ps.Ball(new Vector3(0, 1, 0), 0.5f, child: true, name: "Kept");
        var shapeless = ps.Scene.CreateObject("Shapeless").AddComponent<Rigidbody>(); // the same body without a collider
        shapeless.Transform.Position = new Vector3(0, 1, 5);
        var wall = ps.Box(new Vector3(6, 1, 0), new Vector3(1, 2, 8), name: "Wall");
        var onKept = PhysicsScene.Record(kept.Root);
        ps.Run(2);

        if (disableComponent) kept.Sphere.Enabled = false;
        else kept.Sphere.SceneObject.SetActive(false);
        kept.Body.AngularVelocity = shapeless.AngularVelocity = new Vector3(0.3f, 1, 0.2f);
        kept.Body.Velocity = shapeless.Velocity = new Vector3(3, 0, 0);
        ps.Run(120); // through the zone and the wall

        Assert.True(kept.Position.X > 6, "the ball should have gone through the wall");
        Assert.Equal(1, ps.Physics.Parking.ShapeCount);
        Assert.Empty(onKept.Lines);
        Assert.Empty(onZone.Lines);
        Assert.Equal(shapeless.Position.X, kept.Position.X);
        Assert.Equal(shapeless.Transform.Rotation, kept.Root.Transform.Rotation); // the parked shape adds no inertia

        kept.Root.Transform.Position = new Vector3(0, 1, 0);
        kept.Body.Velocity = new Vector3(3, 0, 0);
        if (disableComponent) kept.Sphere.Enabled = true;
        else kept.Sphere.SceneObject.SetActive(true);
        ps.Run(100);

        Assert.Equal(0, ps.Physics.Parking.ShapeCount);
        Assert.Equal(["enter Zone", "exit Zone", "contact Wall"], onKept.Lines.Take(3));
        Assert.Equal(["enter KeptBody", "exit KeptBody"], onZone.Lines.Take(2));
        Assert.True(kept.Position.X < 5.5f, "the wall should stop the ball again");
    }

    [Fact]
    public void AParkedShapeMovesWithItsColliderToAnotherBody()
    {
        var ps = PhysicsScene.Start();
        ps.Physics.Gravity = Vector3.Zero;
        var first = ps.Ball(new Vector3(0, 1, 0), 0.5f, child: true, name: "First");
        var second = ps.Scene.CreateObject("Second");
        second.Transform.Position = new Vector3(0, 1, 4);
        var secondBody = second.AddComponent<Rigidbody>();
        ps.Box(new Vector3(3, 1, 4), new Vector3(1, 2, 4), name: "Wall");
        ps.Run(2);
        first.Sphere.SceneObject.SetActive(false);
        ps.Run(2);
        first.Sphere.Transform.SetParent(second.Transform, worldPositionStays: false);
        var onSecond = PhysicsScene.Record(second);
        first.Sphere.SceneObject.SetActive(true);
        secondBody.Velocity = new Vector3(3, 0, 0);
        ps.Run(40);

        Assert.Equal(0, ps.Physics.Parking.ShapeCount);
        Assert.Same(secondBody, first.Sphere.AttachedRigidbody);
        Assert.Empty(first.Body.Entry!.Body.Shapes);
        Assert.Equal(["contact Wall"], onSecond.Lines);
    }

    [Fact]
    public void DestroyingUnloadingAndDisposingFreeParkedBodies()
    {
        var host = new HeadlessHost { FrameDuration = PhysicsScene.Step };
        var physics = PhysicsWorld.Attach(host.Engine);
        Ball? destroyed = null, unloaded = null, kept = null;
        host.Engine.Scenes.SetBuild([
            new CodeScene("A", s =>
            {
                destroyed = MakeBall(s, "Destroyed");
                unloaded = MakeBall(s, "Unloaded");
                kept = MakeBall(s, "Kept");
            }),
            new CodeScene("B", _ => { }),
        ]);
        host.Start(0);
        host.Run(2);
        int empty = physics.Simulation.RigidBodies.Count - 3;
        destroyed!.Root.SetActive(false);
        unloaded!.Root.SetActive(false);
        kept!.Sphere.SceneObject.SetActive(false);
        host.Run(2);
        Assert.Equal(empty + 3, physics.Simulation.RigidBodies.Count);
        Assert.Equal((2, 3), (physics.Parking.Bodies.Count, physics.Parking.ShapeCount));

        Component.Destroy(destroyed.Root);
        host.Run(1);
        Assert.Equal(empty + 2, physics.Simulation.RigidBodies.Count);
        Assert.Null(destroyed.Body.Parked);

        host.Engine.Scenes.LoadScene(1);
        host.Run(2);
        Assert.Equal(empty, physics.Simulation.RigidBodies.Count);
        Assert.Equal((0, 0), (physics.Parking.Bodies.Count, physics.Parking.ShapeCount));
        Assert.Null(unloaded.Body.Parked);
        Assert.Null(unloaded.Sphere.Shape!.ParkedIn);

        static Ball MakeBall(Scene s, string name)
        {
            var root = s.CreateObject(name);
            var rb = root.AddComponent<Rigidbody>();
            var sphere = s.CreateObject(name + "Body", root.Transform).AddComponent<SphereCollider>();
            return new Ball(rb, sphere);
        }
    }

    [Fact]
    public void ADisposedWorldForgetsItsParkedBodies()
    {
        var ps = PhysicsScene.Start();
        var parked = ps.Ball(new Vector3(0, 1, 0), 0.5f, child: true);
        var kept = ps.Ball(new Vector3(3, 1, 0), 0.5f, child: true);
        ps.Run(2);
        parked.Root.SetActive(false);
        kept.Sphere.SceneObject.SetActive(false);
        ps.Physics.Dispose();
        Assert.Null(parked.Body.Parked);
        Assert.Null(parked.Sphere.Shape!.ParkedIn);
        Assert.Null(kept.Sphere.Shape!.ParkedIn);
        parked.Root.SetActive(true); // no world: nothing to take back, nothing breaks
        ps.Run(2);
        Assert.DoesNotContain(ps.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
