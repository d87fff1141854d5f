/*
 * Measures the sounds of SoundBank as sample data, without playing them. The theories run once per
 * cue and check its level, length and quiet ends; the other tests check the music loop, the
 * make-up of the bank and the stored mix gain. The last test adds up every pair of cues to show
 * that the gain leaves the mix just under the ceiling. A change to a cue's sound can therefore
 * call for a new MixGain.
 */
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.Services;

public sealed class SoundBankTests
{
    /// <summary>
    /// The cases come from the enum, so a new cue is tested as soon as it is declared.
    /// </summary>
    public static TheoryData<string> CueNames() => new(Enum.GetValues<SoundCue>().Select(SoundBank.NameOf));

    /// <summary>
    /// Single throws when a name is missing or used twice, so this lookup relies on the unique
    /// names checked further down.
    /// </summary>
    private static AudioClip ClipNamed(string name) => SoundBank.All.Single(c => c.Clip.Name == name).Clip;

    [Theory]
    [MemberData(nameof(CueNames))]
    public void EveryCueIsLevelledIntoTheDocumentedRange(string name)
    {
        var level = Loudness.Of(ClipNamed(name));
        Assert.InRange(level.PeakDb, SoundBank.CeilingDb - 6, SoundBank.CeilingDb + 0.01);
        Assert.InRange(level.RmsDb, SoundBank.MinRmsDb, SoundBank.MaxRmsDb);
    }

    [Fact]
    public void TheKeptMixGainIsTheOneTheCuesGive()
    {
        float worked = SoundBank.WorkedOutGain();
        // The comparison is exact, and the R format prints a float so that it reads back as the
        // same value. The number in the message can be pasted in as it stands.
        Assert.True(SoundBank.MixGain == worked, $"SoundBank.MixGain is {SoundBank.MixGain:R}, the cues give {worked:R}: write that in");
        Assert.InRange(worked, 0.05f, 1f);
    }

    [Theory]
    [MemberData(nameof(CueNames))]
    public void EveryCueIsAsLongAsItSaysBeforeItIsMade(string name)
    {
        var clip = ClipNamed(name);
        // Read before Samples is touched, so the length stated up front is compared with the
        // samples delivered afterwards.
        float promised = clip.Duration;
        Assert.InRange(promised, 0.04f, 2f);
        Assert.Equal(clip.SampleCount, clip.Samples.Length);
        Assert.Equal(promised, clip.Samples.Length / (float)clip.SampleRate);
    }

    [Theory]
    [MemberData(nameof(CueNames))]
    public void EveryCueStartsAndEndsInSilenceSoNothingClicks(string name)
    {
        var s = ClipNamed(name).Samples;
        // 200 out of 32768 is about 0.6 % of full scale, or roughly -44 dBFS.
        Assert.True(Math.Abs((int)s[0]) < 200, $"{name} starts at {s[0]}");
        Assert.True(Math.Abs((int)s[^1]) < 200, $"{name} ends at {s[^1]}");
    }

    [Fact]
    public void TheMusicLoopSitsBelowTheCuesAndJoinsWithoutAJump()
    {
        var music = SoundBank.Music;
        var level = Loudness.Of(music);
        Assert.InRange(level.PeakDb, -12, -3);
        Assert.InRange(level.RmsDb, -24, -17);
        Assert.InRange(music.Duration, 8, 12);
        // The wrap from the last sample to the first is no bigger a step than the loop takes anywhere else.
        var s = music.Samples;
        int biggest = 0;
        // The loop's own largest step is the yardstick for the seam, so the limit follows the
        // music when it changes.
        for (int i = 1; i < s.Length; i++) biggest = Math.Max(biggest, Math.Abs(s[i] - s[i - 1]));
        Assert.True(Math.Abs(s[0] - s[^1]) <= biggest, $"seam step {Math.Abs(s[0] - s[^1])}, largest step {biggest}");
    }

    [Fact]
    public void TheBankHoldsEveryCueOnceInCueOrderWithAFewVoicesEach()
    {
        // Comparing the sequences catches a missing cue, a repeated one and a wrong order
        // together.
        Assert.Equal(Enum.GetValues<SoundCue>(), SoundBank.All.Select(c => c.Cue));
        Assert.Equal(SoundBank.All.Count, SoundBank.All.Select(c => c.Clip.Name).Distinct().Count());
        Assert.All(SoundBank.All, c =>
        {
            Assert.InRange(c.Voices, 1, 4);
            Assert.InRange(c.Volume, 0.1f, 1f);
            Assert.InRange(c.Clip.Duration, 0.03f, 2f);
        });
    }

    [Fact]
    public void AnyTwoCuesStartingTogetherPeakAtMostAtTheCeilingWithoutNeedlessLoss()
    {
        // The library sums the voices as they are given it (sample times volume) and clips the sum at full scale.
        double loudest = 0;
        string loudestPair = "";
        foreach (var a in SoundBank.All)
            foreach (var b in SoundBank.All)
            {
                int length = Math.Max(a.Clip.Samples.Length, b.Clip.Samples.Length);
                double peak = 0;
                for (int i = 0; i < length; i++)
                {
                    // The shorter clip counts as silence once it has ended. Adding in double keeps
                    // a sum beyond the 16-bit range intact, so an overshoot is measured and not
                    // wrapped.
                    double sum = (i < a.Clip.Samples.Length ? a.Clip.Samples[i] * (double)a.Volume : 0)
                        + (i < b.Clip.Samples.Length ? b.Clip.Samples[i] * (double)b.Volume : 0);
                    peak = Math.Max(peak, Math.Abs(sum) / 32768);
                }
                if (peak > loudest) (loudest, loudestPair) = (peak, $"{a.Clip.Name}+{b.Clip.Name}");
            }
        // A peak of 0.5 of full scale gives about -6.02 dBFS.
        double db = 20 * Math.Log10(loudest);
        Assert.True(db <= SoundBank.CeilingDb, $"{loudestPair} peaks at {db:0.00} dBFS");
        // The lower bound keeps the mix from being turned down more than needed: the loudest pair
        // must come within 0.5 dB of the ceiling.
        Assert.True(db >= SoundBank.CeilingDb - 0.5, $"the loudest pair, {loudestPair}, peaks at only {db:0.00} dBFS");
    }
}
