namespace CannonClash.Platform;

/// <summary>
/// The desktop stand-in for a vibration motor: every pattern becomes a subtle camera shake whose strength and
/// length follow the kind (a selection is the faintest, a failure the strongest). Time comes from the engine's
/// real-time clock, so the shake runs on also while the game is paused.
/// </summary>
public sealed class ShakeHapticsDevice : IHapticsDevice
{
    private readonly Func<double> _now;

    /// <summary>A device shaking <paramref name="shake"/>, reading the time from <paramref name="now"/> (seconds).</summary>
    public ShakeHapticsDevice(CameraShake shake, Func<double> now)
    {
        Shake = shake;
        _now = now;
    }

    /// <summary>The shake the renderer applies.</summary>
    public CameraShake Shake { get; }

    /// <summary>Peak offset in world units and duration in seconds for <paramref name="pattern"/>.</summary>
    public static (float Strength, float Duration) Profile(HapticPattern pattern) => pattern switch
    {
        HapticPattern.Selection => (0.03f, 0.10f),
        HapticPattern.LightImpact => (0.05f, 0.14f),
        HapticPattern.Success => (0.09f, 0.25f),
        HapticPattern.Failure => (0.13f, 0.32f),
        _ => (0.03f, 0.10f),
    };

    /// <inheritdoc />
    public void Play(HapticPattern pattern)
    {
        var (strength, duration) = Profile(pattern);
        Shake.Start(_now(), strength, duration);
    }
}
