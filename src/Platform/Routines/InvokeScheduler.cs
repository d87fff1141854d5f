using System.Reflection;

namespace CannonClash.Platform;

/// <summary>Timed calls of a component's parameterless method by name, on scaled time, with cancel; held while paused.</summary>
public sealed class InvokeScheduler
{
    private readonly Engine _engine;
    private readonly List<Entry> _entries = new();

    private sealed class Entry
    {
        public Component Target = null!;
        public string Method = "";
        public double At;
        public bool Cancelled;
    }

    internal InvokeScheduler(Engine engine) => _engine = engine;

    /// <summary>Calls <paramref name="method"/> on <paramref name="target"/> once <paramref name="delay"/> scaled seconds have passed.</summary>
    public void Schedule(Component target, string method, float delay)
    {
        if (ComponentDescriptor.Of(target.GetType()).Method(method) == null)
        {
            _engine.Log.Error($"Invoke: {target.GetType().Name} has no parameterless method '{method}'.");
            return;
        }
        _entries.Add(new Entry { Target = target, Method = method, At = _engine.Time.ScaledNow + Math.Max(0f, delay) });
    }

    /// <summary>Cancels pending invokes on <paramref name="target"/> (of <paramref name="method"/>, or all when null).</summary>
    public void Cancel(Component target, string? method)
    {
        foreach (var e in _entries)
            if (e.Target == target && (method == null || e.Method == method)) e.Cancelled = true;
    }

    /// <summary>Whether an invoke of <paramref name="method"/> is pending on <paramref name="target"/>.</summary>
    public bool IsPending(Component target, string method)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Target == target && e.Method == method) return true;
        return false;
    }

    /// <summary>Forgets the invokes of destroyed components (an unloaded scene's), so nothing keeps them alive.</summary>
    internal void DropDestroyed() => _entries.RemoveAll(static e => e.Target.IsDestroyed);

    internal void Run()
    {
        if (_entries.Count == 0) return;
        double now = _engine.Time.ScaledNow;
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled) continue;
            if (e.Target.IsDestroyed) { e.Cancelled = true; continue; }
            if (e.At > now + 1e-6) continue;
            // Held while paused even when due (one asked for at once late in the frame of a pause).
            if (_engine.Pause.Holding && _engine.Pause.Holds(e.Target)) continue;
            e.Cancelled = true;
            var m = ComponentDescriptor.Of(e.Target.GetType()).Method(e.Method);
            var previous = _engine.Running;
            _engine.Running = e.Target;
            try
            {
                m?.Invoke(e.Target, null);
            }
            catch (TargetInvocationException ex)
            {
                _engine.Log.Error($"Invoke of {e.Target}.{e.Method} failed: {ex.InnerException}");
            }
            finally
            {
                _engine.Running = previous;
            }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
