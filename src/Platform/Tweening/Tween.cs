using System.Numerics;

namespace CannonClash.Platform;

/// <summary>What a tween animates.</summary>
public enum TweenKind
{
    Position,
    LocalPosition,
    LocalAxis,
    Rotation,
    LocalRotation,
    LookAt,
    Scale,
    Float,
    Alpha,
}

/// <summary>
/// One running tween. The start value is taken when the tween starts (after its delay); a tween of duration 0 takes
/// its end value at the next tween update. Tweens are pooled: once a tween has completed or been killed its object is
/// reused for a later tween, and its <see cref="Generation"/> moves on, so the <see cref="TweenHandle"/> given out for
/// the earlier tween no longer reaches it.
/// </summary>
internal sealed class Tween
{
    /// <summary>Counts the lives of this pooled object: it changes when a tween ends, so old handles go stale.</summary>
    internal int Generation;

    internal TweenKind Kind;
    internal Transform? TransformTarget;
    internal IAlphaTarget? AlphaTarget;
    internal Func<float>? Getter;
    internal Action<float>? Setter;
    internal int Axis;
    internal Vector3 FromVector, ToVector;
    internal Quaternion FromRotation, ToRotation;
    internal float FromFloat, ToFloat;
    internal double Elapsed;
    internal bool Begun;
    internal bool Killed;
    internal SceneObject? Owner;
    internal TweenManager Manager = null!;

    /// <summary>The object the tween animates (a transform, a component or an alpha target).</summary>
    public object Target { get; internal set; } = null!;

    /// <summary>Length in seconds, without the delay.</summary>
    public float Duration { get; internal set; }

    /// <summary>Seconds to wait before starting.</summary>
    public float StartDelay { get; private set; }

    /// <summary>The easing curve (ease-out quadratic unless set).</summary>
    public Ease Easing { get; private set; } = Ease.OutQuad;

    /// <summary>True when the tween advances on physics steps rather than frames.</summary>
    public bool OnPhysicsStep { get; private set; }

    /// <summary>True while the tween is waiting or running.</summary>
    public bool IsActive => !Killed;

    internal Action? UpdateCallback;
    internal Action? CompleteCallback;

    /// <summary>Waits <paramref name="seconds"/> before starting.</summary>
    public Tween SetDelay(float seconds)
    {
        StartDelay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Uses <paramref name="ease"/> instead of ease-out quadratic.</summary>
    public Tween SetEase(Ease ease)
    {
        Easing = ease;
        return this;
    }

    /// <summary>Advances the tween on physics steps (fixed time) instead of frames.</summary>
    public Tween SetPhysicsStep(bool onPhysicsStep = true)
    {
        OnPhysicsStep = onPhysicsStep;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> after every update that changed the value.</summary>
    public Tween OnUpdate(Action callback)
    {
        UpdateCallback += callback;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> once, after the final value was applied.</summary>
    public Tween OnComplete(Action callback)
    {
        CompleteCallback += callback;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/>, jumps to the end value and completes it first.</summary>
    public void Kill(bool complete = false)
    {
        if (Killed) return;
        if (complete)
        {
            if (!Begun) Begin();
            Apply(1f);
            UpdateCallback?.Invoke();
            CompleteCallback?.Invoke();
        }
        Manager.Release(this);
    }

    internal void Begin()
    {
        Begun = true;
        switch (Kind)
        {
            case TweenKind.Position: FromVector = TransformTarget!.Position; break;
            case TweenKind.LocalPosition: FromVector = TransformTarget!.LocalPosition; break;
            case TweenKind.LocalAxis: FromFloat = Component(TransformTarget!.LocalPosition, Axis); break;
            case TweenKind.Rotation: FromRotation = TransformTarget!.Rotation; break;
            case TweenKind.LocalRotation: FromRotation = TransformTarget!.LocalRotation; break;
            case TweenKind.LookAt:
                FromRotation = TransformTarget!.Rotation;
                var dir = ToVector - TransformTarget.Position;
                ToRotation = dir.LengthSquared() < 1e-12f ? FromRotation : Rotations.LookRotation(dir, Vector3.UnitY);
                break;
            case TweenKind.Scale: FromVector = TransformTarget!.LocalScale; break;
            case TweenKind.Float: FromFloat = Getter!(); break;
            case TweenKind.Alpha: FromFloat = AlphaTarget!.Alpha; break;
        }
    }

    internal void Apply(float t)
    {
        float e = Platform.Easing.Evaluate(Easing, t);
        switch (Kind)
        {
            case TweenKind.Position: TransformTarget!.Position = Vector3.Lerp(FromVector, ToVector, e); break;
            case TweenKind.LocalPosition: TransformTarget!.LocalPosition = Vector3.Lerp(FromVector, ToVector, e); break;
            case TweenKind.LocalAxis:
                var p = TransformTarget!.LocalPosition;
                float v = FromFloat + (ToFloat - FromFloat) * e;
                TransformTarget.LocalPosition = Axis switch { 0 => p with { X = v }, 1 => p with { Y = v }, _ => p with { Z = v } };
                break;
            case TweenKind.Rotation:
            case TweenKind.LookAt:
                TransformTarget!.Rotation = t >= 1f ? ToRotation : Rotations.SlerpShortest(FromRotation, ToRotation, e);
                break;
            case TweenKind.LocalRotation:
                TransformTarget!.LocalRotation = t >= 1f ? ToRotation : Rotations.SlerpShortest(FromRotation, ToRotation, e);
                break;
            case TweenKind.Scale: TransformTarget!.LocalScale = Vector3.Lerp(FromVector, ToVector, e); break;
            case TweenKind.Float: Setter!(FromFloat + (ToFloat - FromFloat) * e); break;
            case TweenKind.Alpha: AlphaTarget!.Alpha = FromFloat + (ToFloat - FromFloat) * e; break;
        }
    }

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
