/*
 * Plays shipped levels frame by frame with a recording device behind the mixer, then reads the
 * recorded cue names, times and volumes as the account of what was heard. Start builds a run and
 * attaches the sound to its engine before a frame is stepped, and the calling test disposes the
 * run. Matches are driven by a seed, so a test can expect a fixed result or compare the digests of
 * two runs. Silence is proved by noting how many cues were recorded, running on and finding the
 * same number.
 */
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.EndToEnd;

/// <summary>The shipped levels played headless with a recording sound device: what a player hears, and the switches.</summary>
[RunsLong]
public sealed class SoundEndToEndTests : GameStateTest
{
    /// <summary>
    /// The caller owns the returned run and has to dispose it. The restart test passes null for the
    /// level together with the folder of the run before it.
    /// </summary>
    private static (RealContentRun Run, RecordingAudioDevice Device, SoundMixer Mixer) Start(int seed, string? data = null, int? level = 0)
    {
        var run = new RealContentRun(seed, data, level);
        var device = new RecordingAudioDevice();
        var mixer = GameSound.Attach(run.Engine, device);
        return (run, device, mixer);
    }

    private static bool Ended(RecordingAudioDevice d) => d.Played.Any(p => p.Name is "win" or "lose");

    /// <summary>
    /// Gives -1 for a cue that was not played, so an order check proves presence only when the
    /// lower index is itself known to be 0 or more.
    /// </summary>
    private static int First(List<string> names, string name) => names.IndexOf(name);

    /// <summary>
    /// One seed wins and one loses; a change that alters how these matches play out fails at the
    /// expectWin check.
    /// </summary>
    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(2, 12, false)]
    public void OneMatchIsHeardInTheOrderItIsPlayed(int seed, int level, bool expectWin)
    {
        var (run, device, mixer) = Start(seed, level: level);
        using var _ = run;
        Assert.True(run.Host.RunUntil(() => GameController.sharedInstance is { warTurn: false }, 60));
        Assert.True(run.Host.RunUntil(() => device.Played.Any(p => p.Name == "war"), 4000), "no war within 4000 frames");
        // Sampled while the match is still going, to be compared later with the ducked volume
        // under the end screen.
        float musicInPlay = device.MusicVolume;
        Assert.True(run.Host.RunUntil(() => Ended(device), 4000), "the first match did not end within 4000 frames");
        var gc = GameController.sharedInstance!;
        bool win = gc.PlayerBallCount(true) > 0;
        Assert.Equal(expectWin, win); // one seed of each result, so both end cues are heard
        run.Host.RunSeconds(1.2);
        float musicUnderEndScreen = device.MusicVolume;
        // Together with the 1.2 s above this makes 2.6 s, just past the last star.
        run.Host.RunSeconds(1.4); // the stars come in up to 2.5 s after the result

        // Cut at the first end cue, so that the match and the end screen are checked apart.
        var played = device.Played.TakeWhile(p => p.Name is not ("win" or "lose")).ToList();
        var names = played.Select(p => p.Name).ToList();
        int war = First(names, "war");
        // Fire at index 0 anchors the chain: land must exceed 0, claim must exceed land and pop
        // must exceed claim, so a missing cue (-1) fails somewhere.
        Assert.True(First(names, "fire") == 0 && First(names, "fire") < First(names, "land"), string.Join(' ', names.Take(8)));
        Assert.True(First(names, "land") < First(names, "claim") && First(names, "claim") < First(names, "pop"));
        Assert.True(war > names.LastIndexOf("claim"), "the war sounded before the last ground was claimed");
        Assert.Equal(1, names.Count(n => n == "war"));
        int firstTrade = First(names, "trade");
        Assert.True(firstTrade > war, "no trade after the war cue");
        // The first "last" being the final entry proves both that it ends the match and that it
        // sounds once.
        Assert.Equal(names.Count - 1, names.IndexOf("last")); // the last soldier falls last, once
        var trades = played.Where(p => p.Name == "trade").ToList();
        // The small tolerance absorbs float rounding in the subtracted times.
        for (int i = 1; i < trades.Count; i++) Assert.True(trades[i].Time - trades[i - 1].Time >= GameSound.TradeGap - 1e-4f);

        // Rounded up per ground before summing, as the ground labels do: 7.2 and 4.5 give 8 + 5 =
        // 13, not 12.
        int balls = gc.Grounds.Sum(g => (int)MathF.Ceiling(g.alan));
        Assert.InRange(names.Count(n => n == "pop"), gc.Grounds.Count, balls - 1); // at least one per crowd, fewer than the balls

        // Distinct compares floats exactly, so two values mean one constant volume per side.
        // Sorted ascending, the quieter comes first, and the ratio cancels any factor common to
        // both.
        var fires = played.Where(p => p.Name == "fire").Select(p => p.Volume).Distinct().OrderBy(v => v).ToList();
        Assert.Equal(2, fires.Count); // the enemy's a little quieter
        Assert.Equal(GameSound.EnemyVolume, fires[0] / fires[1], 3);

        var after = device.Played.SkipWhile(p => p.Name is not ("win" or "lose")).Select(p => p.Name).ToList();
        Assert.Equal(win ? "win" : "lose", after[0]);
        if (win) Assert.InRange(after.Count(n => n == "star"), 1, 3);
        else Assert.DoesNotContain("star", after);

        Assert.Equal(GameSound.MusicVolume, musicInPlay, 3);
        Assert.Equal(GameSound.MusicVolume * GameSound.DuckLevel, musicUnderEndScreen, 3);
        Assert.True(device.Updates > 0);
    }

    [Fact]
    public void SoundAndMusicSwitchedOffStaySilentAfterARestart()
    {
        // Declared before either run, so it is disposed after both and the second run can read
        // what the first stored.
        using var folder = new TempFolder();
        var (run, device, mixer) = Start(5, folder.Path);
        using (run)
        {
            run.Host.Run(3);
            foreach (var button in run.Engine.FindObjectsOfType<SwitchButton>())
                run.Host.OnMainThread(() => button.SceneObject.GetComponent<Button>()!.Click());
            run.Host.Run(30);
            Assert.Equal(0f, device.MusicVolume);
            // Cues played before the switches were clicked stay in the record, so the count from
            // here is the baseline instead of zero.
            int heard = device.Played.Count;
            run.Host.Run(300);
            Assert.Equal(heard, device.Played.Count);
            Assert.Equal(0, run.Engine.Store.GetInt("Level_"));
        }

        var (again, device2, mixer2) = Start(5, folder.Path, level: null);
        using (again)
        {
            Assert.False(mixer2.EffectsOn);
            Assert.False(mixer2.MusicOn);
            // Either result will do: the silence has to cover a whole match and the end screen
            // after it.
            Assert.True(again.Host.RunUntil(() => again.Analytics.Events.Any(e => e.Status is "complete" or "fail"), 4000));
            again.Host.RunSeconds(3);
            Assert.Empty(device2.Played);
            Assert.Equal(0f, device2.MusicVolume);
            // The mixer counts plays even without a device, so zero here means the switch stops a
            // cue before it is counted.
            Assert.Equal(0, mixer2.PlayCount((int)SoundCue.Fire));
            // The default is 1, so a missing key would fail: the 0 must really have been stored.
            Assert.Equal(0, again.Engine.Store.GetInt("Sound_", 1));
            Assert.Equal(0, again.Engine.Store.GetInt("Music_", 1));
            Assert.Equal(1, again.Engine.Store.GetInt("Haptic_", 1)); // the vibration switch is its own
            foreach (var b in again.Engine.FindObjectsOfType<SwitchButton>())
                Assert.True(b.Transform.GetChild(0).SceneObject.ActiveSelf && !b.Transform.GetChild(1).SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void KeyMMutesEverythingUntilPressedAgain()
    {
        var (run, device, mixer) = Start(5);
        using var _ = run;
        run.Host.Run(90);
        Assert.True(device.MusicVolume > 0);
        // Single throws unless a switch has exactly one child named Caption. The text objects are
        // kept, so the later checks read the same ones after each key press.
        var captions = run.Engine.FindObjectsOfType<SwitchButton>()
            .Select(b => Enumerable.Range(0, b.Transform.ChildCount).Select(b.Transform.GetChild)
                .Single(t => t.SceneObject.Name == "Caption").SceneObject.GetComponent<Text>()!).ToList();
        Assert.Equal(["MUSIC", "SOUND"], captions.Select(c => c.Shown).Order());
        run.Host.Input.PressKey(Key.M);
        run.Host.Run(2);
        int heard = device.Played.Count;
        Assert.Equal(0f, device.MusicVolume);
        Assert.All(captions, c => Assert.Equal("MUTED", c.Shown)); // the switches say why nothing is heard
        run.Host.Run(400);
        Assert.Equal(heard, device.Played.Count);
        // Muting is separate from the stored switches, which is why a second press can bring the
        // sound back.
        Assert.True(SoundSwitches.Sound && SoundSwitches.Music, "M changed the stored switches");

        run.Host.Input.PressKey(Key.M);
        run.Host.Run(200);
        Assert.True(device.MusicVolume > 0);
        Assert.True(device.Played.Count > heard);
        Assert.Equal(["MUSIC", "SOUND"], captions.Select(c => c.Shown).Order());
    }

    [Fact]
    public void SoundNeitherChangesTheMatchNorItsCountsWithoutADevice()
    {
        // Plays 1500 frames of the same seed and takes the digest before the run is disposed. A
        // null device leaves a mixer that only counts.
        string Play(IAudioDevice? device, out int[] counts)
        {
            using var run = new RealContentRun(7, level: 0);
            var mixer = GameSound.Attach(run.Engine, device);
            run.Host.Run(1500);
            // GetValues returns the cues in ascending order, so indexing by cue below relies on
            // their values running from 0 without gaps.
            counts = Enum.GetValues<SoundCue>().Select(c => mixer.PlayCount((int)c)).ToArray();
            return run.Digest();
        }

        string silent = Play(null, out var countedOnly);
        var recorder = new RecordingAudioDevice();
        string heard = Play(recorder, out var counted);
        // The baseline has no mixer attached at all, so matching digests show that neither mixer
        // nor device disturbs the match.
        using var plain = new RealContentRun(7, level: 0);
        plain.Host.Run(1500);

        Assert.Equal(plain.Digest(), silent);
        Assert.Equal(plain.Digest(), heard);
        Assert.Equal(countedOnly, counted);
        Assert.Equal(counted.Sum(), recorder.Played.Count);
        // Guards against the equalities above holding merely because nothing was played.
        Assert.True(counted[(int)SoundCue.Fire] > 0 && counted[(int)SoundCue.Pop] > 0);
    }
}
