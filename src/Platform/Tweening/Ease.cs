/*
 * Turns a tween's linear progress into eased progress: Tween.Apply passes its time fraction to
 * Evaluate and blends the start and end values by the result.
 */
namespace CannonClash.Platform;

/// <summary>Easing curves; <see cref="OutQuad"/> is the default of every tween.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    OutBack,
}

/// <summary>Evaluates easing curves.</summary>
public static class Easing
{
    /// <summary>The eased value of <paramref name="t"/> in [0, 1]; 0 maps to 0 and 1 to 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        // Exactly 1 here keeps rounding in the curves out of a tween's final value.
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            // The halves meet at 0.5; t = 0.75 gives -1 + 2.5 * 0.75 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : (t - 1f) * (2f * t - 2f) * (2f * t - 2f) + 1f;
            case Ease.InSine: return 1f - StableMath.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return StableMath.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(StableMath.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.OutBack:
                {
                    const float c1 = 1.70158f, c3 = c1 + 1f;
                    float u = t - 1f;
                    // Overshoots before settling: t = 0.5 gives about 1.088, so setters can
                    // receive values past the end value.
                    return 1f + c3 * u * u * u + c1 * u * u;
                }
            // An undefined enum value eases linearly instead of throwing.
            default: return t;
        }
    }
}
