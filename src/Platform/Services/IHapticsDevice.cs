namespace CannonClash.Platform;

/// <summary>The kinds of haptic pattern a device can play.</summary>
public enum HapticPattern
{
    Selection,
    Success,
    Failure,
    LightImpact,
}

/// <summary>Something that can play a haptic pattern (a phone motor, a gamepad, a camera shake).</summary>
public interface IHapticsDevice
{
    /// <summary>Plays <paramref name="pattern"/> with the device's defaults. Never throws.</summary>
    void Play(HapticPattern pattern);
}

/// <summary>A device that only remembers what it was asked to play (tests, headless runs).</summary>
public sealed class RecordingHapticsDevice : IHapticsDevice
{
    private readonly List<HapticPattern> _played = new();

    /// <summary>Every pattern played, oldest first.</summary>
    public IReadOnlyList<HapticPattern> Played => _played;

    /// <inheritdoc />
    public void Play(HapticPattern pattern) => _played.Add(pattern);

    /// <summary>Forgets what was played.</summary>
    public void Clear() => _played.Clear();
}
