namespace CannonClash.Platform;

/// <summary>Peak and RMS level of a clip, in dB relative to full scale.</summary>
public readonly record struct Loudness(double PeakDb, double RmsDb)
{
    /// <summary>Measures <paramref name="clip"/> over its whole length.</summary>
    public static Loudness Of(AudioClip clip)
    {
        double peak = 0, sum = 0;
        foreach (short s in clip.Samples)
        {
            double v = s / 32768.0;
            peak = Math.Max(peak, Math.Abs(v));
            sum += v * v;
        }
        double rms = Math.Sqrt(sum / clip.Samples.Length);
        return new Loudness(ToDb(peak), ToDb(rms));
    }

    private static double ToDb(double level) => level <= 0 ? double.NegativeInfinity : 20 * Math.Log10(level);
}
