using CannonClash.Platform;

namespace ZunoGames;

/// <summary>Turns game events into haptic patterns, honouring the vibration switch and throttling defeats.</summary>
public static class Haptic
{
    private const float DeadBallGap = 0.1f;
    // Absorbs float rounding of the clock so that requests exactly 0.1 s apart both play.
    private const float ClockSlack = 1e-5f;

    /// <summary>
    /// Plays the pattern of <paramref name="vibrateType"/> on the engine's haptics device, or nothing: when vibration
    /// is switched off, for an unknown value, when there is no device, and for a <see cref="VibrateType.DeadBall"/>
    /// less than 0.1 s (unscaled) after the last one played. Never fails.
    /// </summary>
    public static void Vibrate(VibrateType vibrateType)
    {
        var engine = Engine.Current;
        if (engine == null || !Data.Haptic) return;
        HapticPattern pattern;
        switch (vibrateType)
        {
            case VibrateType.Throwed:
            case VibrateType.TourCame:
                pattern = HapticPattern.LightImpact;
                break;
            case VibrateType.Clone:
                pattern = HapticPattern.Selection;
                break;
            case VibrateType.DeadBall:
                float now = engine.Time.UnscaledTime;
                var state = engine.State<GameState>();
                if (now + ClockSlack < state.LastDeadBallTime + DeadBallGap) return;
                state.LastDeadBallTime = now;
                pattern = HapticPattern.Selection;
                break;
            case VibrateType.Win:
                pattern = HapticPattern.Success;
                break;
            case VibrateType.Fail:
                pattern = HapticPattern.Failure;
                break;
            default:
                return;
        }
        engine.GetService<IHapticsDevice>()?.Play(pattern);
    }
}
