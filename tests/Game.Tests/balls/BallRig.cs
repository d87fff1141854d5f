using System.Numerics;
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using CannonClash.Game.Tests.Launch;
using ZunoGames;

namespace CannonClash.Game.Tests.Balls;

/// <summary>
/// A thrown ball among a wall, a fence, an untagged obstacle and two grounds (G1 with a floor collider tagged
/// "Ground", G2 kept empty so the war never starts), with the match controller, the ball pool and a haptics
/// recorder. There is no physics world: tests call the ball's contact handlers with these colliders.
/// </summary>
internal sealed class BallRig
{
    public required HeadlessHost Host { get; init; }
    public ThrowBallController Ball { get; private set; } = null!;
    public Rigidbody Body { get; private set; } = null!;
    public SphereCollider BallCollider { get; private set; } = null!;
    public Collider Wall { get; private set; } = null!;
    public Collider Fence { get; private set; } = null!;
    public Collider Obstacle { get; private set; } = null!;
    public Collider Floor { get; private set; } = null!;
    public Collider StrayGroundTag { get; private set; } = null!;
    public Ground G1 { get; private set; } = null!;
    public Transform BallParent { get; private set; } = null!;
    public SomePool Pool { get; private set; } = null!;
    public GameController Match { get; private set; } = null!;
    public Material PlayerMat { get; } = new() { Name = "player" };
    public Material EnemyMat { get; } = new() { Name = "enemy" };
    public RecordingHapticsDevice Haptics { get; } = new();

    public sealed class Options
    {
        public bool IsPlayer { get; init; } = true;
        public Vector3 BallAt { get; init; } = new(1, 0.3f, 2);
        public float Alan { get; init; } = 10;
        public int PoolCount { get; init; } = 10;
        public bool CreateNewIfNull { get; init; } = true;
        public double? FrameDuration { get; init; }
        public List<ISceneSource>? LaterScenes { get; init; }
    }

    public static BallRig Start(Options? o = null)
    {
        o ??= new Options();
        var host = new HeadlessHost { FrameDuration = o.FrameDuration }.Drive();
        var rig = new BallRig { Host = host };
        host.Engine.SetService<IHapticsDevice>(rig.Haptics);
        var build = new List<ISceneSource> { new CodeScene("Balls", scene => rig.Populate(scene, o)) };
        if (o.LaterScenes != null) build.AddRange(o.LaterScenes);
        host.Engine.Scenes.SetBuild(build);
        host.Start(0);
        return rig;
    }

    private void Populate(Scene scene, Options o)
    {
        Wall = Solid(scene, "Wall", "Wall");
        Fence = Solid(scene, "Fence", "Fences");
        Obstacle = Solid(scene, "Rock", "Untagged");
        StrayGroundTag = Solid(scene, "Loose Floor", "Ground");

        var g1 = scene.CreateObject("G1");
        G1 = g1.AddComponent<Ground>();
        G1.alan = o.Alan;
        var floor = scene.CreateObject("Floor", g1.Transform);
        floor.Tag = "Ground";
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(6, 0.2f, 6);
        Floor = box;
        var container = scene.CreateObject("Ball Parent : G1");
        container.AddComponent<BallCollisionParent>().ground = G1;
        G1.ballParent = container.Transform;
        BallParent = container.Transform;
        scene.CreateObject("G2").AddComponent<Ground>().alan = 5;

        var match = scene.CreateObject("Game Controller").AddComponent<GameController>();
        match.playerMaterial = PlayerMat;
        match.enemyMaterial = EnemyMat;
        Match = match;

        var crowd = scene.CreateObject("Crowd Ball");
        crowd.SetActive(false);
        crowd.AddComponent<Rigidbody>();
        var model = scene.CreateObject("Model", crowd.Transform);
        model.AddComponent<SphereCollider>();
        model.AddComponent<SkinnedMeshRenderer>();
        model.AddComponent<FigureAnimator>();
        var pools = scene.CreateObject("Pools");
        var pool = pools.AddComponent<SomePool>();
        pool.PooledObject = crowd;
        pool.Count = o.PoolCount;
        pool.CreateNewIfNull = o.CreateNewIfNull;
        Pool = pool;
        pools.AddComponent<PoolController>().simpleBallPool = pool;

        var ball = scene.CreateObject("Shot");
        ball.Transform.Position = o.BallAt;
        Body = ball.AddComponent<Rigidbody>();
        BallCollider = ball.AddComponent<SphereCollider>();
        Ball = ball.AddComponent<ThrowBallController>();
        Ball.isPlayer = o.IsPlayer;
    }

    private static BoxCollider Solid(Scene scene, string name, string tag)
    {
        var obj = scene.CreateObject(name);
        obj.Tag = tag;
        return obj.AddComponent<BoxCollider>();
    }

    /// <summary>A solid contact of the ball with <paramref name="other"/>, as the physics world reports it.</summary>
    public void Hit(Collider other) => Host.OnMainThread(() => Ball.ContactBegin(new Contact(BallCollider, other)));

    /// <summary>The ball enters the trigger volume of <paramref name="other"/>.</summary>
    public void Enter(Collider other) => Host.OnMainThread(() => Ball.TriggerEnter(other));

    /// <summary>The ball leaves the trigger volume of <paramref name="other"/>.</summary>
    public void Exit(Collider other) => Host.OnMainThread(() => Ball.TriggerExit(other));

    /// <summary>The crowd balls G1 holds, in the order they were added.</summary>
    public List<Rigidbody> Crowd => G1.Balls;

    public bool Landed => Body.IsKinematic;
}
