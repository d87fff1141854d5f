using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// The background loop: four bars at 96 beats a minute over A minor, F, C and G, with a soft detuned pad, a plucked
/// bass on beats one and three, a quiet triangle arpeggio in eighths and a faint off-beat hat. The buffer wraps, so
/// the tails of the last bar ring on into the first and the loop has no seam.
/// </summary>
public static class MusicLoop
{
    private const float Bpm = 96;
    private const int Bars = 4;

    // Chord roots (Hz, bass octave) and the chord tones for the pad and arpeggio, one chord per bar.
    private static readonly float[] Roots = [110f, 87.31f, 130.81f, 98f];
    private static readonly float[][] Chords =
    [
        [220f, 261.63f, 329.63f],
        [174.61f, 220f, 261.63f],
        [261.63f, 329.63f, 392f],
        [196f, 246.94f, 293.66f],
    ];

    /// <summary>Length of the loop in seconds.</summary>
    public static float Seconds => Bars * 4 * 60 / Bpm;

    /// <summary>Makes the loop at <paramref name="sampleRate"/> Hz.</summary>
    public static AudioClip Make(int sampleRate)
    {
        float beat = 60 / Bpm;
        var pad = new SynthBuffer(Seconds, sampleRate, loop: true, noiseSeed: 1234);
        var rest = new SynthBuffer(Seconds, sampleRate, loop: true, noiseSeed: 4321);
        for (int bar = 0; bar < Bars; bar++)
        {
            float at = bar * 4 * beat;
            foreach (float f in Chords[bar])
            {
                pad.Tone(at, 4.6f * beat, f * 0.997f, f * 0.997f, 0.12f, Waveform.Saw, new Envelope(0.6f, 2.6f * beat, 1.6f))
                   .Tone(at, 4.6f * beat, f * 1.003f, f * 1.003f, 0.12f, Waveform.Saw, new Envelope(0.6f, 2.6f * beat, 1.6f));
            }
            for (int half = 0; half < 2; half++)
            {
                float root = Roots[bar];
                rest.Tone(at + half * 2 * beat, 1.5f * beat, root, root, 0.5f, Waveform.Sine, new Envelope(0.005f, 0.05f, 1.2f * beat))
                    .Tone(at + half * 2 * beat, 0.5f * beat, root * 2, root * 2, 0.12f, Waveform.Triangle, Envelope.Hit(0.35f * beat));
            }
            for (int eighth = 0; eighth < 8; eighth++)
            {
                float f = Chords[bar][eighth % 3] * 2;
                float t = at + eighth * beat / 2;
                rest.Tone(t, 0.6f * beat, f, f, eighth % 2 == 0 ? 0.1f : 0.07f, Waveform.Triangle, Envelope.Hit(0.5f * beat));
                if (eighth % 2 == 1)
                    rest.Noise(t, 0.08f, 0.05f, Envelope.Hit(0.06f), FilterMode.HighPass, 7000, 7000);
            }
        }
        pad.Soften(1100);
        return rest.AddFrom(pad).ToClip("music", -20f, -3f);
    }
}
