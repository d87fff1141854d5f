using System.Collections;
using CannonClash.Platform;

/// <summary>Gives a ball's animator random dance, idle and punch variants shortly after it first becomes active.</summary>
public class AnimatorFloatSetter : Component
{
    /// <summary>Begins the routine before the component's first frame (for a pooled ball: after its first hand-out).</summary>
    protected override void Start() => StartRoutine(SetVariants());

    /// <summary>
    /// One frame after it begins, sets "DanceRange" and "IdleRange" to whole numbers 0 to 4 and "PunchRange" to 0 or 1
    /// on the first animator at or below this object, drawn in that order. Without an animator it does nothing.
    /// </summary>
    private IEnumerator SetVariants()
    {
        var anim = GetComponentInChildren<Animator>();
        yield return null;
        if (anim == null || anim.IsDestroyed) yield break;
        int d = Random.Range(0, 5);
        int i = Random.Range(0, 5);
        int p = Random.Range(0, 2);
        anim.SetFloat("DanceRange", d);
        anim.SetFloat("IdleRange", i);
        anim.SetInteger("PunchRange", p);
    }
}
