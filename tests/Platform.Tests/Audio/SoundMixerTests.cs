/*
 * Drives a SoundMixer on a hand-set clock and reads the results from a device that records what it
 * is told to play, so voices, counts and music volume are checked without real sound or waiting.
 * Each test builds its own Rig, adds a cue or music, and calls Advance to move time on and let the
 * mixer update.
 */
using CannonClash.Platform;

namespace CannonClash.Platform.Tests.Audio;

public sealed class SoundMixerTests
{
    // 0.5 s of silence as a clip: its length is all the mixer needs.
    private static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new short[(int)(seconds * 1000)], 1000);

    private sealed class Rig
    {
        public readonly GameTime Time = new() { Clock = new ManualClock() };
        public readonly RecordingAudioDevice Device;
        public readonly SoundMixer Mixer;
        private float _now;

        public Rig(bool withDevice = true)
        {
            // The lambda reads _now at each call, so recordings carry the time that Advance has
            // reached.
            Device = new RecordingAudioDevice(() => (0, _now));
            Mixer = new SoundMixer(Time, withDevice ? Device : null);
        }

        /// <summary>
        /// The clock is set before Update, so that the mixer works with the new time.
        /// </summary>
        public void Advance(float seconds)
        {
            _now += seconds;
            Time.UnscaledNow = _now;
            Time.UnscaledDeltaTime = seconds;
            Mixer.Update();
        }
    }

    /// <summary>
    /// Voices are taken in order until all are busy, then the one started first is reused: three
    /// voices and five plays give 0, 1, 2, 0, 1.
    /// </summary>
    [Theory]
    [InlineData(1, 4, new[] { 0, 0, 0, 0 })]
    [InlineData(3, 5, new[] { 0, 1, 2, 0, 1 })]
    [InlineData(4, 2, new[] { 0, 1 })]
    public void BusyCueRestartsItsOldestVoice(int voices, int plays, int[] expectedVoices)
    {
        var rig = new Rig();
        int cue = rig.Mixer.AddCue(Clip("hit"), voices, 1f);
        for (int i = 0; i < plays; i++)
        {
            Assert.True(rig.Mixer.Play(cue));
            Assert.True(rig.Mixer.BusyVoices(cue) <= voices);
            // Keeps the start times apart, while even five plays take only 0.05 s, so no 0.5 s
            // clip ends during the test.
            rig.Advance(0.01f);
        }
        Assert.Equal(expectedVoices, rig.Device.Played.Select(p => p.Voice));
        Assert.Equal(plays, rig.Mixer.PlayCount(cue));
    }

    [Fact]
    public void AVoiceIsFreeAgainOnceItsSoundHasEndedAtItsPitch()
    {
        var rig = new Rig();
        int cue = rig.Mixer.AddCue(Clip("hit", 0.5f), 2, 1f);
        rig.Mixer.Play(cue, pitch: 2f); // voice 0 ends after 0.25 s
        rig.Advance(0.1f);
        rig.Mixer.Play(cue); // voice 1, ends at 0.6 s
        rig.Advance(0.2f); // 0.3 s: voice 0 is free, voice 1 busy
        // This count shows that pitch shortens a sound: at normal pitch voice 0 would last until
        // 0.5 s and both would be busy.
        Assert.Equal(1, rig.Mixer.BusyVoices(cue));
        rig.Mixer.Play(cue);
        Assert.Equal([0, 1, 0], rig.Device.Played.Select(p => p.Voice));
    }

    /// <summary>
    /// A silenced play returns false, is not counted and never reaches the device.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void EffectsSwitchAndMuteSilenceAndStopCounting(bool effectsOff, bool muted, bool heard)
    {
        var rig = new Rig();
        int cue = rig.Mixer.AddCue(Clip("hit"), 2, 0.5f);
        rig.Mixer.EffectsOn = !effectsOff;
        rig.Mixer.Muted = muted;
        Assert.Equal(heard, rig.Mixer.Play(cue, volume: 0.8f));
        Assert.Equal(heard ? 1 : 0, rig.Mixer.PlayCount(cue));
        Assert.Equal(heard ? 1 : 0, rig.Device.Played.Count);
        // The cue's own volume times that of the call: 0.5 * 0.8 = 0.4.
        if (heard) Assert.Equal(0.4f, rig.Device.Played[0].Volume, 5);
    }

    [Fact]
    public void WithoutADeviceCuesAreCountedByTheSameRules()
    {
        var rig = new Rig(withDevice: false);
        int cue = rig.Mixer.AddCue(Clip("hit"), 1, 1f);
        rig.Mixer.Play(cue);
        // Only the play before this switch counts, so the total stays 1.
        rig.Mixer.EffectsOn = false;
        rig.Mixer.Play(cue);
        Assert.Equal(1, rig.Mixer.PlayCount(cue));
    }

    [Fact]
    public void MusicFadesToItsLevelDucksAndStopsAtOnceWhenSwitchedOffOrMuted()
    {
        var rig = new Rig();
        rig.Mixer.SetMusic(Clip("music", 2f), 0.4f);
        rig.Mixer.MusicLevel = 1;
        rig.Advance(0.1f);
        Assert.InRange(rig.Device.MusicVolume, 0.01f, 0.39f); // fading in, not jumping
        for (int i = 0; i < 20; i++) rig.Advance(0.1f);
        Assert.Equal(0.4f, rig.Device.MusicVolume, 5);

        rig.Mixer.MusicLevel = 0.25f;
        // Two seconds in small steps let the fade settle at 0.4 * 0.25 = 0.1.
        for (int i = 0; i < 20; i++) rig.Advance(0.1f);
        Assert.Equal(0.1f, rig.Device.MusicVolume, 5);

        rig.Mixer.Muted = true;
        // A single 0.01 s step must reach 0, which tells a cut from a fade.
        rig.Advance(0.01f);
        Assert.Equal(0f, rig.Device.MusicVolume);
        // Mute is lifted here, so MusicOn alone has to hold the volume at 0.
        rig.Mixer.Muted = false;
        rig.Mixer.MusicOn = false;
        rig.Advance(0.01f);
        Assert.Equal(0f, rig.Device.MusicVolume);
    }
}
