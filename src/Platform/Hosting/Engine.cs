using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// The engine: scenes, the component lifecycle and the frame loop, with its clock, input, random source, log,
/// store, routines, async continuations, invokes, tweens and an optional physics module.
/// </summary>
/// <remarks>
/// One frame (<see cref="Tick"/>), in this order:
/// 0. a pause or resume asked for in the last frame takes hold (<see cref="PauseState"/>), then
///    <see cref="FrameStarting"/> (bots and replays feed input here);
/// 1. time: frame time from the clock (cut to <see cref="GameTime.MaximumDeltaTime"/>), scaled by the time scale;
///    scaled and unscaled time move to the end of the frame before any component runs;
/// 2. input: the source is polled once, then <see cref="InputPolled"/> (menus turn keys into focus moves and clicks
///    here, also while paused);
/// 3. pending <see cref="Component.Start"/> calls (components enabled since the last frame's starts);
/// 4. fixed steps, as many as scaled time allows (0.02 s each): fixed updates, the physics step with its contact and
///    trigger events, routines waiting for the physics step, physics-step tweens;
/// 5. pending starts again (for objects made during the fixed steps), then the per-frame <see cref="Component.Update"/>;
/// 6. routines whose frame wait is over, then timed invokes;
/// 7. async continuations (due delays complete, queued continuations run);
/// 8. frame tweens;
/// 9. <see cref="Component.LateUpdate"/>;
/// 10. render callbacks;
/// 11. deferred destroys, then a requested scene load (the new scene wakes and enables at once; its starts run at
///     step 3 of the next frame);
/// 12. <see cref="FrameEnded"/>.
/// A routine's frame wait never ends in the frame in which it began (a physics-step wait ends after the next physics
/// step; a routine waiting for another one it started resumes as soon as that one ends). Invokes and delays have no
/// such rule: one that is due by step 6 or 7 of the frame in which it was asked for runs in that frame.
/// </remarks>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? _current;
    private readonly Dictionary<Type, object> _services = new();
    private double _lastReal;
    private double _fixedAccumulator;
    private double _fixedTime;
    private bool _started;
    private readonly FileLogSink? _fileLog;
    private object?[] _states = [];
    private uint _particleSeed = 0x9E3779B9;

    /// <summary>Name of the log file in the data folder.</summary>
    public const string LogFileName = "game.log";

    /// <summary>Name of the key-value store's file in the data folder.</summary>
    public const string StoreFileName = "progress.json";

    /// <summary>Creates an engine; load a scene with <see cref="Start"/>.</summary>
    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Time = new GameTime { Clock = options.Clock ?? new ManualClock() };
        Time.StartReal = Time.Clock.Now;
        Log = new DebugLog(() => Time.FrameCount);
        if (options.LogToConsole) Log.AddSink(new ConsoleLogSink { MinimumLevel = options.ConsoleMinimumLevel });
        DataDirectory = options.DataDirectory;
        if (DataDirectory != null)
        {
            Directory.CreateDirectory(DataDirectory);
            FileLogSink.Rotate(Path.Combine(DataDirectory, LogFileName), options.LogGenerations);
            _fileLog = new FileLogSink(Path.Combine(DataDirectory, LogFileName));
            Log.AddSink(_fileLog);
        }
        Input = new InputState { Source = options.Input };
        Random = new RandomSource(options.Seed);
        Store = new KeyValueStore(DataDirectory == null ? null : Path.Combine(DataDirectory, StoreFileName), Log);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Async = new AsyncScheduler(this);
        Invokes = new InvokeScheduler(this);
        Tweens = new TweenManager();
        Pause = new PauseState(this);
    }

    /// <summary>
    /// The engine whose frame, load or host call runs on this thread now, or null between them. Creating an engine
    /// does not make it current; <see cref="Tick"/>, <see cref="Start"/>, <see cref="Instantiate(SceneObject, Transform?)"/>
    /// and every <see cref="Enter"/> scope do, until they return.
    /// </summary>
    public static Engine? Current => _current;

    /// <summary>Clock values of the current frame.</summary>
    public GameTime Time { get; }

    /// <summary>Input of the current frame.</summary>
    public InputState Input { get; }

    /// <summary>The one random source.</summary>
    public RandomSource Random { get; }

    /// <summary>The debug log.</summary>
    public DebugLog Log { get; }

    /// <summary>The persistent key-value store.</summary>
    public KeyValueStore Store { get; }

    /// <summary>The per-user data folder, or null when nothing is written to disk.</summary>
    public string? DataDirectory { get; }

    /// <summary>Scenes and loading.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Routines.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>Async delays and the main-thread context.</summary>
    public AsyncScheduler Async { get; }

    /// <summary>Timed invokes by method name.</summary>
    public InvokeScheduler Invokes { get; }

    /// <summary>Tweens.</summary>
    public TweenManager Tweens { get; }

    /// <summary>Holding the game for a pause screen.</summary>
    public PauseState Pause { get; }

    /// <summary>The physics world, when one is plugged in.</summary>
    public IPhysicsModule? Physics { get; set; }

    /// <summary>Called once per frame after the after-frame update, to draw.</summary>
    public event Action<Engine>? Render;

    /// <summary>Called at the very start of every frame, before input is polled (bots and replays feed input here).</summary>
    public event Action<Engine>? FrameStarting;

    /// <summary>
    /// Called once per frame right after input is polled, before any component runs, whether or not the game is
    /// paused (the focus navigation of menus runs here).
    /// </summary>
    public event Action<Engine>? InputPolled;

    /// <summary>Called at the very end of every frame (after destroys and loads).</summary>
    public event Action<Engine>? FrameEnded;

    internal Lifecycle Lifecycle { get; }

    /// <summary>Registers a service (renderer, haptics device, analytics sink) that components can ask for.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>The service registered for <typeparamref name="T"/>, or null.</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// This engine's own <typeparamref name="T"/>, made on first use and kept until the engine goes: the place for
    /// state that lives as long as a run (a game's singletons, counters and gates), so that two engines, one after
    /// the other or side by side on other threads, never share it. Costs an array look-up.
    /// </summary>
    public T State<T>() where T : class, new()
    {
        int slot = StateSlot<T>.Index;
        if (slot >= _states.Length) Array.Resize(ref _states, Math.Max(slot + 1, _states.Length * 2));
        return (T)(_states[slot] ??= new T());
    }

    /// <summary>
    /// The next seed of this engine's particle sequence: the n-th particle system woken in an engine gets the same
    /// seed in every run, whatever other engines in the process do.
    /// </summary>
    internal uint NextParticleSeed()
    {
        _particleSeed = _particleSeed * 1664525u + 1013904223u;
        return _particleSeed;
    }

    private static class StateSlot<T>
    {
        public static readonly int Index = StateSlots.Next();
    }

    private static class StateSlots
    {
        private static int _count = -1;

        public static int Next() => Interlocked.Increment(ref _count);
    }

    /// <summary>Loads the build's scene at <paramref name="buildIndex"/> at once and wakes it.</summary>
    public void Start(int buildIndex = 0)
    {
        using var scope = Enter();
        _started = true;
        _lastReal = Time.RealNow;
        Scenes.LoadNow(buildIndex);
    }

    /// <summary>Runs one frame (see the class remarks for the order).</summary>
    public void Tick()
    {
        if (!_started) throw new InvalidOperationException("Start the engine with a scene first.");
        using var scope = Enter();
        Pause.BeginFrame();
        FrameStarting?.Invoke(this);
        double real = Time.RealNow;
        double raw = Math.Max(0, real - _lastReal);
        _lastReal = real;
        double dt = Math.Min(raw, Time.MaximumDeltaTime);
        Time.FrameCount++;
        Time.UnscaledDeltaTime = (float)dt;
        Time.UnscaledNow += dt;
        double scaledDt = dt * Time.TimeScale;
        double frameEndScaled = Time.ScaledNow + scaledDt;
        Time.ScaledNow = frameEndScaled;
        Time.DeltaTime = (float)scaledDt;

        Input.BeginFrame();
        InputPolled?.Invoke(this);
        Lifecycle.RunPendingStarts();

        // Fixed steps: scaled time runs from the previous frame's time to this frame's.
        _fixedAccumulator += scaledDt;
        double fixedDt = Time.FixedDeltaTime;
        while (_fixedAccumulator + 1e-9 >= fixedDt)
        {
            _fixedAccumulator -= fixedDt;
            Time.InFixedStep = true;
            Time.DeltaTime = (float)fixedDt;
            _fixedTime += fixedDt;
            Time.ScaledNow = _fixedTime;
            Time.FixedTime = (float)_fixedTime;
            Routines.BeginFixedStep();
            Lifecycle.RunFixedUpdate();
            Physics?.Step((float)fixedDt);
            Routines.ResumeFixed();
            Tweens.Update((float)fixedDt, physicsStep: true, Pause);
            Time.InFixedStep = false;
        }
        Time.ScaledNow = frameEndScaled;
        Time.DeltaTime = (float)scaledDt;

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        Routines.ResumeFrame();
        Invokes.Run();
        Async.Pump();
        Tweens.Update((float)scaledDt, physicsStep: false, Pause);
        Lifecycle.RunLateUpdate();
        Render?.Invoke(this);
        Lifecycle.FlushDestroys();
        if (Scenes.ApplyPendingLoad()) Scenes.CollectReplacedScene();
        FrameEnded?.Invoke(this);
    }

    /// <summary>Closes the log file. The engine is not ticked after this.</summary>
    public void Dispose()
    {
        if (_fileLog == null) return;
        Log.RemoveSink(_fileLog);
        _fileLog.Dispose();
    }

    /// <summary>
    /// Makes this engine current and its main-thread context the synchronization context until disposed. Scopes
    /// nest: disposing one brings back the engine and context that were current when it was entered.
    /// </summary>
    public Scope Enter() => new(this);

    /// <summary>Restores the previous engine and synchronization context when disposed.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly SynchronizationContext? _previous;
        private readonly Engine? _previousEngine;

        internal Scope(Engine engine)
        {
            _previous = SynchronizationContext.Current;
            _previousEngine = _current;
            _current = engine;
            engine._mainThread = Environment.CurrentManagedThreadId;
            SynchronizationContext.SetSynchronizationContext(engine.Async.Context);
        }

        /// <inheritdoc />
        public void Dispose()
        {
            _current = _previousEngine;
            SynchronizationContext.SetSynchronizationContext(_previous);
        }
    }

    /// <summary>All scenes searched by look-ups: the active scene, then the objects that survive loads.</summary>
    private IEnumerable<Scene> SearchedScenes()
    {
        if (Scenes.ActiveScene != null) yield return Scenes.ActiveScene;
        yield return Scenes.Persistent;
    }

    /// <summary>The first active object named <paramref name="name"/> (or at that '/' path), or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var s in SearchedScenes())
        {
            var found = s.Find(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on an active object, active scene first, in hierarchy order.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var s in SearchedScenes()) s.FindComponents(list);
        return list;
    }

    /// <summary>The first <typeparamref name="T"/> on an active object, or null.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        // The scenes of SearchedScenes, walked without an enumerator: callers look now and then while they wait.
        return (Scenes.ActiveScene is { } active ? FindIn(active) : null) ?? FindIn(Scenes.Persistent);

        static T? FindIn(Scene scene)
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
                if (roots[i].GetComponentInChildren<T>() is { } c) return c;
            return null;
        }
    }

    /// <summary>Copies <paramref name="template"/> under <paramref name="parent"/> (its local pose kept) or as a root of the active scene.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        using var scope = Enter();
        var copy = ObjectCopier.Copy(template);
        if (parent != null) copy.Transform.SetParent(parent, false);
        else AddToActiveScene(copy);
        return copy;
    }

    /// <summary>Copies <paramref name="template"/> as a root of the active scene at a world position and rotation.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation)
    {
        using var scope = Enter();
        var copy = ObjectCopier.Copy(template);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        AddToActiveScene(copy);
        return copy;
    }

    private void AddToActiveScene(SceneObject root)
    {
        var scene = Scenes.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.");
        scene.AddRoot(root);
        if (scene.IsLive) Lifecycle.EnteredLiveScene(root);
    }

    /// <summary>
    /// Drops the finished routines and the invokes of destroyed components that the schedulers would otherwise drop
    /// in the next frame. Only between frames: never while a scheduler runs.
    /// </summary>
    internal void ForgetDestroyed()
    {
        Routines.DropFinished();
        Invokes.DropDestroyed();
    }

    internal void OnSceneUnloaded(Scene scene)
    {
        Async.DropScene(scene);
        Tweens.DropScene(scene);
        Physics?.OnSceneUnloaded(scene);
    }

    /// <summary>The component whose hook, routine step or invoke runs now on the main thread, or null.</summary>
    internal Component? Running;

    /// <summary>The scene of the continuation or delay completion running now, when no component call is under way.</summary>
    internal Scene? AmbientScene;

    private int _mainThread;

    /// <summary>
    /// The scene that code running now belongs to, as continuations posted to the main thread remember it: the
    /// running component's scene, else the scene of the continuation being run, else the active scene.
    /// </summary>
    internal Scene? SceneOfRunningCode()
    {
        if (Environment.CurrentManagedThreadId == _mainThread)
        {
            var scene = Running?.SceneObject?.Scene ?? AmbientScene;
            if (scene != null) return scene;
        }
        return Scenes.ActiveScene;
    }

    internal void Guard(Component c, string what, Action<Component> call)
    {
        var previous = Running;
        Running = c;
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            Log.Error($"{what} of {c} failed: {ex}");
        }
        finally
        {
            Running = previous;
        }
    }
}
