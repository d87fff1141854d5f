namespace CannonClash.Platform;

/// <summary>What a routine waits for.</summary>
public enum WaitKind
{
    /// <summary>The next frame (the same as yielding null).</summary>
    NextFrame,
    /// <summary>A number of seconds of scaled time.</summary>
    Seconds,
    /// <summary>A number of seconds of real time.</summary>
    RealSeconds,
    /// <summary>Until a condition holds (tested once per frame).</summary>
    Until,
    /// <summary>The end of the next physics step.</summary>
    FixedStep,
    /// <summary>Until a tween has completed or been killed (tested once per frame).</summary>
    Tween,
}

/// <summary>
/// A wait that a routine yields. The scheduler copies what it needs the moment the routine yields it, so one
/// instance can be yielded again and again; the shared instances from <see cref="Wait"/> make waits allocation-free.
/// </summary>
public sealed class WaitInstruction
{
    /// <summary>A wait of the given kind.</summary>
    public WaitInstruction(WaitKind kind, float seconds = 0, Func<bool>? condition = null)
    {
        Kind = kind;
        Seconds = seconds;
        Condition = condition;
    }

    /// <summary>The kind of wait.</summary>
    public WaitKind Kind { get; internal set; }

    /// <summary>Seconds to wait, for timed waits.</summary>
    public float Seconds { get; internal set; }

    /// <summary>The condition, for <see cref="WaitKind.Until"/>.</summary>
    public Func<bool>? Condition { get; internal set; }

    /// <summary>The tween waited for, for <see cref="WaitKind.Tween"/>.</summary>
    internal TweenHandle Tween;
}

/// <summary>
/// Factory of the waits routines yield. Each call reuses one shared instance per kind, so no wait allocates; yield
/// the result at once and do not keep it (a later call changes it). For a wait to keep, make a
/// <see cref="WaitInstruction"/> of your own.
/// </summary>
public static class Wait
{
    [ThreadStatic] private static WaitInstruction? _seconds;
    [ThreadStatic] private static WaitInstruction? _real;
    [ThreadStatic] private static WaitInstruction? _until;
    [ThreadStatic] private static WaitInstruction? _tween;

    /// <summary>Resume in the next frame.</summary>
    public static readonly WaitInstruction NextFrame = new(WaitKind.NextFrame);

    /// <summary>Resume right after the next physics step.</summary>
    public static readonly WaitInstruction FixedStep = new(WaitKind.FixedStep);

    /// <summary>Resume once <paramref name="seconds"/> of scaled time have passed (at the earliest in the next frame).</summary>
    public static WaitInstruction Seconds(float seconds)
    {
        var w = _seconds ??= new WaitInstruction(WaitKind.Seconds);
        w.Seconds = seconds;
        return w;
    }

    /// <summary>Resume once <paramref name="seconds"/> of real time have passed.</summary>
    public static WaitInstruction RealSeconds(float seconds)
    {
        var w = _real ??= new WaitInstruction(WaitKind.RealSeconds);
        w.Seconds = seconds;
        return w;
    }

    /// <summary>Resume in the first frame (from the next on) after the tween of <paramref name="handle"/> has ended.</summary>
    public static WaitInstruction ForTween(TweenHandle handle)
    {
        var w = _tween ??= new WaitInstruction(WaitKind.Tween);
        w.Tween = handle;
        return w;
    }

    /// <summary>Resume in the first frame (from the next on) in which <paramref name="condition"/> is true.</summary>
    public static WaitInstruction Until(Func<bool> condition)
    {
        var w = _until ??= new WaitInstruction(WaitKind.Until);
        w.Condition = condition;
        return w;
    }

    // Once the scheduler has copied the shared condition wait, it lets go of the condition, which would otherwise
    // keep its routine's objects (an unloaded level's, say) alive until the next such wait.
    internal static void Taken(WaitInstruction w)
    {
        if (ReferenceEquals(w, _until)) w.Condition = null;
    }
}
