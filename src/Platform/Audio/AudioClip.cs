namespace CannonClash.Platform;

/// <summary>A mono sound in 16-bit samples: one cue or a music loop, made once and never changed.</summary>
public sealed class AudioClip
{
    /// <summary>A clip named <paramref name="name"/> over <paramref name="samples"/> at <paramref name="sampleRate"/> Hz.</summary>
    public AudioClip(string name, short[] samples, int sampleRate)
    {
        if (samples.Length == 0) throw new ArgumentException("A clip needs at least one sample.", nameof(samples));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The clip's name (the cue name, or "music").</summary>
    public string Name { get; }

    /// <summary>The samples, one channel, full scale at ±32767.</summary>
    public short[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Duration => Samples.Length / (float)SampleRate;
}
