using CannonClash.Game.Tests.Services;
using System.Numerics;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.War;

/// <summary>One ground of a test match: its side, where it stands, and where its balls stand.</summary>
internal sealed record GroundSetup(bool IsPlayer, Vector3 Position, params Vector3[] Balls)
{
    /// <summary>Whether a ball has claimed it (an unclaimed ground keeps the war phase waiting).</summary>
    public bool Claimed { get; init; } = true;

    /// <summary>Marching speed of its soldiers.</summary>
    public float MaxVelocity { get; init; } = 2.5f;

    /// <summary>A row of <paramref name="count"/> balls one unit apart along X, starting at <paramref name="from"/>.</summary>
    public static Vector3[] Row(int count, Vector3 from)
    {
        var list = new Vector3[count];
        for (int i = 0; i < count; i++) list[i] = from + new Vector3(i, 0, 0);
        return list;
    }
}

/// <summary>
/// A code-built level for the war phase: a match controller (tags "Player"/"Enemy"), grounds with their ball
/// containers and crowd balls (root body; first child "Body" with the sphere collider, the skinned figure and a
/// disabled animator), the two fight-effect pools, the block wall and the victory effect. Services: a recording
/// haptics device and an in-memory analytics sink.
/// </summary>
internal sealed class MatchRig
{
    public const float Frame = 1f / 30f;

    private MatchRig(HeadlessHost host)
    {
        Host = host;
        Haptics = new RecordingHapticsDevice();
        Analytics = new AnalyticsSink(null);
        host.Engine.SetService<IHapticsDevice>(Haptics);
        host.Engine.SetService(Analytics);
    }

    public HeadlessHost Host { get; }
    public RecordingHapticsDevice Haptics { get; }
    public AnalyticsSink Analytics { get; }
    public GameController Controller { get; private set; } = null!;
    public List<Ground> Grounds { get; } = new();
    public SceneObject? Wall { get; private set; }
    public ParticleSystem? Victory { get; private set; }
    public SomePool PlayerFx { get; private set; } = null!;
    public SomePool EnemyFx { get; private set; } = null!;

    /// <summary>The end screen and labels, when the level was built with them (see <see cref="Ui.UiRig"/>).</summary>
    public Ui.UiRig? Ui { get; set; }

    /// <summary>Scaled seconds since the start.</summary>
    public float Now => Host.Engine.Time.TimeSinceStart;

    /// <summary>
    /// Builds and starts the level. <paramref name="more"/> adds further objects (after everything else);
    /// <paramref name="beforeStart"/> runs once the engine exists, before the level is loaded (stored progress).
    /// With <paramref name="levelScenes"/> above 0 the build is a start-up scene and that many copies of the level,
    /// and scene <paramref name="startIndex"/> is loaded.
    /// </summary>
    public static MatchRig Start(IReadOnlyList<GroundSetup> grounds, int seed = 7, bool useParticleTimer = true,
        int effects = 4, bool effectsGrow = true, bool withWall = true, bool withVictory = true,
        Action<Scene, MatchRig>? more = null, Action<HeadlessHost>? beforeStart = null, int levelScenes = 0, int startIndex = 1)
    {
        var rig = new MatchRig(new HeadlessHost(seed).Drive());
        beforeStart?.Invoke(rig.Host);
        if (levelScenes <= 0)
        {
            rig.Host.StartWith(Populate);
            return rig;
        }
        var build = new List<ISceneSource> { new CodeScene("Boot", _ => { }) };
        for (int i = 0; i < levelScenes; i++) build.Add(new CodeScene("Level " + i, Populate));
        rig.Host.Engine.Scenes.SetBuild(build);
        SceneLoader.sceneCount = build.Count;
        rig.Host.Start(startIndex);
        return rig;

        void Populate(Scene scene)
        {
            rig.Grounds.Clear();
            var game = scene.CreateObject("Game");
            var gc = game.AddComponent<GameController>();
            gc.playerTag = "Player";
            gc.enemyTag = "Enemy";
            gc.useParticleTimer = useParticleTimer;
            gc.playerMaterial = new Material { Name = "player" };
            gc.enemyMaterial = new Material { Name = "enemy" };
            rig.Controller = gc;

            var pools = scene.CreateObject("Pools");
            var pc = pools.AddComponent<PoolController>();
            rig.PlayerFx = AddPool(scene, pools.Transform, "Player Fx", effects, effectsGrow);
            rig.EnemyFx = AddPool(scene, pools.Transform, "Enemy Fx", effects, effectsGrow);
            pc.playerFightParticle = rig.PlayerFx;
            pc.enemyFightParticle = rig.EnemyFx;

            for (int i = 0; i < grounds.Count; i++) rig.Grounds.Add(AddGround(scene, "G" + i, grounds[i]));

            if (withWall)
            {
                rig.Wall = scene.CreateObject("Block Wall Parent");
                rig.Wall.Transform.LocalPosition = new Vector3(0, 1, 5);
            }
            if (withVictory)
            {
                var fx = scene.CreateObject("Victory");
                rig.Victory = fx.AddComponent<ParticleSystem>();
                fx.SetActive(false);
                scene.CreateObject("Other Holder").AddComponent<OtherHolder>().particle = rig.Victory;
            }
            more?.Invoke(scene, rig);
        }
    }

    private static SomePool AddPool(Scene scene, Transform parent, string name, int count, bool grow)
    {
        var template = new SceneObject(name + " Template");
        template.AddComponent<ParticleSystem>();
        var pool = scene.CreateObject(name, parent).AddComponent<SomePool>();
        pool.PooledObject = template;
        pool.Count = count;
        pool.CreateNewIfNull = grow;
        return pool;
    }

    private static Ground AddGround(Scene scene, string name, GroundSetup setup)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = setup.Position;
        var ground = obj.AddComponent<Ground>();
        ground.isPlayer = setup.IsPlayer;
        ground.isEmpty = !setup.Claimed;
        ground.maxVelocity = setup.MaxVelocity;
        var container = scene.CreateObject("Ball Parent : " + name);
        container.AddComponent<BallCollisionParent>().ground = ground;
        ground.ballParent = container.Transform;
        foreach (var p in setup.Balls) ground.Balls.Add(NewBall(scene, container.Transform, p));
        return ground;
    }

    /// <summary>A crowd ball under <paramref name="container"/> at world position <paramref name="position"/>.</summary>
    public static Rigidbody NewBall(Scene scene, Transform container, Vector3 position)
    {
        var root = scene.CreateObject("Ball", container);
        root.Transform.Position = position;
        var body = scene.CreateObject("Body", root.Transform);
        body.AddComponent<SphereCollider>().Radius = 0.5f;
        body.AddComponent<SkinnedMeshRenderer>();
        body.AddComponent<FigureAnimator>().Enabled = false;
        var rb = root.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezePositionY;
        return rb;
    }

    /// <summary>Adds a ball to ground <paramref name="ground"/> of the running level.</summary>
    public Rigidbody AddBall(int ground, Vector3 position)
    {
        var g = Grounds[ground];
        var rb = NewBall(Host.Engine.Scenes.ActiveScene!, g.ballParent!, position);
        g.AddBall(rb);
        return rb;
    }

    public static SceneObject Body(Rigidbody ball) => ball.Transform.GetChild(0).SceneObject;

    public static FigureAnimator AnimatorOf(Rigidbody ball) => Body(ball).GetComponent<FigureAnimator>()!;

    public static SphereCollider ColliderOf(Rigidbody ball) => Body(ball).GetComponent<SphereCollider>()!;

    /// <summary>Every ball that started in the grounds, defeated ones included.</summary>
    public List<Rigidbody> AllBalls(int ground)
    {
        var list = new List<Rigidbody>();
        var container = Grounds[ground].ballParent!;
        for (int i = 0; i < container.ChildCount; i++)
        {
            var rb = container.GetChild(i).SceneObject.GetComponent<Rigidbody>();
            if (rb != null) list.Add(rb);
        }
        return list;
    }

    /// <summary>Takes every ball of ground <paramref name="ground"/> off its list (as defeats would).</summary>
    public void Wipe(int ground)
    {
        foreach (var rb in Grounds[ground].Balls) rb.SceneObject.SetActive(false);
        Grounds[ground].Balls.Clear();
    }

    /// <summary>Runs until <paramref name="condition"/> holds; fails the test after <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames, string what)
    {
        Assert.True(Host.RunUntil(condition, maxFrames), $"Timed out after {maxFrames} frames waiting for: {what}");
    }

    /// <summary>The debug lines so far.</summary>
    public List<string> LogLines => Host.Log.Messages.ToList();

    /// <summary>Whether the result line has been written.</summary>
    public bool ResultLogged => Host.Log.Messages.Any(m => m.StartsWith("Game Ended : ", StringComparison.Ordinal));
}
