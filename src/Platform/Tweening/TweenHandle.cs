namespace CannonClash.Platform;

/// <summary>
/// What starting a tween gives back: the tween and the life of it this handle was made for. Tweens are pooled, so
/// once the tween completes or is killed its object serves later tweens; every operation through a handle to an
/// ended tween does nothing and every query answers as for a finished tween. Configure fluently right after starting.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly int _generation;

    internal TweenHandle(Tween tween)
    {
        Tween = tween;
        _generation = tween.Generation;
    }

    /// <summary>The tween while this handle's life of it lasts, else null.</summary>
    internal Tween? Live => Tween != null && Tween.Generation == _generation ? Tween : null;

    /// <summary>The pooled tween object itself (whatever it runs now).</summary>
    internal Tween? Tween { get; }

    /// <summary>The life of the tween object this handle was made for.</summary>
    internal int Generation => _generation;

    /// <summary>True while the tween is waiting or running.</summary>
    public bool IsActive => Live != null;

    /// <summary>The object the tween animates, or null once it has ended.</summary>
    public object? Target => Live?.Target;

    /// <summary>Length in seconds, without the delay (0 once ended).</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Seconds to wait before starting (0 once ended).</summary>
    public float StartDelay => Live?.StartDelay ?? 0f;

    /// <summary>The easing curve (ease-out quadratic unless set).</summary>
    public Ease Easing => Live?.Easing ?? Ease.OutQuad;

    /// <summary>True when the tween advances on physics steps rather than frames.</summary>
    public bool OnPhysicsStep => Live?.OnPhysicsStep ?? false;

    /// <summary>Waits <paramref name="seconds"/> before starting.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        Live?.SetDelay(seconds);
        return this;
    }

    /// <summary>Uses <paramref name="ease"/> instead of ease-out quadratic.</summary>
    public TweenHandle SetEase(Ease ease)
    {
        Live?.SetEase(ease);
        return this;
    }

    /// <summary>Advances the tween on physics steps (fixed time) instead of frames.</summary>
    public TweenHandle SetPhysicsStep(bool onPhysicsStep = true)
    {
        Live?.SetPhysicsStep(onPhysicsStep);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> after every update that changed the value.</summary>
    public TweenHandle OnUpdate(Action callback)
    {
        Live?.OnUpdate(callback);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> once, after the final value was applied.</summary>
    public TweenHandle OnComplete(Action callback)
    {
        Live?.OnComplete(callback);
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/>, jumps to the end value and completes it first.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    /// <summary>
    /// A wait for a routine to yield: it resumes in the first frame after the tween completed or was killed (at once
    /// when it has already ended). Allocation-free: like <see cref="Wait.Seconds"/>, yield it at once.
    /// </summary>
    public WaitInstruction WaitForCompletion() => Wait.ForTween(this);

    /// <inheritdoc />
    public bool Equals(TweenHandle other) => ReferenceEquals(Tween, other.Tween) && _generation == other._generation;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(Tween, _generation);

    /// <summary>Whether both handles name the same life of the same tween.</summary>
    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    /// <summary>Whether the handles name different tweens.</summary>
    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);
}
