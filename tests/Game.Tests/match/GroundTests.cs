/*
 * Exercises a Ground: how it picks balls, takes them in, makes its container, tags its colliders
 * and becomes ready. Tests that need a scene call Level first, which builds a host around one
 * ground named G1 and fills the two fields that Ball and the test bodies read. A ball made by Ball
 * belongs to no ground until a test puts it in Balls directly or passes it to AddBall. Tests of
 * tagging and readiness keep the returned host, because those effects show only once it has been
 * stepped.
 */
using System.Numerics;
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.Match;

public class GroundTests : GameStateTest
{
    /// <summary>
    /// Null until Level has run, so a test that skips Level must not touch it.
    /// </summary>
    private Ground _ground = null!;
    private Scene _scene = null!;

    /// <summary>
    /// The extra callback runs last in the scene setup and receives the scene and G1's object, so
    /// it can add to the finished ground. Both fields are set by the time this returns.
    /// </summary>
    private HeadlessHost Level(Action<Scene, SceneObject>? extra = null)
    {
        return GameStatics.Host(s =>
        {
            _scene = s;
            var o = s.CreateObject("G1");
            o.Transform.Position = new Vector3(3, 0, 2);
            _ground = o.AddComponent<Ground>();
            _ground.ballParent = s.CreateObject("Ball Parent : G1").Transform;
            // The container is off the origin so that local and world positions differ: a ball at
            // (4, 1, 5) has to become local (6, 0, 5) under it to stay where it was.
            _ground.ballParent.Position = new Vector3(-2, 1, 0);
            _ground.ballParent.SceneObject.AddComponent<BallCollisionParent>().ground = _ground;
            extra?.Invoke(s, o);
        });
    }

    /// <summary>
    /// Uses the scene stored by Level, so Level must have been called before.
    /// </summary>
    private Rigidbody Ball(Vector3 at, string name = "Ball")
    {
        var o = _scene.CreateObject(name);
        o.Transform.Position = at;
        return o.AddComponent<Rigidbody>();
    }

    [Fact]
    public void AFreshGroundIsUnclaimedAndNotReady()
    {
        var g = new SceneObject("G").AddComponent<Ground>();
        Assert.True(g.isEmpty);
        Assert.False(g.isPlayer);
        Assert.False(g.isCloneAnimationEnded);
        Assert.Empty(g.Balls);
        Assert.Equal(2.5f, g.maxVelocity);
        // A level cannot run with this default: the level requirements refuse a fill count of 0,
        // so each ground's value has to be set.
        Assert.Equal(0f, g.alan);
    }

    [Fact]
    public void GetClosestBallSkipsInactiveBallsAndReturnsNoneWithoutOne()
    {
        Level();
        Assert.Null(_ground.GetClosestBall(Vector3.Zero));

        var near = Ball(new Vector3(1, 0, 0));
        var far = Ball(new Vector3(5, 0, 0));
        // The farther ball goes in first, so returning simply the head of the list would fail.
        _ground.Balls.AddRange([far, near]);
        Assert.Same(near, _ground.GetClosestBall(Vector3.Zero));

        // Only the active flag changes; the ball stays in Balls, which shows that the search
        // itself does the skipping.
        near.SceneObject.SetActive(false);
        Assert.Same(far, _ground.GetClosestBall(Vector3.Zero));
        far.SceneObject.SetActive(false);
        Assert.Null(_ground.GetClosestBall(Vector3.Zero));
    }

    [Fact]
    public void EquallyDistantBallsGoToTheOneAddedFirst()
    {
        Level();
        // All three lie exactly 2 from the origin, so only the list order can decide. After the
        // reversal the list is c, b, a and the answer moves to c.
        var a = Ball(new Vector3(0, 0, 2), "A");
        var b = Ball(new Vector3(2, 0, 0), "B");
        var c = Ball(new Vector3(-2, 0, 0), "C");
        _ground.Balls.AddRange([a, b, c]);
        Assert.Same(a, _ground.GetClosestBall(Vector3.Zero));
        _ground.Balls.Reverse();
        Assert.Same(c, _ground.GetClosestBall(Vector3.Zero));
    }

    [Fact]
    public void GetBallDrawsEveryBall()
    {
        Level();
        for (int i = 0; i < 4; i++) _ground.Balls.Add(Ball(new Vector3(i, 0, 0)));
        var seen = new HashSet<Rigidbody>();
        // Each read of GetBall is a new draw. With even, independent draws, the chance that 200 of
        // them miss one of the four balls is about 4 × 0.75^200, or 4e-25, so a chance failure is
        // no concern.
        for (int i = 0; i < 200; i++) seen.Add(_ground.GetBall);
        Assert.Equal(_ground.Balls.ToHashSet(), seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AddBallParentsKeepsWorldPoseListsAndColoursBySide(bool player)
    {
        Material blue = new() { Name = "blue" }, red = new() { Name = "red" };
        Level((s, _) =>
        {
            var c = s.CreateObject("Game Controller").AddComponent<GameController>();
            c.playerMaterial = blue;
            c.enemyMaterial = red;
        });
        // The side must be set before AddBall, which colours the ball during the call: blue for
        // the player, red otherwise.
        _ground.isPlayer = player;
        var first = Ball(new Vector3(7, 2, -3), "First");
        var ball = Ball(new Vector3(4, 1, 5), "Second");
        ball.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var own = ball.SceneObject.AddComponent<MeshRenderer>();
        var body = _scene.CreateObject("Body", ball.Transform);
        var model = body.AddComponent<MeshRenderer>();
        var deep = _scene.CreateObject("Deep", body.Transform).AddComponent<MeshRenderer>();
        var hidden = _scene.CreateObject("Hidden", ball.Transform);
        var hiddenRenderer = hidden.AddComponent<MeshRenderer>();
        // Deactivated before AddBall, so its renderer must keep a null material, while the active
        // child and grandchild are coloured.
        hidden.SetActive(false);
        var rotation = ball.Transform.Rotation;

        _ground.AddBall(first);
        _ground.AddBall(ball);

        Assert.Same(_ground.ballParent, ball.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(4, 1, 5), ball.Transform.Position) < 1e-5f);
        // For unit quaternions the dot product is 1 when the rotations match; this limit leaves
        // about half a degree for rounding.
        Assert.True(Quaternion.Dot(rotation, ball.Transform.Rotation) > 0.99999f);
        Assert.Equal([first, ball], _ground.Balls);
        var expected = player ? blue : red;
        Assert.Same(expected, own.Material);
        Assert.Same(expected, model.Material);
        Assert.Same(expected, deep.Material);
        Assert.Null(hiddenRenderer.Material);
    }

    [Fact]
    public void CreateBallParentMakesANamedContainerAtTheOriginUnderBallParents()
    {
        SceneObject parents = null!;
        Level((s, _) =>
        {
            parents = s.CreateObject("Ball Parents");
            // With the parent at (5, 0, 1), a container left at local zero would miss the world
            // origin; it needs local (-5, 0, -1).
            parents.Transform.Position = new Vector3(5, 0, 1);
        });
        // Drops the container Level made, so the checks below can only pass on a new one.
        _ground.ballParent = null;

        _ground.CreateBallParent();

        var container = _ground.ballParent;
        Assert.NotNull(container);
        Assert.Equal("Ball Parent : G1", container.SceneObject.Name);
        Assert.Same(parents.Transform, container.Parent);
        Assert.True(container.Position.Length() < 1e-5f);
        Assert.Same(_ground, container.SceneObject.GetComponent<BallCollisionParent>()!.ground);
    }

    [Fact]
    public void OnlyDirectChildrenWithABoxColliderAreTaggedGround()
    {
        SceneObject boxed = null!, plain = null!, deep = null!, sphere = null!, ground = null!;
        var host = Level((s, g) =>
        {
            ground = g;
            g.AddComponent<BoxCollider>();
            boxed = s.CreateObject("Box", g.Transform);
            boxed.AddComponent<BoxCollider>();
            plain = s.CreateObject("Plain", g.Transform);
            sphere = s.CreateObject("Sphere", g.Transform);
            sphere.AddComponent<SphereCollider>();
            deep = s.CreateObject("Deep", plain.Transform);
            // Has a box but is a grandchild of the ground, so it must stay untagged.
            deep.AddComponent<BoxCollider>();
        });
        Assert.Equal("Untagged", boxed.Tag);
        host.Step();
        Assert.Equal("Ground", boxed.Tag);
        Assert.Equal("Untagged", plain.Tag);
        Assert.Equal("Untagged", sphere.Tag);
        Assert.Equal("Untagged", deep.Tag);
        Assert.Equal("Untagged", ground.Tag);
    }

    [Fact]
    public void AGroundIsReadyThreeSecondsAfterItsFirstBallWhateverHappensToTheList()
    {
        var host = Level();
        // Two seconds without a ball must not count towards the three.
        host.RunSeconds(2);
        Assert.False(_ground.isCloneAnimationEnded);

        double t = host.Engine.Time.TimeSinceStart;
        _ground.AddBall(Ball(Vector3.Zero));
        host.Step();
        _ground.Balls.Clear(); // the routine has seen the ball; losing it does not matter any more

        Assert.True(host.RunUntil(() => _ground.isCloneAnimationEnded, 200));
        double readyAt = host.Engine.Time.TimeSinceStart;
        // The upper limit allows two steps of a sixtieth of a second plus rounding, about 3.0334
        // seconds in all.
        Assert.InRange(readyAt - t, 3.0, 3.0 + 2.0 / 60 + 1e-4);
    }

    [Fact]
    public void AGroundThatNeverGetsABallNeverBecomesReady()
    {
        var host = Level();
        host.RunSeconds(10);
        Assert.False(_ground.isCloneAnimationEnded);
    }

    [Fact]
    public void ABallFindsItsGroundThroughTheMarkerOnItsParents()
    {
        Level();
        var ball = Ball(new Vector3(1, 1, 1));
        var body = _scene.CreateObject("Body", ball.Transform);
        _ground.AddBall(ball);
        // The search starts at the ball's child and climbs through the ball to the container,
        // which works only because AddBall moved the ball under it.
        Assert.Same(_ground, body.GetComponentInParent<BallCollisionParent>()!.ground);
    }
}
