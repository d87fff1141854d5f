namespace CannonClash.Platform;

/// <summary>
/// A small sound synthesiser: layers of pitched tones (with glides and vibrato) and filtered noise, each with its own
/// envelope, summed into one buffer, then levelled to a target loudness under a soft peak limit. A looping buffer
/// wraps every layer's tail round to its start, so a music loop joins without a seam. Deterministic: the same calls
/// give the same samples.
/// </summary>
public sealed class SynthBuffer
{
    private readonly float[] _data;
    private readonly bool _loop;
    private uint _noise;

    /// <summary>A silent buffer of <paramref name="seconds"/> at <paramref name="sampleRate"/> Hz; <paramref name="loop"/> wraps layers round.</summary>
    public SynthBuffer(float seconds, int sampleRate = 44100, bool loop = false, uint noiseSeed = 0x9E3779B9)
    {
        SampleRate = sampleRate;
        _data = new float[SampleCount(seconds, sampleRate)];
        _loop = loop;
        _noise = noiseSeed == 0 ? 1u : noiseSeed;
    }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>How many samples a buffer of <paramref name="seconds"/> at <paramref name="sampleRate"/> Hz holds.</summary>
    public static int SampleCount(float seconds, int sampleRate) => Math.Max(1, (int)(seconds * sampleRate));

    /// <summary>The mixed samples so far (full scale at ±1).</summary>
    public ReadOnlySpan<float> Samples => _data;

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="length"/> seconds, its pitch gliding from
    /// <paramref name="freqFrom"/> to <paramref name="freqTo"/> Hz (exponentially, over the layer), at peak level
    /// <paramref name="amp"/>, shaped by <paramref name="env"/>; <paramref name="vibratoHz"/>/<paramref name="vibratoDepth"/>
    /// (a share of the pitch) wobble it.
    /// </summary>
    public SynthBuffer Tone(float start, float length, float freqFrom, float freqTo, float amp, Waveform wave, Envelope env,
        float vibratoHz = 0, float vibratoDepth = 0)
    {
        int first = (int)(start * SampleRate), count = (int)(length * SampleRate);
        double phase = 0;
        float ratio = freqTo / freqFrom;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float u = count > 1 ? i / (float)(count - 1) : 0;
            float f = freqFrom * MathF.Pow(ratio, u);
            if (vibratoDepth > 0) f *= 1 + vibratoDepth * MathF.Sin(2 * MathF.PI * vibratoHz * t);
            double dt = f / SampleRate;
            phase += dt;
            phase -= Math.Floor(phase);
            float v = Oscillate(wave, (float)phase, (float)dt);
            Add(first + i, amp * v * env.At(t) * EdgeFade(i, count));
        }
        return this;
    }

    /// <summary>
    /// Adds noise from <paramref name="start"/> for <paramref name="length"/> seconds at level <paramref name="amp"/>,
    /// shaped by <paramref name="env"/> and passed through a resonant filter whose centre glides from
    /// <paramref name="cutoffFrom"/> to <paramref name="cutoffTo"/> Hz: low-pass, band-pass or high-pass by
    /// <paramref name="mode"/>; <paramref name="resonance"/> (0.5 gentle, 5 ringing) narrows it.
    /// </summary>
    public SynthBuffer Noise(float start, float length, float amp, Envelope env, FilterMode mode, float cutoffFrom, float cutoffTo,
        float resonance = 0.7f)
    {
        int first = (int)(start * SampleRate), count = (int)(length * SampleRate);
        float low = 0, band = 0;
        float damping = 1f / Math.Max(0.3f, resonance);
        float ratio = cutoffTo / cutoffFrom;
        for (int i = 0; i < count; i++)
        {
            float u = count > 1 ? i / (float)(count - 1) : 0;
            // The filter stays stable only well below a quarter of the sample rate.
            float fc = Math.Min(cutoffFrom * MathF.Pow(ratio, u), SampleRate * 0.12f);
            float k = 2 * MathF.Sin(MathF.PI * fc / SampleRate);
            float x = NextNoise();
            // State-variable filter (Chamberlin).
            low += k * band;
            float high = x - low - damping * band;
            band += k * high;
            float y = mode switch { FilterMode.LowPass => low, FilterMode.BandPass => band, _ => high };
            Add(first + i, amp * y * env.At(i / (float)SampleRate) * EdgeFade(i, count));
        }
        return this;
    }

    /// <summary>Adds <paramref name="other"/>'s samples (same rate) into this buffer, from its start.</summary>
    public SynthBuffer AddFrom(SynthBuffer other)
    {
        if (other.SampleRate != SampleRate) throw new ArgumentException("Sample rates differ.", nameof(other));
        for (int i = 0; i < other._data.Length; i++) Add(i, other._data[i]);
        return this;
    }

    /// <summary>A gentle one-pole low-pass over the whole buffer (takes the edge off bright layers).</summary>
    public SynthBuffer Soften(float cutoff)
    {
        float a = 1 - MathF.Exp(-2 * MathF.PI * cutoff / SampleRate);
        float y = _loop ? _data[^1] : 0;
        for (int i = 0; i < _data.Length; i++)
        {
            y += a * (_data[i] - y);
            _data[i] = y;
        }
        return this;
    }

    /// <summary>
    /// Levels the buffer to <paramref name="rmsDb"/> dB RMS (full scale 0 dB), then bends every peak above the
    /// knee softly so none exceeds <paramref name="ceilingDb"/>, and returns it as 16-bit samples named <paramref name="name"/>.
    /// </summary>
    public AudioClip ToClip(string name, float rmsDb, float ceilingDb = -1f)
    {
        double sum = 0;
        foreach (float v in _data) sum += v * (double)v;
        float rms = (float)Math.Sqrt(sum / _data.Length);
        float gain = rms > 0 ? MathF.Pow(10, rmsDb / 20) / rms : 0;
        float ceiling = MathF.Pow(10, ceilingDb / 20);
        float knee = ceiling * 0.6f;
        var samples = new short[_data.Length];
        for (int i = 0; i < _data.Length; i++)
        {
            float v = _data[i] * gain;
            float a = MathF.Abs(v);
            if (a > knee) a = knee + (ceiling - knee) * MathF.Tanh((a - knee) / (ceiling - knee));
            samples[i] = (short)MathF.Round(MathF.CopySign(a, v) * 32767f);
        }
        return new AudioClip(name, samples, SampleRate);
    }

    private void Add(int index, float value)
    {
        if (index < 0) return;
        if (index >= _data.Length)
        {
            if (!_loop) return;
            index %= _data.Length;
        }
        _data[index] += value;
    }

    // One millisecond of fade at each end of a layer.
    private float EdgeFade(int i, int count)
    {
        int edge = SampleRate / 1000;
        if (i < edge) return i / (float)edge;
        int left = count - 1 - i;
        return left < edge ? left / (float)edge : 1;
    }

    private float NextNoise()
    {
        uint x = _noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noise = x;
        return (x / (float)uint.MaxValue) * 2 - 1;
    }

    private static float Oscillate(Waveform wave, float phase, float dt)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(2 * MathF.PI * phase);
            case Waveform.Triangle:
                return 1 - 4 * MathF.Abs(phase - 0.5f);
            case Waveform.Saw:
                return 2 * phase - 1 - PolyBlep(phase, dt);
            default:
                float sq = phase < 0.5f ? 1 : -1;
                return sq + PolyBlep(phase, dt) - PolyBlep((phase + 0.5f) % 1f, dt);
        }
    }

    // Smooths the jump of a saw or square so its highest harmonics do not fold back as hiss.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}

/// <summary>What a noise layer's filter lets through.</summary>
public enum FilterMode
{
    /// <summary>Below the cutoff: rumble, thuds.</summary>
    LowPass,
    /// <summary>Around the cutoff: knocks, hisses with a pitch.</summary>
    BandPass,
    /// <summary>Above the cutoff: clicks, sparkle.</summary>
    HighPass,
}
