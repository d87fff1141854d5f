using System.Numerics;
using Jitter2;

namespace CannonClash.Platform;

/// <summary>
/// The physics world of one engine. Rigid bodies and colliders join it when they are enabled on active objects and
/// leave it when disabled, deactivated or destroyed. Each fixed step it attaches waiting colliders, pushes transforms
/// that code or tweens moved (and shapes that changed) into the simulation, steps it, writes the poses of dynamic
/// bodies back into their transforms, finds trigger overlaps, and then delivers the step's contact and trigger events
/// on the main thread in a deterministic order.
/// </summary>
/// <remarks>
/// The simulation solves deterministically (the same scene and input give bit-identical poses), never puts bodies
/// to sleep, and steps on the calling thread unless <see cref="MultiThreaded"/> is set or the world holds
/// <see cref="MultiThreadedFrom"/> bodies or more; such steps may also scan the triggers on a side thread while the
/// main thread writes the poses back (<see cref="ScanTriggersBeside"/>).
/// </remarks>
public sealed class PhysicsWorld : IPhysicsModule, IDisposable
{
    /// <summary>Gravity when nothing else is set.</summary>
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    private readonly World _world;
    private readonly double[] _phaseMs = new double[(int)World.Timings.Last];
    private SideWorker? _side;
    private Action? _scanTriggers;
    private bool _disposed;

    private PhysicsWorld(Engine engine)
    {
        Engine = engine;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,
            Gravity = DefaultGravity.ToJ(),
        };
        Events = new PhysicsEvents(engine);
        Layers = new LayerMatrix();
        Parking = new Parking(this, _world);
        Triggers = new TriggerTracker(this, _world);
        Colliders = new ColliderRegistry(this, _world);
        Registry = new BodyRegistry(this, _world, Colliders);
        Sync = new PoseSync(this, Registry, Colliders, _world);
    }

    /// <summary>
    /// Gives <paramref name="engine"/> a physics world (or returns the one it has): sets <see cref="Engine.Physics"/>,
    /// registers the world as a service, and takes in the bodies and colliders already enabled in its scenes.
    /// </summary>
    public static PhysicsWorld Attach(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Physics is PhysicsWorld existing) return existing;
        var world = new PhysicsWorld(engine);
        engine.Physics = world;
        engine.SetService(world);
        world.TakeInExisting();
        return world;
    }

    /// <summary>The physics world of <paramref name="engine"/>, or null when it has none.</summary>
    public static PhysicsWorld? Of(Engine? engine) => engine?.Physics as PhysicsWorld;

    /// <summary>The engine this world steps with.</summary>
    public Engine Engine { get; }

    /// <summary>World gravity; a change applies from the next step on, to every body that uses gravity.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set
        {
            var g = value.ToJ();
            if (g == _world.Gravity) return;
            _world.Gravity = g;
            Sync.GravityChanged();
        }
    }

    /// <summary>Whether steps use the library's worker threads (results stay bit-identical). Off by default.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>
    /// From this many rigid bodies on, steps use the library's worker threads even without
    /// <see cref="MultiThreaded"/> (results stay bit-identical; below a few hundred bodies one thread is as quick).
    /// </summary>
    public int MultiThreadedFrom { get; set; } = DefaultMultiThreadedFrom;

    /// <summary>
    /// Whether steps on worker threads also scan the triggers on a side thread while the main thread writes the poses
    /// back (results stay bit-identical). Off by default: on a crowded machine the side thread often comes too late
    /// to pay (see the war benchmark's "beside" switch).
    /// </summary>
    public bool ScanTriggersBeside { get; set; }

    /// <summary>The crowd size from which worker threads pay on this kind of scene (measured in the war benchmark).</summary>
    public const int DefaultMultiThreadedFrom = 600;

    /// <summary>Time spent inside the library's own step so far, in <see cref="System.Diagnostics.Stopwatch"/> ticks.</summary>
    public long LibraryStepTicks { get; private set; }

    /// <summary>
    /// A second clock for the library's step, in its own units (benchmarks set the calling thread's processor time,
    /// which a busy machine does not inflate); null: only <see cref="LibraryStepTicks"/> is kept.
    /// </summary>
    public Func<long>? SecondClock { get; set; }

    /// <summary>Time spent inside the library's own step so far, on <see cref="SecondClock"/>.</summary>
    public long LibraryStepSecondTicks { get; private set; }

    /// <summary>Bytes the library's own step allocated on the calling thread so far.</summary>
    public long LibraryStepBytes { get; private set; }

    /// <summary>The phases of the library's step that <see cref="LibraryPhaseMs"/> sums, by name.</summary>
    public static IReadOnlyList<string> LibraryPhases { get; } = Enum.GetNames<World.Timings>()[..(int)World.Timings.Last];

    /// <summary>Milliseconds the library's step spent in each of <see cref="LibraryPhases"/> so far (for benchmarks).</summary>
    public ReadOnlySpan<double> LibraryPhaseMs => _phaseMs;

    /// <summary>
    /// The simulation's islands (groups of bodies joined by contacts, which the library solves one after another and
    /// only spreads over worker threads island by island) awake now, and the bodies of the largest (for benchmarks).
    /// </summary>
    public (int Islands, int LargestBodies) IslandCensus()
    {
        var active = _world.Islands.Active;
        int largest = 0;
        foreach (var island in active) largest = Math.Max(largest, island.Bodies.Count);
        return (active.Length, largest);
    }

    /// <summary>Sub-steps per step (1 by default).</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value;
    }

    /// <summary>Rigid body components in the simulation.</summary>
    public int BodyCount => Registry.Bodies.Count;

    /// <summary>Static colliders in the simulation.</summary>
    public int StaticColliderCount => Colliders.Statics.Count;

    /// <summary>Triggers in the simulation.</summary>
    public int TriggerCount => Triggers.Count;

    /// <summary>Trigger overlaps found at the last step.</summary>
    public int TriggerOverlapCount => Triggers.OverlapCount;

    internal World Simulation => _world;

    internal PhysicsEvents Events { get; }

    internal LayerMatrix Layers { get; }

    internal Parking Parking { get; }

    internal TriggerTracker Triggers { get; }

    internal BodyRegistry Registry { get; }

    internal ColliderRegistry Colliders { get; }

    internal PoseSync Sync { get; }

    /// <summary>Switches contacts and trigger overlaps between objects of layers <paramref name="a"/> and <paramref name="b"/> off (or back on).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        Layers.Set(a, b, !ignore);
        _world.BroadPhaseFilter = Layers.AllCollide ? null : Layers;
    }

    /// <summary>Whether objects of layers <paramref name="a"/> and <paramref name="b"/> ignore each other.</summary>
    public bool GetIgnoreLayerCollision(int a, int b) => !Layers.Collide(a, b);

    /// <summary>
    /// One fixed step (called by the engine after the fixed updates): push, simulate <paramref name="dt"/> seconds,
    /// pull, find trigger overlaps, dispatch events. Returns when every handler has run.
    /// </summary>
    public void Step(float dt)
    {
        if (_disposed || dt <= 0) return;
        Registry.SetStepLength(dt);
        Sync.PushAll();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long second = SecondClock?.Invoke() ?? 0;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        bool workers = MultiThreaded || Registry.Bodies.Count >= MultiThreadedFrom;
        try
        {
            _world.Step(dt, workers);
        }
        catch (Exception ex) when (PhysicsFaults.IsContained(ex))
        {
            // No body to blame: this step is lost, the world and the game go on.
            Engine.Log.Error($"Physics: a step failed and was skipped: {ex.Message.Split('\n')[0]}");
        }
        LibraryStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        if (SecondClock is { } clock) LibraryStepSecondTicks += clock() - second;
        LibraryStepBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        var phases = _world.DebugTimings;
        for (int i = 0; i < _phaseMs.Length && i < phases.Length; i++) _phaseMs[i] += phases[i];
        Parking.PutToSleep();
        if (workers && ScanTriggersBeside && Triggers.Count > 0 && Triggers.ScanIgnoresPull())
        {
            // The trigger scan reads only the simulation and the triggers' poses, the pull writes only transforms
            // of bodies no trigger hangs below: the two run side by side, and the scan's results stay as they are.
            Triggers.Pose();
            _side ??= new SideWorker("Physics side worker");
            _side.Begin(_scanTriggers ??= Triggers.Scan);
            try
            {
                Sync.PullAll();
            }
            finally
            {
                _side.Finish();
            }
        }
        else
        {
            Sync.PullAll();
            Triggers.Update();
        }
        Events.Dispatch();
    }

    /// <summary>Steps whose trigger scan the side worker ran beside the pull (the others it left to the main thread).</summary>
    public long TriggerScansBeside => _side?.DoneBeside ?? 0;

    /// <inheritdoc />
    public void OnSceneUnloaded(Scene scene)
    {
        if (_disposed) return;
        Registry.DropScene(scene);
        Colliders.DropScene(scene);
        Parking.DropScene(scene);
        Events.DropUndeliverable();
    }

    /// <summary>Releases the simulation; the engine runs on without physics.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Events.Clear();
        Registry.Forget();
        Colliders.Forget();
        if (Engine.Physics == this) Engine.Physics = null;
        _side?.Dispose();
        _world.Dispose();
    }

    // ---- calls from the components ---------------------------------------------------------------------------

    internal void RegisterBody(Rigidbody rb)
    {
        if (_disposed) return;
        rb.Faulted = false;
        try
        {
            Registry.RegisterBody(rb);
        }
        catch (Exception ex) when (PhysicsFaults.IsContained(ex))
        {
            if (rb.Entry is { } entry) Registry.LeaveOut(entry, ex);
            else
            {
                PhysicsFaults.Report(this, rb, ex);
                rb.Faulted = true;
            }
        }
    }

    internal void UnregisterBody(Rigidbody rb)
    {
        if (_disposed) return;
        Registry.UnregisterBody(rb, mayPark: true);
    }

    /// <summary>The rigid body component is destroyed while its body is parked: the body leaves the library.</summary>
    internal void DropParked(Rigidbody rb)
    {
        if (_disposed) return;
        Parking.Drop(rb);
    }

    /// <summary>The collider of a parked shape is destroyed: the shape leaves its body.</summary>
    internal void DropParkedShape(ColliderShape shape)
    {
        if (_disposed || shape.ParkedIn != this) return;
        Parking.TakeOff(shape);
    }

    internal void BodyMotionChanged(Rigidbody rb) => Registry.MotionChanged(rb);

    internal void BodyConstraintsChanged(Rigidbody rb) => Registry.ConstraintsChanged(rb);

    internal void BodyMassChanged(Rigidbody rb) => Registry.MassChanged(rb);

    internal void BodyDampingChanged(Rigidbody rb) => Registry.DampingChanged(rb);

    internal void ColliderEnabled(Collider c)
    {
        if (_disposed) return;
        c.World = this;
        c.Faulted = false;
        Colliders.Enqueue(c);
    }

    internal void ColliderDisabled(Collider c)
    {
        if (_disposed || c.World != this) return;
        Colliders.Detach(c, rehome: false);
        c.Pending = false;
        Triggers.Release(c);
        c.World = null;
    }

    internal void ColliderKindChanged(Collider c)
    {
        if (_disposed || c.World != this) return;
        Colliders.Detach(c, rehome: true);
    }

    private void TakeInExisting()
    {
        var bodies = new List<Rigidbody>();
        var colliders = new List<Collider>();
        foreach (var scene in new[] { Engine.Scenes.ActiveScene, Engine.Scenes.Persistent })
        {
            if (scene == null || !scene.IsLive) continue;
            scene.FindComponents(bodies);
            scene.FindComponents(colliders);
        }
        foreach (var rb in bodies)
            if (rb.IsActiveAndEnabled && rb.Awoken) RegisterBody(rb);
        foreach (var c in colliders)
            if (c.IsActiveAndEnabled && c.Awoken) ColliderEnabled(c);
    }
}
