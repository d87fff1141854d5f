using CannonClash.Platform;

namespace ZunoGames;

/// <summary>One designed cue: its sound, how many of it may sound at once and its mixing volume.</summary>
public sealed record CueSound(SoundCue Cue, AudioClip Clip, int Voices, float Volume);

/// <summary>
/// The game's sounds, synthesised from noise and pitched partials. Every cue is levelled to its loudness target
/// (RMS between <see cref="MinRmsDb"/> and <see cref="MaxRmsDb"/>, peaks at most <see cref="CeilingDb"/>), so the mix
/// is balanced by the volumes below rather than by accident of design. Made once per process; deterministic.
/// </summary>
public static class SoundBank
{
    /// <summary>Sample rate of every cue and the music.</summary>
    public const int SampleRate = 44100;

    /// <summary>No cue or loop peaks above this (dB full scale).</summary>
    public const float CeilingDb = -1f;

    /// <summary>Quietest RMS a cue may have over its length (dB full scale).</summary>
    public const float MinRmsDb = -21f;

    /// <summary>Loudest RMS a cue may have over its length (dB full scale).</summary>
    public const float MaxRmsDb = -13f;

    private static readonly Lazy<IReadOnlyList<CueSound>> Cues = new(Design);
    private static readonly Lazy<AudioClip> Loop = new(() =>
        AudioClip.Later("music", SynthBuffer.SampleCount(MusicLoop.Seconds, SampleRate), SampleRate, () => MusicLoop.Make(SampleRate).Samples));

    /// <summary>Every cue, in <see cref="SoundCue"/> order.</summary>
    public static IReadOnlyList<CueSound> All => Cues.Value;

    /// <summary>The music loop (played well below the cues).</summary>
    public static AudioClip Music => Loop.Value;

    /// <summary>
    /// Makes the samples of every cue and of the music on a worker thread, so that a sound device finds them ready.
    /// Without a device nothing needs them: lengths are known without making the sounds, and a headless run never
    /// makes them. Whoever reads a clip's samples before the worker is done waits for that clip.
    /// </summary>
    public static Task PrepareInBackground() => Task.Run(() =>
    {
        foreach (var cue in All) _ = cue.Clip.Samples;
        _ = Music.Samples;
    });

    /// <summary>The name a cue goes by in files and the run report ("fire", "land", ...).</summary>
    public static string NameOf(SoundCue cue) => Names[(int)cue];

    private static readonly string[] Names = ["fire", "land", "claim", "pop", "war", "trade", "last", "win", "lose", "click", "star"];

    private static SynthBuffer Buffer(float seconds, uint seed) => new(seconds, SampleRate, noiseSeed: seed);

    /// <summary>
    /// The designed cues with every volume scaled by one gain, so that any two of them starting at the same instant
    /// peak together at most at <see cref="CeilingDb"/>.
    /// </summary>
    private static CueSound[] Design() => Designed().Select(c => c with { Volume = c.Volume * MixGain }).ToArray();

    /// <summary>
    /// The gain <see cref="Headroom.Gain"/> finds for the designed cues at <see cref="CeilingDb"/>. Finding it means
    /// making every sound and peaking every pair, a good part of a start, so the figure is kept here; the sound bank's
    /// tests work it out again and fail when a change of a cue or a volume leaves it stale.
    /// </summary>
    internal const float MixGain = 0.556768f;

    /// <summary>The gain worked out from the designed cues' samples (what <see cref="MixGain"/> must equal).</summary>
    internal static float WorkedOutGain() => Headroom.Gain(Designed().Select(c => (c.Clip, c.Volume)).ToArray(), CeilingDb);

    private static CueSound[] Designed() =>
    [
        new(SoundCue.Fire, Later(SoundCue.Fire, 0.7f, Fire), 3, 0.9f),
        new(SoundCue.Land, Later(SoundCue.Land, 0.2f, Land), 4, 0.55f),
        new(SoundCue.Claim, Later(SoundCue.Claim, 0.6f, Claim), 2, 0.7f),
        new(SoundCue.Pop, Later(SoundCue.Pop, 0.09f, Pop), 4, 0.45f),
        new(SoundCue.War, Later(SoundCue.War, 1.1f, War), 1, 0.85f),
        new(SoundCue.Trade, Later(SoundCue.Trade, 0.3f, Trade), 3, 0.6f),
        new(SoundCue.Last, Later(SoundCue.Last, 0.8f, Last), 1, 0.8f),
        new(SoundCue.Win, Later(SoundCue.Win, 1.5f, Win), 1, 0.85f),
        new(SoundCue.Lose, Later(SoundCue.Lose, 1.5f, Lose), 1, 0.8f),
        new(SoundCue.Click, Later(SoundCue.Click, 0.05f, Click), 2, 0.6f),
        new(SoundCue.Star, Later(SoundCue.Star, 0.45f, Star), 3, 0.7f),
    ];

    /// <summary>A cue <paramref name="seconds"/> long whose sound <paramref name="design"/> makes when it is first needed.</summary>
    private static AudioClip Later(SoundCue cue, float seconds, Func<float, AudioClip> design) =>
        AudioClip.Later(NameOf(cue), SynthBuffer.SampleCount(seconds, SampleRate), SampleRate, () => design(seconds).Samples);

    /// <summary>Cannon: a crack, a low-passed blast of noise and a falling sub-bass thump with a rumbling tail.</summary>
    private static AudioClip Fire(float seconds) => Buffer(seconds, 11)
        .Noise(0, 0.02f, 0.6f, Envelope.Hit(0.015f), FilterMode.HighPass, 3000, 3000)
        .Noise(0, 0.35f, 1.0f, new Envelope(0.002f, 0.01f, 0.25f), FilterMode.LowPass, 2400, 250)
        .Tone(0, 0.5f, 120, 42, 0.9f, Waveform.Sine, new Envelope(0.003f, 0.02f, 0.4f))
        .Tone(0, 0.25f, 240, 90, 0.25f, Waveform.Triangle, Envelope.Hit(0.2f))
        .Noise(0.05f, 0.65f, 0.35f, new Envelope(0.05f, 0, 0.55f), FilterMode.LowPass, 400, 120, 1.2f)
        .ToClip(NameOf(SoundCue.Fire), -14f);

    /// <summary>Ball landing: a soft, short thud with a knock of band-passed noise.</summary>
    private static AudioClip Land(float seconds) => Buffer(seconds, 22)
        .Tone(0, 0.16f, 190, 85, 0.8f, Waveform.Sine, Envelope.Hit(0.13f))
        .Noise(0, 0.08f, 0.6f, Envelope.Hit(0.06f), FilterMode.BandPass, 900, 500, 1.5f)
        .ToClip(NameOf(SoundCue.Land), -16f);

    /// <summary>Ground claimed: a rising two-note chime (fifth apart) with bell partials and a breath of sparkle.</summary>
    private static AudioClip Claim(float seconds)
    {
        var b = Buffer(seconds, 33);
        foreach (var (at, f) in new[] { (0f, 660f), (0.09f, 990f) })
        {
            b.Tone(at, 0.5f, f, f, 0.6f, Waveform.Sine, new Envelope(0.004f, 0.02f, 0.45f))
             .Tone(at, 0.3f, f * 2.01f, f * 2.01f, 0.18f, Waveform.Sine, Envelope.Hit(0.25f))
             .Tone(at, 0.25f, f, f, 0.15f, Waveform.Triangle, Envelope.Hit(0.2f));
        }
        return b.Noise(0.08f, 0.3f, 0.07f, new Envelope(0.02f, 0, 0.25f), FilterMode.HighPass, 5000, 7000)
            .ToClip(NameOf(SoundCue.Claim), -16f);
    }

    /// <summary>Ball joining a crowd: a bubbly upward chirp with a tiny click on its front.</summary>
    private static AudioClip Pop(float seconds) => Buffer(seconds, 44)
        .Tone(0, 0.08f, 420, 1050, 0.9f, Waveform.Sine, new Envelope(0.002f, 0.01f, 0.06f))
        .Tone(0, 0.05f, 840, 2100, 0.15f, Waveform.Triangle, Envelope.Hit(0.04f))
        .Noise(0, 0.01f, 0.3f, Envelope.Hit(0.008f), FilterMode.BandPass, 2500, 2500, 2f)
        .ToClip(NameOf(SoundCue.Pop), -17f);

    /// <summary>War start: a drum hit under a brassy fifth whose filter opens as it swells.</summary>
    private static AudioClip War(float seconds)
    {
        var b = Buffer(seconds, 55)
            .Tone(0, 0.4f, 110, 55, 0.9f, Waveform.Sine, Envelope.Hit(0.35f))
            .Noise(0, 0.25f, 0.6f, Envelope.Hit(0.2f), FilterMode.LowPass, 1500, 200);
        var brass = new SynthBuffer(seconds, SampleRate, noiseSeed: 56)
            .Tone(0.03f, 1.05f, 220, 220, 0.35f, Waveform.Saw, new Envelope(0.08f, 0.45f, 0.5f), 5.5f, 0.004f)
            .Tone(0.03f, 1.05f, 330, 330, 0.25f, Waveform.Saw, new Envelope(0.1f, 0.45f, 0.5f), 5.0f, 0.004f)
            .Tone(0.03f, 1.05f, 110, 110, 0.3f, Waveform.Square, new Envelope(0.08f, 0.45f, 0.5f))
            .Soften(1400);
        return b.AddFrom(brass).ToClip(NameOf(SoundCue.War), -15f);
    }

    /// <summary>Soldier trade: a punch (falling thump) with a metallic clang of inharmonic partials.</summary>
    private static AudioClip Trade(float seconds) => Clash(Buffer(seconds, 66), 1f).ToClip(NameOf(SoundCue.Trade), -16f);

    /// <summary>Last soldier of a side: a heavier clash and a long falling whistle.</summary>
    private static AudioClip Last(float seconds) => Clash(Buffer(seconds, 77), 0.8f)
        .Tone(0.05f, 0.7f, 700, 180, 0.35f, Waveform.Triangle, new Envelope(0.02f, 0.2f, 0.5f), 6, 0.01f)
        .ToClip(NameOf(SoundCue.Last), -15f);

    private static SynthBuffer Clash(SynthBuffer b, float pitch) => b
        .Tone(0, 0.15f, 160 * pitch, 70 * pitch, 0.8f, Waveform.Sine, Envelope.Hit(0.12f))
        .Noise(0, 0.1f, 0.7f, Envelope.Hit(0.07f), FilterMode.BandPass, 1800 * pitch, 900 * pitch, 1.2f)
        .Tone(0.005f, 0.25f, 1530 * pitch, 1500 * pitch, 0.12f, Waveform.Sine, Envelope.Hit(0.2f))
        .Tone(0.005f, 0.2f, 2410 * pitch, 2380 * pitch, 0.09f, Waveform.Sine, Envelope.Hit(0.15f))
        .Tone(0.005f, 0.15f, 3190 * pitch, 3150 * pitch, 0.07f, Waveform.Sine, Envelope.Hit(0.1f));

    /// <summary>Win: a bright rising arpeggio (C E G C) on a soft pulse, the top note held with vibrato over a shimmer.</summary>
    private static AudioClip Win(float seconds)
    {
        var b = new SynthBuffer(seconds, SampleRate, noiseSeed: 88);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int i = 0; i < notes.Length; i++)
        {
            float at = i * 0.12f;
            bool top = i == notes.Length - 1;
            float len = top ? 1.3f : 0.35f;
            var env = top ? new Envelope(0.01f, 0.35f, 0.8f) : new Envelope(0.005f, 0.05f, 0.3f);
            b.Tone(at, len, notes[i], notes[i], 0.3f, Waveform.Square, env, top ? 5.5f : 0, top ? 0.005f : 0)
             .Tone(at, len, notes[i] * 0.5f, notes[i] * 0.5f, 0.25f, Waveform.Triangle, env);
        }
        b.Soften(3500);
        return b.Noise(0.36f, 1.1f, 0.035f, new Envelope(0.1f, 0.2f, 0.7f), FilterMode.HighPass, 6000, 8000)
            .ToClip(NameOf(SoundCue.Win), -15f);
    }

    /// <summary>Loss: a slow chromatic fall (G, F sharp, F, E) on a muted, wobbling triangle with a low drone under it.</summary>
    private static AudioClip Lose(float seconds)
    {
        var b = new SynthBuffer(seconds, SampleRate, noiseSeed: 99);
        float[] notes = [392f, 369.99f, 349.23f, 329.63f];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            b.Tone(i * 0.22f, last ? 0.8f : 0.3f, notes[i], last ? notes[i] * 0.97f : notes[i], 0.5f, Waveform.Triangle,
                last ? new Envelope(0.02f, 0.2f, 0.6f) : new Envelope(0.01f, 0.08f, 0.25f), 4.5f, 0.012f);
        }
        b.Tone(0, 1.5f, 98, 92, 0.25f, Waveform.Saw, new Envelope(0.15f, 0.6f, 0.7f)).Soften(1200);
        return b.ToClip(NameOf(SoundCue.Lose), -16f);
    }

    /// <summary>Button: a tick of high-passed noise with a short, bright blip.</summary>
    private static AudioClip Click(float seconds) => Buffer(seconds, 111)
        .Noise(0, 0.006f, 0.7f, Envelope.Hit(0.005f), FilterMode.HighPass, 4000, 4000)
        .Tone(0, 0.04f, 1900, 1700, 0.6f, Waveform.Sine, Envelope.Hit(0.03f))
        .ToClip(NameOf(SoundCue.Click), -18f);

    /// <summary>Star: a glassy sparkle of three partials sliding up a little, with a puff of bright noise.</summary>
    private static AudioClip Star(float seconds) => Buffer(seconds, 122)
        .Tone(0, 0.4f, 1320, 1400, 0.5f, Waveform.Sine, new Envelope(0.003f, 0.03f, 0.35f))
        .Tone(0.01f, 0.3f, 1980, 2100, 0.25f, Waveform.Sine, Envelope.Hit(0.25f))
        .Tone(0.02f, 0.2f, 2640, 2800, 0.15f, Waveform.Sine, Envelope.Hit(0.15f))
        .Noise(0, 0.2f, 0.15f, Envelope.Hit(0.15f), FilterMode.HighPass, 6000, 9000)
        .ToClip(NameOf(SoundCue.Star), -17f);
}
