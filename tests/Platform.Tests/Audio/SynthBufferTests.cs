/*
 * Checks sound synthesis from raw samples to WAV bytes. Tones and noise are mixed into a
 * SynthBuffer, ToClip levels the mix into a 16-bit AudioClip, and WavFile encodes such a clip. The
 * tests examine the float samples, the levelled clip and the encoded bytes in turn, then clips
 * whose samples come from a callback on first read. Each test builds its own buffers and clips, so
 * order does not matter.
 */
using System.Buffers.Binary;
using CannonClash.Platform;

namespace CannonClash.Platform.Tests.Audio;

public sealed class SynthBufferTests
{
    [Fact]
    public void ALoopingBufferWrapsATailRoundToItsStartAndAPlainOneCutsIt()
    {
        // A tone that starts 0.1 s before the end and lasts 0.3 s: 0.2 s of it falls past the end.
        SynthBuffer Make(bool loop) => new SynthBuffer(1f, 1000, loop).Tone(0.9f, 0.3f, 50, 50, 1, Waveform.Sine, new Envelope(0.001f, 1, 1));
        // Sum of squares, so positive and negative halves cannot cancel. At 1000 Hz the tail wraps
        // onto samples 0 to 199, and the window 0 to 149 lies wholly inside it.
        float Energy(SynthBuffer b, int from, int to) => b.Samples[from..to].ToArray().Sum(v => v * v);
        Assert.True(Energy(Make(loop: true), 0, 150) > 10);
        Assert.Equal(0, Energy(Make(loop: false), 0, 150));
    }

    [Theory]
    [InlineData(-12f, -1f)]
    [InlineData(-20f, -3f)]
    [InlineData(-6f, -1f)] // asks for more than the ceiling allows: the peaks bend, never clip
    public void ToClipLevelsToTheRmsTargetUnderTheCeiling(float rmsDb, float ceilingDb)
    {
        var clip = new SynthBuffer(0.5f, 8000, noiseSeed: 7)
            .Tone(0, 0.5f, 220, 220, 1, Waveform.Saw, Envelope.Hit(0.4f))
            .Noise(0, 0.2f, 1, Envelope.Hit(0.1f), FilterMode.BandPass, 800, 800)
            .ToClip("t", rmsDb, ceilingDb);
        var level = Loudness.Of(clip);
        Assert.True(level.PeakDb <= ceilingDb + 0.01, $"peak {level.PeakDb:F2} dB over the ceiling");
        // Only a target more than 12 dB below the ceiling must be met closely: -20 under -3 has to
        // land between -21 and -19.9. For -12 or -6 under -1 the peaks may limit the level, so up
        // to 8 dB of shortfall passes.
        if (rmsDb < ceilingDb - 12) Assert.InRange(level.RmsDb, rmsDb - 1, rmsDb + 0.1);
        else Assert.InRange(level.RmsDb, rmsDb - 8, ceilingDb);
    }

    [Theory]
    [InlineData(FilterMode.LowPass, 0.5f)]
    [InlineData(FilterMode.BandPass, 0.7f)]
    [InlineData(FilterMode.HighPass, 0.7f)]
    [InlineData(FilterMode.HighPass, 5f)]
    public void NoiseStaysFiniteAndBoundedEvenWithACutoffNearTheTop(FilterMode mode, float resonance)
    {
        // The cutoff sweeps up to 20000 Hz, close to the 22050 Hz limit of this rate, where a
        // filter can become unstable. The bound of 50 leaves room for resonance yet catches
        // runaway growth.
        var b = new SynthBuffer(0.3f, 44100).Noise(0, 0.3f, 1, new Envelope(0.001f, 0.3f, 1), mode, 9000, 20000, resonance);
        foreach (float v in b.Samples) Assert.True(float.IsFinite(v) && MathF.Abs(v) < 50, $"sample {v}");
    }

    [Fact]
    public void TheSameCallsGiveTheSameSamples()
    {
        // Each call makes a new buffer with the same seed, so the noise sequence starts over.
        static short[] Make() => new SynthBuffer(0.2f, 8000, noiseSeed: 3).Noise(0, 0.2f, 1, Envelope.Hit(0.1f), FilterMode.LowPass, 500, 2000).ToClip("n", -15).Samples;
        Assert.Equal(Make(), Make());
    }

    [Fact]
    public void WavFileHoldsAMonoSixteenBitPcmCopyOfTheClip()
    {
        var clip = new AudioClip("c", [0, 1000, -1000, short.MaxValue, short.MinValue], 22050);
        var b = WavFile.Encode(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        // Five samples of two bytes each; they begin at byte 44, after the header.
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
        var back = Enumerable.Range(0, 5).Select(i => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i)));
        Assert.Equal(clip.Samples, back);
    }

    [Fact]
    public void AClipMadeOnDemandKnowsItsLengthAndIsMadeOnceWhenFirstRead()
    {
        int made = 0;
        var clip = AudioClip.Later("c", 4, 8000, () =>
        {
            made++;
            return [1, 2, 3, 4];
        });
        // Comes from the promised count, 4 / 8000 s, without running the callback.
        Assert.Equal(0.0005f, clip.Duration);
        Assert.False(clip.IsMade);
        Assert.Equal(0, made);
        Assert.Equal([1, 2, 3, 4], clip.Samples);
        Assert.Same(clip.Samples, clip.Samples);
        Assert.True(clip.IsMade);
        Assert.Equal(1, made);
    }

    [Fact]
    public void AClipMadeOnDemandWithAnotherLengthThanPromisedRefusesItsSamples()
    {
        var clip = AudioClip.Later("short", 5, 8000, () => [1, 2, 3]);
        // The mismatch surfaces on the first read, since Later cannot know the real length.
        var ex = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("'short'", ex.Message);
    }
}
