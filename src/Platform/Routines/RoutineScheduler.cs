using System.Collections;

namespace CannonClash.Platform;

/// <summary>
/// Steps every running routine at its waits: frame waits after the per-frame update, physics-step waits after
/// each physics step. A routine never resumes in the frame in which it began a frame wait (next frame, seconds,
/// real seconds, condition, or another routine that was already over by then); a physics-step wait resumes after
/// the next physics step, which may come in the same frame. A routine waiting for another one that it is the first
/// to wait for resumes the moment that one ends, as if the two were one routine. Waits allocate nothing.
/// </summary>
public sealed class RoutineScheduler
{
    private const double Epsilon = 1e-6;
    private readonly Engine _engine;
    private readonly List<Routine> _all = new();
    private int _fixedSteps;
    private bool _dirty;

    internal RoutineScheduler(Engine engine) => _engine = engine;

    /// <summary>Number of routines running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in _all) if (!r.IsDone) n++;
            return n;
        }
    }

    /// <summary>Starts a routine owned by <paramref name="owner"/>; its first step runs before this returns.</summary>
    public Routine Start(Component owner, IEnumerator iterator)
    {
        ArgumentNullException.ThrowIfNull(iterator);
        var r = new Routine(owner, iterator);
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            _engine.Log.Warning($"Routine not started: '{owner.SceneObject.Name}' is inactive.");
            r.Iterator = null;
            return r;
        }
        owner.RoutineCount++;
        _all.Add(r);
        Step(r);
        return r;
    }

    private void Step(Routine r)
    {
        while (r.Iterator != null)
        {
            bool more;
            var previous = _engine.Running;
            _engine.Running = r.Owner;
            try
            {
                more = r.Iterator.MoveNext();
            }
            catch (Exception ex)
            {
                _engine.Log.Error($"Routine of {r.Owner} failed: {ex}");
                Finish(r, resumeParent: true);
                return;
            }
            finally
            {
                _engine.Running = previous;
            }
            if (r.Iterator == null) return; // stopped from inside its own step
            if (!more)
            {
                Finish(r, resumeParent: true);
                return;
            }
            if (SetWait(r, r.Iterator.Current)) return;
        }
    }

    /// <summary>Records what <paramref name="r"/> waits for; false when it may go on at once.</summary>
    private bool SetWait(Routine r, object? yielded)
    {
        r.Awaited = null;
        r.Condition = null;
        r.WaitFrame = _engine.Time.FrameCount;
        switch (yielded)
        {
            case null:
                r.Kind = WaitKind.NextFrame;
                return true;
            case WaitInstruction w:
                r.Kind = w.Kind;
                switch (w.Kind)
                {
                    case WaitKind.Seconds:
                        r.WaitUntilTime = _engine.Time.ScaledNow + w.Seconds;
                        break;
                    case WaitKind.RealSeconds:
                        r.WaitUntilTime = _engine.Pause.RealNowFor(r.Owner) + w.Seconds;
                        break;
                    case WaitKind.Until:
                        r.Condition = w.Condition;
                        Wait.Taken(w);
                        break;
                    case WaitKind.FixedStep:
                        r.WaitFrame = _fixedSteps;
                        break;
                    case WaitKind.Tween:
                        if (!w.Tween.IsActive) return false;
                        r.WaitTween = w.Tween;
                        break;
                }
                return true;
            case Routine other:
                if (other.IsDone) return false;
                r.Kind = WaitKind.NextFrame;
                r.Awaited = other;
                other.Parent ??= r;
                return true;
            case IEnumerator child:
                var c = Start(r.Owner, child);
                if (c.IsDone) return false;
                r.Kind = WaitKind.NextFrame;
                r.Awaited = c;
                c.Parent = r;
                return true;
            default:
                r.Kind = WaitKind.NextFrame;
                return true;
        }
    }

    internal void Finish(Routine r, bool resumeParent)
    {
        if (r.Iterator == null) return;
        r.Iterator = null;
        r.Owner.RoutineCount--;
        _dirty = true;
        var parent = r.Parent;
        r.Parent = null;
        if (resumeParent && parent is { IsDone: false } && parent.Awaited == r)
        {
            parent.Awaited = null;
            Step(parent);
        }
    }

    /// <summary>Stops every routine owned by <paramref name="owner"/>.</summary>
    public void StopOwnedBy(Component owner)
    {
        if (owner.RoutineCount <= 0) return;
        for (int i = 0; i < _all.Count && owner.RoutineCount > 0; i++)
        {
            var r = _all[i];
            if (r.Owner == owner && !r.IsDone) Finish(r, resumeParent: false);
        }
    }

    /// <summary>Resumes the routines whose frame-phase wait is over and that the pause does not hold.</summary>
    internal void ResumeFrame()
    {
        int frame = _engine.Time.FrameCount;
        double now = _engine.Time.ScaledNow;
        bool paused = _engine.Pause.Holding;
        int count = _all.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _all[i];
            if (r.IsDone || r.Kind == WaitKind.FixedStep || r.WaitFrame >= frame) continue;
            if (paused && _engine.Pause.Holds(r.Owner)) continue;
            if (r.Awaited != null)
            {
                if (!r.Awaited.IsDone) continue;
                r.Awaited = null;
                Step(r);
                continue;
            }
            bool due = r.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => now + Epsilon >= r.WaitUntilTime,
                WaitKind.RealSeconds => _engine.Pause.RealNowFor(r.Owner) + Epsilon >= r.WaitUntilTime,
                WaitKind.Until => Evaluate(r),
                WaitKind.Tween => !r.WaitTween.IsActive,
                _ => false,
            };
            if (due) Step(r);
        }
        Compact();
    }

    private bool Evaluate(Routine r)
    {
        try
        {
            return r.Condition?.Invoke() ?? true;
        }
        catch (Exception ex)
        {
            _engine.Log.Error($"Wait condition of {r.Owner} failed: {ex}");
            Finish(r, resumeParent: true);
            return false;
        }
    }

    /// <summary>Called at the start of each physics step.</summary>
    internal void BeginFixedStep() => _fixedSteps++;

    /// <summary>Resumes the routines that wait for the physics step that just ran.</summary>
    internal void ResumeFixed()
    {
        int count = _all.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _all[i];
            if (r.IsDone || r.Kind != WaitKind.FixedStep || r.Awaited != null || r.WaitFrame >= _fixedSteps) continue;
            if (_engine.Pause.Holding && _engine.Pause.Holds(r.Owner)) continue;
            Step(r);
        }
    }

    /// <summary>Forgets finished routines (and with them their owners) at once.</summary>
    internal void DropFinished() => Compact();

    private void Compact()
    {
        if (!_dirty) return;
        _all.RemoveAll(static r => r.IsDone);
        _dirty = false;
    }
}
