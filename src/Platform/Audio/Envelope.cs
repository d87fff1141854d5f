namespace CannonClash.Platform;

/// <summary>
/// A loudness contour: a linear rise over <see cref="Attack"/>, full level for <see cref="Hold"/>, then an exponential
/// fall that loses 60 dB over <see cref="Decay"/> seconds. Every layer also fades out over its last millisecond so
/// nothing clicks when it is cut off.
/// </summary>
public readonly record struct Envelope(float Attack, float Hold, float Decay)
{
    /// <summary>A percussive contour: 1 ms rise, no hold, a 60 dB fall over <paramref name="decay"/> seconds.</summary>
    public static Envelope Hit(float decay) => new(0.001f, 0, decay);

    /// <summary>Level (0..1) at <paramref name="t"/> seconds after the start.</summary>
    public float At(float t)
    {
        if (t < 0) return 0;
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Hold) return 1;
        t -= Hold;
        // 60 dB over Decay seconds: exp(-6.9 t / Decay).
        return Decay <= 0 ? 0 : MathF.Exp(-6.9078f * t / Decay);
    }
}
