using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.Services;

public sealed class SoundBankTests
{
    public static TheoryData<string> CueNames() => new(Enum.GetValues<SoundCue>().Select(SoundBank.NameOf));

    private static AudioClip ClipNamed(string name) => SoundBank.All.Single(c => c.Clip.Name == name).Clip;

    [Theory]
    [MemberData(nameof(CueNames))]
    public void EveryCueIsLevelledIntoTheDocumentedRange(string name)
    {
        var level = Loudness.Of(ClipNamed(name));
        Assert.InRange(level.PeakDb, SoundBank.CeilingDb - 6, SoundBank.CeilingDb + 0.01);
        Assert.InRange(level.RmsDb, SoundBank.MinRmsDb, SoundBank.MaxRmsDb);
    }

    [Theory]
    [MemberData(nameof(CueNames))]
    public void EveryCueIsAsLongAsItSaysBeforeItIsMade(string name)
    {
        var clip = ClipNamed(name);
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
        for (int i = 1; i < s.Length; i++) biggest = Math.Max(biggest, Math.Abs(s[i] - s[i - 1]));
        Assert.True(Math.Abs(s[0] - s[^1]) <= biggest, $"seam step {Math.Abs(s[0] - s[^1])}, largest step {biggest}");
    }

    [Fact]
    public void TheBankHoldsEveryCueOnceInCueOrderWithAFewVoicesEach()
    {
        Assert.Equal(Enum.GetValues<SoundCue>(), SoundBank.All.Select(c => c.Cue));
        Assert.Equal(SoundBank.All.Count, SoundBank.All.Select(c => c.Clip.Name).Distinct().Count());
        Assert.All(SoundBank.All, c =>
        {
            Assert.InRange(c.Voices, 1, 4);
            Assert.InRange(c.Volume, 0.1f, 1f);
            Assert.InRange(c.Clip.Duration, 0.03f, 2f);
        });
    }
}
