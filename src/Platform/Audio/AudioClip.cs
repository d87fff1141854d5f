namespace CannonClash.Platform;

/// <summary>
/// A mono sound in 16-bit samples: one cue or a music loop, made once and never changed. A clip may be made on
/// demand (<see cref="Later"/>): its length is known at once, its samples are made the first time they are read, on
/// whichever thread reads them first (others wait for that one).
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<short[]> _samples;

    /// <summary>A clip named <paramref name="name"/> over <paramref name="samples"/> at <paramref name="sampleRate"/> Hz.</summary>
    public AudioClip(string name, short[] samples, int sampleRate)
        : this(name, samples.Length, sampleRate, new Lazy<short[]>(samples))
    {
    }

    private AudioClip(string name, int sampleCount, int sampleRate, Lazy<short[]> samples)
    {
        if (sampleCount <= 0) throw new ArgumentException("A clip needs at least one sample.", nameof(sampleCount));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        _samples = samples;
    }

    /// <summary>
    /// A clip of <paramref name="sampleCount"/> samples whose samples <paramref name="make"/> makes when they are
    /// first read; reading them throws when it makes another number of samples.
    /// </summary>
    public static AudioClip Later(string name, int sampleCount, int sampleRate, Func<short[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        return new AudioClip(name, sampleCount, sampleRate, new Lazy<short[]>(() =>
        {
            var made = make();
            if (made.Length != sampleCount)
                throw new InvalidOperationException($"The clip '{name}' was to have {sampleCount} samples but was made with {made.Length}.");
            return made;
        }, LazyThreadSafetyMode.ExecutionAndPublication));
    }

    /// <summary>The clip's name (the cue name, or "music").</summary>
    public string Name { get; }

    /// <summary>The samples, one channel, full scale at ±32767 (made now if the clip is made on demand).</summary>
    public short[] Samples => _samples.Value;

    /// <summary>Whether the samples have been made (always for a clip built from samples).</summary>
    public bool IsMade => _samples.IsValueCreated;

    /// <summary>How many samples the clip has (known without making them).</summary>
    public int SampleCount { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Duration => SampleCount / (float)SampleRate;
}
