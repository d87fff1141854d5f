using System.Collections;

namespace CannonClash.Platform;

/// <summary>
/// A running routine: an iterator that the engine steps at its waits. Yield null or <see cref="Wait.NextFrame"/>
/// for the next frame, a <see cref="WaitInstruction"/>, another <see cref="Routine"/> to wait for it, or an
/// iterator to run it as a child routine and wait for it.
/// </summary>
public sealed class Routine
{
    internal IEnumerator? Iterator;
    internal Component Owner;
    internal WaitKind Kind;
    internal double WaitUntilTime;
    internal int WaitFrame;
    internal Func<bool>? Condition;
    internal TweenHandle WaitTween;
    internal Routine? Awaited;
    internal Routine? Parent;
    internal bool InFixedList;

    internal Routine(Component owner, IEnumerator iterator)
    {
        Owner = owner;
        Iterator = iterator;
    }

    /// <summary>True once the routine has ended or been stopped.</summary>
    public bool IsDone => Iterator == null;

    /// <summary>The component that owns the routine.</summary>
    public Component OwnerComponent => Owner;

    /// <summary>Stops the routine; a routine waiting for it resumes as if it had ended.</summary>
    public void Stop()
    {
        if (Iterator == null) return;
        Owner.SceneObject?.Engine?.Routines.Finish(this, resumeParent: false);
    }
}
