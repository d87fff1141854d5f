namespace CannonClash.Platform;

/// <summary>
/// Delays for async routines, measured on the engine's real-time clock and completed on the main thread once per
/// frame. A delay whose owner's scene has gone away is dropped and never completes. While the game is paused a
/// held owner's delays wait, and the time spent paused does not count towards them.
/// </summary>
public sealed class AsyncScheduler
{
    private readonly Engine _engine;
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();

    private sealed class Pending
    {
        public double At;
        public Component Owner = null!;
        public Scene? Scene;
        public TaskCompletionSource Source = null!;
        public long Order;
    }

    private long _order;

    internal AsyncScheduler(Engine engine)
    {
        _engine = engine;
        Context = new MainThreadContext(engine);
    }

    /// <summary>The main thread's synchronization context.</summary>
    public MainThreadContext Context { get; }

    /// <summary>Number of delays still waiting.</summary>
    public int PendingDelays => _pending.Count;

    /// <summary>A task that completes after <paramref name="milliseconds"/> of real time, unless <paramref name="owner"/>'s scene goes first.</summary>
    public Task Delay(Component owner, int milliseconds)
    {
        var scene = owner.SceneObject.Scene;
        var p = new Pending
        {
            At = _engine.Pause.RealNowFor(owner) + Math.Max(0, milliseconds) / 1000.0,
            Owner = owner,
            Scene = scene,
            Source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously),
            Order = _order++,
        };
        if (scene == null || scene.IsUnloaded) return p.Source.Task; // never completes
        _pending.Add(p);
        return p.Source.Task;
    }

    /// <summary>Completes the delays that are due (in the order they were made) and runs the queued continuations.</summary>
    internal void Pump()
    {
        _due.Clear();
        bool paused = _engine.Pause.Holding;
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var p = _pending[i];
            if (paused && _engine.Pause.Holds(p.Owner)) continue;
            if (p.At <= _engine.Pause.RealNowFor(p.Owner) + 1e-9)
            {
                _due.Add(p);
                _pending.RemoveAt(i);
            }
        }
        if (_due.Count > 1) _due.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Order.CompareTo(b.Order));
        var previous = _engine.AmbientScene;
        foreach (var p in _due)
        {
            // The continuation is posted while the result is set: it belongs to the delay's scene.
            _engine.AmbientScene = p.Scene;
            p.Source.TrySetResult();
        }
        _engine.AmbientScene = previous;
        _due.Clear();
        Context.Pump();
    }

    internal void DropScene(Scene scene)
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
            if (_pending[i].Scene == scene) _pending.RemoveAt(i);
        Context.Drop(scene);
    }
}
