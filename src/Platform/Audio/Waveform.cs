namespace CannonClash.Platform;

/// <summary>Shapes of a pitched layer.</summary>
public enum Waveform
{
    /// <summary>Pure tone.</summary>
    Sine,
    /// <summary>Soft, odd harmonics.</summary>
    Triangle,
    /// <summary>Bright, every harmonic (band-limited by a simple polynomial correction).</summary>
    Saw,
    /// <summary>Hollow, odd harmonics (band-limited like the saw).</summary>
    Square,
}
