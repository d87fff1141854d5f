namespace ZunoGames;

/// <summary>Turns game events into haptic patterns, honouring the vibration switch and throttling defeats.</summary>
public static class Haptic
{
    private static float lastDeadBallTime;

    /// <summary>Plays the pattern of <paramref name="vibrateType"/>, or nothing.</summary>
    public static void Vibrate(VibrateType vibrateType) => throw new NotImplementedException();
}
