namespace CannonClash.Platform;

/// <summary>
/// Gain staging for cues that may start at the same instant: the sound library sums voices and clips the sum, so the
/// loudest pair of cues (a cue with itself included, two of its voices) must fit under the ceiling together.
/// </summary>
public static class Headroom
{
    /// <summary>Peak (1 = full scale) of <paramref name="a"/> and <paramref name="b"/> started together at their volumes.</summary>
    public static double PairPeak(AudioClip a, float volumeA, AudioClip b, float volumeB)
    {
        var sa = a.Samples;
        var sb = b.Samples;
        int both = Math.Min(sa.Length, sb.Length);
        double peak = 0;
        for (int i = 0; i < both; i++) peak = Math.Max(peak, Math.Abs(sa[i] * volumeA + sb[i] * volumeB));
        for (int i = both; i < sa.Length; i++) peak = Math.Max(peak, Math.Abs(sa[i] * volumeA));
        for (int i = both; i < sb.Length; i++) peak = Math.Max(peak, Math.Abs(sb[i] * volumeB));
        return peak / 32768.0;
    }

    /// <summary>The loudest <see cref="PairPeak"/> over every pair of <paramref name="cues"/>, each with itself included.</summary>
    public static double LoudestPair(IReadOnlyList<(AudioClip Clip, float Volume)> cues)
    {
        double loudest = 0;
        for (int i = 0; i < cues.Count; i++)
            for (int j = i; j < cues.Count; j++)
                loudest = Math.Max(loudest, PairPeak(cues[i].Clip, cues[i].Volume, cues[j].Clip, cues[j].Volume));
        return loudest;
    }

    /// <summary>
    /// The gain (at most 1) for every cue's volume that brings the loudest pair of <paramref name="cues"/> down to
    /// <paramref name="ceilingDb"/> dB full scale; 1 when no pair reaches it.
    /// </summary>
    public static float Gain(IReadOnlyList<(AudioClip Clip, float Volume)> cues, float ceilingDb)
    {
        double loudest = LoudestPair(cues);
        double ceiling = Math.Pow(10, ceilingDb / 20);
        // Rounding of the float volumes must not lift the pair back over the ceiling.
        return loudest <= ceiling ? 1f : (float)(ceiling / loudest * 0.9999);
    }
}
