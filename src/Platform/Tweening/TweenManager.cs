using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// Creates and advances tweens. Frame tweens advance after async continuations and before the after-frame update;
/// physics-step tweens advance at the end of each fixed step. A tween dies with its target's object: at the end of
/// the frame in which the object is destroyed, or when its scene is unloaded. Finished tweens go back to a pool and
/// are reused, so starting tweens does not allocate once the pool has grown (see <see cref="SetCapacity"/>).
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> _active = new();
    private readonly Stack<Tween> _free = new();
    private readonly Dictionary<object, int> _perTarget = new(ReferenceEqualityComparer.Instance);
    private bool _holes;

    /// <summary>Tweens currently waiting or running.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var count in _perTarget.Values) n += count;
            return n;
        }
    }

    /// <summary>Tweens waiting in the pool for reuse.</summary>
    public int PooledCount => _free.Count;

    /// <summary>Capacity for tweens, as last set.</summary>
    public int TweenCapacity { get; private set; } = 200;

    /// <summary>Capacity for sequences, as last set.</summary>
    public int SequenceCapacity { get; private set; } = 50;

    /// <summary>
    /// Reserves room for <paramref name="tweens"/> tweens running at once and fills the pool to that many, so that up
    /// to that number of tweens start without allocating (the sequence capacity is recorded only). More tweens than
    /// the capacity still work; the pool grows.
    /// </summary>
    public void SetCapacity(int tweens, int sequences)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweens);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        TweenCapacity = tweens;
        SequenceCapacity = sequences;
        if (_active.Capacity < tweens) _active.Capacity = tweens;
        _perTarget.EnsureCapacity(tweens);
        for (int n = _free.Count + _active.Count; n < tweens; n++) _free.Push(new Tween());
    }

    /// <summary>Whether any tween is waiting or running on <paramref name="target"/>.</summary>
    public bool IsTweening(object target) => _perTarget.TryGetValue(target, out int n) && n > 0;

    /// <summary>
    /// Kills every tween on <paramref name="target"/> (with <paramref name="complete"/>, each jumps to its end and
    /// completes first); returns how many. Tweens that completion callbacks start meanwhile keep running.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        if (!IsTweening(target)) return 0;
        int n = 0;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.Killed && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>Tweens the world position of <paramref name="t"/> to <paramref name="to"/>.</summary>
    public TweenHandle Move(Transform t, Vector3 to, float duration) => New(TweenKind.Position, t, t, duration).WithVector(to);

    /// <summary>Tweens the local position of <paramref name="t"/>.</summary>
    public TweenHandle MoveLocal(Transform t, Vector3 to, float duration) => New(TweenKind.LocalPosition, t, t, duration).WithVector(to);

    /// <summary>Tweens one local axis (0 x, 1 y, 2 z) of <paramref name="t"/>'s position; the others stay free.</summary>
    public TweenHandle MoveLocalAxis(Transform t, int axis, float to, float duration)
    {
        var tw = Start(TweenKind.LocalAxis, t, t, duration);
        tw.Axis = axis;
        tw.ToFloat = to;
        return new TweenHandle(tw);
    }

    /// <summary>Tweens the world rotation of <paramref name="t"/> to Euler angles <paramref name="euler"/>, the shortest way.</summary>
    public TweenHandle Rotate(Transform t, Vector3 euler, float duration) => Rotate(t, Rotations.Euler(euler), duration);

    /// <summary>Tweens the world rotation of <paramref name="t"/> to <paramref name="to"/>, the shortest way.</summary>
    public TweenHandle Rotate(Transform t, Quaternion to, float duration)
    {
        var tw = Start(TweenKind.Rotation, t, t, duration);
        tw.ToRotation = Quaternion.Normalize(to);
        return new TweenHandle(tw);
    }

    /// <summary>Tweens the local rotation of <paramref name="t"/> to Euler angles <paramref name="euler"/>, the shortest way.</summary>
    public TweenHandle RotateLocal(Transform t, Vector3 euler, float duration)
    {
        var tw = Start(TweenKind.LocalRotation, t, t, duration);
        tw.ToRotation = Rotations.Euler(euler);
        return new TweenHandle(tw);
    }

    /// <summary>Turns <paramref name="t"/> to face <paramref name="worldPoint"/> (direction fixed when the tween starts).</summary>
    public TweenHandle LookAt(Transform t, Vector3 worldPoint, float duration) => New(TweenKind.LookAt, t, t, duration).WithVector(worldPoint);

    /// <summary>Tweens the local scale of <paramref name="t"/>.</summary>
    public TweenHandle Scale(Transform t, Vector3 to, float duration) => New(TweenKind.Scale, t, t, duration).WithVector(to);

    /// <summary>Fades <paramref name="target"/>'s alpha.</summary>
    public TweenHandle Fade(IAlphaTarget target, float to, float duration)
    {
        var tw = Start(TweenKind.Alpha, target, (target as Component)?.Transform, duration);
        tw.AlphaTarget = target;
        tw.ToFloat = to;
        return new TweenHandle(tw);
    }

    /// <summary>
    /// Tweens any float: <paramref name="getter"/> is read once when the tween starts, <paramref name="setter"/> gets
    /// every new value. <paramref name="target"/> owns the tween (its destruction kills it; queries name it).
    /// </summary>
    public TweenHandle To(object target, Func<float> getter, Action<float> setter, float to, float duration)
    {
        var tw = Start(TweenKind.Float, target, target as Transform ?? (target as Component)?.Transform, duration);
        tw.Getter = getter;
        tw.Setter = setter;
        tw.ToFloat = to;
        return new TweenHandle(tw);
    }

    private TweenHandle New(TweenKind kind, object target, Transform? transform, float duration) => new(Start(kind, target, transform, duration));

    private Tween Start(TweenKind kind, object target, Transform? transform, float duration)
    {
        var tw = _free.Count > 0 ? _free.Pop() : new Tween();
        tw.Manager = this;
        tw.Kind = kind;
        tw.Target = target;
        tw.TransformTarget = transform;
        tw.Owner = transform?.SceneObject ?? (target as SceneObject);
        tw.Duration = Math.Max(0f, duration);
        tw.Killed = false;
        tw.Begun = false;
        tw.Elapsed = 0;
        tw.SetDelay(0).SetEase(Ease.OutQuad).SetPhysicsStep(false);
        tw.UpdateCallback = null;
        tw.CompleteCallback = null;
        _active.Add(tw);
        _perTarget[target] = _perTarget.TryGetValue(target, out int n) ? n + 1 : 1;
        return tw;
    }

    internal void Release(Tween tw)
    {
        if (tw.Killed) return;
        tw.Killed = true;
        tw.Generation++;
        _holes = true;
        if (_perTarget.TryGetValue(tw.Target, out int n))
        {
            if (n <= 1) _perTarget.Remove(tw.Target);
            else _perTarget[tw.Target] = n - 1;
        }
    }

    /// <summary>
    /// Advances the frame tweens (or, with <paramref name="physicsStep"/>, the physics-step tweens) by
    /// <paramref name="dt"/>. While <paramref name="pause"/> holds a tween's object the tween waits untouched: a
    /// time scale of 0 alone would still begin it and finish a zero-length one during the pause.
    /// </summary>
    internal void Update(float dt, bool physicsStep, PauseState? pause = null)
    {
        bool holding = pause is { Holding: true };
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var tw = _active[i];
            if (tw.Killed || tw.OnPhysicsStep != physicsStep) continue;
            if (tw.Owner is { IsDestroyed: true })
            {
                Release(tw);
                continue;
            }
            if (holding && pause!.Holds(tw.Owner ?? (tw.Target as Component)?.SceneObject)) continue;
            tw.Elapsed += dt;
            double local = tw.Elapsed - tw.StartDelay;
            if (local < 0 && tw.Duration > 0) continue;
            if (local < 0 && tw.StartDelay > 0) continue;
            if (!tw.Begun) tw.Begin();
            float t = tw.Duration <= 0 ? 1f : (float)Math.Min(1.0, local / tw.Duration);
            tw.Apply(t);
            tw.UpdateCallback?.Invoke();
            if (t >= 1f && !tw.Killed)
            {
                var done = tw.CompleteCallback;
                Release(tw);
                done?.Invoke();
            }
        }
        if (_holes) Compact();
    }

    /// <summary>Moves the finished tweens to the pool, keeping the running ones in their order.</summary>
    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var tw = _active[i];
            if (!tw.Killed)
            {
                _active[kept++] = tw;
                continue;
            }
            tw.UpdateCallback = null;
            tw.CompleteCallback = null;
            tw.Getter = null;
            tw.Setter = null;
            tw.AlphaTarget = null;
            tw.TransformTarget = null;
            tw.Owner = null;
            tw.Target = null!;
            _free.Push(tw);
        }
        _active.RemoveRange(kept, _active.Count - kept);
        _holes = false;
    }

    /// <summary>Kills the tweens owned by <paramref name="obj"/>, which has just been destroyed.</summary>
    internal void ObjectDestroyed(SceneObject obj)
    {
        if (_perTarget.Count == 0) return;
        Kill(obj);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) Kill(comps[i]);
    }

    internal void DropScene(Scene scene)
    {
        foreach (var tw in _active)
            if (!tw.Killed && (tw.Owner == null || tw.Owner.IsDestroyed || tw.Owner.Scene == scene)) Release(tw);
        Compact();
    }
}

internal static class TweenSetup
{
    public static TweenHandle WithVector(this TweenHandle handle, Vector3 v)
    {
        handle.Tween!.ToVector = v;
        return handle;
    }
}
