/*
 * Tests GameSettings against a real file in a temporary folder. Open builds a new engine and new
 * settings over that folder, so calling it again within a test plays the part of the next run. No
 * test asks for a save: a change has to be on disk as soon as it is made. The tests cover applying
 * and keeping each setting, damaged files, refused key bindings, the first language, resetting,
 * and the few settings a replay carries.
 */
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.Settings;

/// <summary>The settings file: every setting kept across runs and applied at once, damage, bindings, locale, reset.</summary>
public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// settings file.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("cc-settings-").FullName;

    /// <summary>
    /// Recursive, because a test can leave a settings file, its ".damaged" copy or even a folder of
    /// that name behind.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, GameSettings.FileName);

    /// <summary>An engine with a screen, a silent mixer and the shipped strings, and settings read from the test's folder.</summary>
    private (Engine Engine, GameSettings Settings, CapturingLogSink Log) Open(string? locale = "en_GB.UTF-8")
    {
        var engine = new Engine();
        var log = new CapturingLogSink();
        // The sink is added before the settings are built, so warnings given while the file is
        // read are captured.
        engine.Log.AddSink(log);
        engine.SetService(new ScreenInfo());
        engine.SetService(new SoundMixer(engine.Time, null));
        var strings = ShippedStrings.New();
        engine.SetService(strings);
        // The locale is passed as a function, so the settings can ask for it again later, and it
        // may return null.
        var settings = new GameSettings(_dir, engine.Log, strings, () => locale);
        // Comes after the screen, mixer and strings are registered, so the kept values have
        // services to reach.
        settings.Attach(engine);
        return (engine, settings, log);
    }

    /// <summary>
    /// Each row holds a label, a change and a check that must be false with the defaults and true
    /// after the change. Where a setting acts on a service, the check looks there and not at the
    /// stored number: master volume 40 must arrive in the mixer as 0.4, and interface scale 130 on
    /// the screen as 1.3.
    /// </summary>
    public static TheoryData<string, Action<GameSettings>, Func<Engine, GameSettings, bool>> Changes() => new()
    {
        { "master volume", s => s.Set(IntSetting.MasterVolume, 40), (e, _) => e.GetService<SoundMixer>()!.MasterVolume == 0.4f },
        { "effects volume", s => s.Set(IntSetting.EffectsVolume, 0), (e, _) => e.GetService<SoundMixer>()!.EffectsVolume == 0f },
        { "music volume", s => s.Set(IntSetting.MusicVolume, 70), (e, _) => e.GetService<SoundMixer>()!.MusicVolume == 0.7f },
        { "full screen", s => s.Set(IntSetting.Fullscreen, 1), (e, _) => DisplayOptions.Of(e).Fullscreen },
        { "frame rate hidden", s => s.Set(IntSetting.ShowFrameRate, 0), (_, s) => !s.IsOn(IntSetting.ShowFrameRate) },
        { "interface scale", s => s.Set(IntSetting.UiScale, 130), (e, _) => e.GetService<ScreenInfo>()!.UiScale == 1.3f },
        { "colour-blind palette", s => s.Set(IntSetting.ColourBlind, 1), (_, s) => s.IsOn(IntSetting.ColourBlind) },
        { "reduced shake", s => s.Set(IntSetting.ReducedShake, 1), (e, _) => DisplayOptions.Of(e).ShakeScale == GameSettings.ReducedShakeScale && DisplayOptions.Of(e).DrawParticles },
        { "reduced motion", s => s.Set(IntSetting.ReducedMotion, 1), (e, _) => DisplayOptions.Of(e).ShakeScale == 0f && !DisplayOptions.Of(e).DrawParticles },
        { "aim sensitivity", s => s.AimSensitivity = 1.35f, (_, s) => s.AimSensitivity == 1.35f },
        { "language", s => s.Language = "fr", (e, _) => StringTable.Of(e).Language == "fr" && StringTable.Of(e).Get("pause.resume") == "REPRENDRE" },
        { "key binding", s => Assert.True(s.TryBind(KeyAction.Fight, Key.G, out _)), (_, s) => s.KeyFor(KeyAction.Fight) == Key.G },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EachSettingAppliesAtOnceAndIsTheSameInTheNextRun(string what, Action<GameSettings> change, Func<Engine, GameSettings, bool> applied)
    {
        var (engine, settings, _) = Open();
        // Guards against an empty test: a row whose check already holds with the defaults would
        // pass whatever the change did.
        Assert.False(applied(engine, settings), $"{what}: already so before the change");
        change(settings);
        Assert.True(applied(engine, settings), $"{what}: not applied at once");

        // The first settings object is neither closed nor saved, so this run sees the change only
        // if it was written at once.
        var (next, again, log) = Open();
        Assert.True(applied(next, again), $"{what}: not kept in the next run");
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning);
        // nothing of the settings goes into the progress file
        Assert.False(File.Exists(Path.Combine(_dir, Engine.StoreFileName)));
    }

    /// <summary>
    /// The rows cover numbers out of range (140, 9), text in place of a number, a reserved key
    /// (Space), an unknown key name (Banana), a key that belongs to another action (M, which
    /// mutes), an unavailable language and a fraction where a whole number is needed. MusicVolume
    /// is the healthy neighbour that has to survive in each of them.
    /// </summary>
    [Theory]
    // a damaged entry: one warning naming it, its default, every other entry kept, the file kept aside
    [InlineData("""{ "MasterVolume": 140, "MusicVolume": 30 }""", "MasterVolume")]
    [InlineData("""{ "MasterVolume": "loud", "MusicVolume": 30 }""", "MasterVolume")]
    [InlineData("""{ "AimSensitivity": 9, "MusicVolume": 30 }""", "AimSensitivity")]
    [InlineData("""{ "AimSensitivity": "fast", "MusicVolume": 30 }""", "AimSensitivity")]
    [InlineData("""{ "Key.Pause": "Space", "MusicVolume": 30 }""", "Key.Pause")]
    [InlineData("""{ "Key.Pause": "Banana", "MusicVolume": 30 }""", "Key.Pause")]
    [InlineData("""{ "Key.Fight": "M", "MusicVolume": 30 }""", "Key.Fight")]
    [InlineData("""{ "Language": "tlh", "MusicVolume": 30 }""", "Language")]
    [InlineData("""{ "ColourBlind": 2.5, "MusicVolume": 30 }""", "ColourBlind")]
    public void ADamagedEntryWarnsOnceUsesItsDefaultAndKeepsTheRest(string file, string damagedKey)
    {
        File.WriteAllText(FilePath, file);
        var (_, settings, log) = Open();
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.Single(warnings);
        // The warning must quote the entry's key, so that a player can find it in the file.
        Assert.Contains($"'{damagedKey}'", warnings[0].Message);
        Assert.Contains("settings file", warnings[0].Message);
        Assert.Equal(30, settings.Get(IntSetting.MusicVolume));
        // From here on the same defaults are checked for every row: MusicVolume is the only valid
        // entry, so everything else must read as its default whichever entry was damaged.
        Assert.Equal(100, settings.Get(IntSetting.MasterVolume));
        Assert.Equal(1f, settings.AimSensitivity);
        Assert.Equal(KeyBindings.Default(KeyAction.Pause), settings.KeyFor(KeyAction.Pause));
        Assert.Equal(KeyBindings.Default(KeyAction.Fight), settings.KeyFor(KeyAction.Fight));
        // English comes from the en_GB locale that Open uses by default.
        Assert.Equal("en", settings.Language);
        Assert.False(settings.IsOn(IntSetting.ColourBlind));
        Assert.True(File.Exists(FilePath + ".damaged"));
        // The copy must hold the player's text unchanged, including the entry that was refused.
        Assert.Equal(file, File.ReadAllText(FilePath + ".damaged"));

        // the next change writes a clean file the run after reads without a word
        settings.Set(IntSetting.EffectsVolume, 50);
        var (_, again, log2) = Open();
        Assert.DoesNotContain(log2.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal(30, again.Get(IntSetting.MusicVolume));
        Assert.Equal(50, again.Get(IntSetting.EffectsVolume));
    }

    /// <summary>
    /// The first text is not JSON; the second is valid JSON, but an array and not an object with
    /// named entries.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    public void ADamagedFileIsKeptAsideAndEveryDefaultIsUsed(string file)
    {
        File.WriteAllText(FilePath, file);
        var (_, settings, log) = Open();
        // This warning opens with "Settings file", which sets damage to the whole file apart from
        // the warnings that name one entry.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Settings file", StringComparison.Ordinal));
        Assert.Equal(100, settings.Get(IntSetting.MasterVolume));
        Assert.Equal(File.ReadAllText(FilePath + ".damaged"), file);
    }

    [Fact]
    public void AFolderInPlaceOfTheFileIsMovedAsideAndSavesWorkAgain()
    {
        // A folder at this path can be neither read nor overwritten as a file, so it has to be
        // moved away before any save can succeed.
        Directory.CreateDirectory(FilePath);
        var (_, settings, _) = Open();
        settings.Set(IntSetting.MusicVolume, 10);
        Assert.True(Directory.Exists(FilePath + ".damaged"));
        Assert.Equal(10, Open().Settings.Get(IntSetting.MusicVolume));
    }

    /// <summary>
    /// The last value is the action that already holds the key. It is null where the key is
    /// reserved or not allowed, since no action owns it then.
    /// </summary>
    [Theory]
    // the keys of aiming and menus, another action's key and keys no action may have are refused; the binding stays
    [InlineData(KeyAction.Pause, Key.Space, null)]
    [InlineData(KeyAction.Pause, Key.W, null)]
    [InlineData(KeyAction.Mute, Key.Left, null)]
    [InlineData(KeyAction.Fight, Key.Enter, null)]
    [InlineData(KeyAction.Fight, Key.Escape, null)]
    [InlineData(KeyAction.Fight, Key.Tab, null)]
    [InlineData(KeyAction.Fullscreen, Key.Backspace, null)]
    [InlineData(KeyAction.Pause, Key.M, KeyAction.Mute)]
    [InlineData(KeyAction.Mute, Key.F11, KeyAction.Fullscreen)]
    [InlineData(KeyAction.Fullscreen, Key.F, KeyAction.Fight)]
    public void ConflictingBindingsAreRefused(KeyAction action, Key key, KeyAction? expectedOwner)
    {
        var (_, settings, _) = Open();
        // Taken before the attempt, to show that a refusal does not count as a change.
        int version = settings.Version;
        Assert.False(settings.TryBind(action, key, out var owner));
        Assert.Equal(expectedOwner, owner);
        Assert.Equal(KeyBindings.Default(action), settings.KeyFor(action));
        Assert.Equal(version, settings.Version);
    }

    [Fact]
    public void ABoundKeyDoesItsActionAndTheOldKeyNoLonger()
    {
        var host = new HeadlessHost();
        var settings = new GameSettings(_dir, host.Engine.Log, ShippedStrings.New(), () => null);
        settings.Attach(host.Engine);
        host.StartWith(_ => { });
        Assert.True(settings.TryBind(KeyAction.Fullscreen, Key.F8, out _));
        // The old key goes first, while the window is not full screen: if F11 still worked, it
        // would switch the mode on and the next check would fail. A Step follows each press
        // because the game reads its input during a frame.
        host.Input.PressKey(Key.F11);
        host.Step();
        Assert.False(DisplayOptions.Of(host.Engine).Fullscreen);
        host.Input.PressKey(Key.F8);
        host.Step();
        Assert.True(DisplayOptions.Of(host.Engine).Fullscreen);
        // Switching by key has to change the stored setting too, not just the display, so a new
        // run finds it on.
        Assert.True(Open().Settings.IsOn(IntSetting.Fullscreen));
    }

    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("fr-CA", "fr")]
    [InlineData("es", "es")]
    [InlineData("pt_BR.UTF-8", "en")]
    [InlineData(null, "en")]
    public void TheFirstRunTakesTheSystemsLanguageAndKeepsIt(string? locale, string expected)
    {
        // The language is the part before "_" or "-", so fr-CA gives fr. Portuguese has no table
        // here and a null locale names nothing; both give English.
        Assert.Equal(expected, Open(locale).Settings.Language);
        // later runs keep the language chosen, whatever the system says then
        Assert.Equal(expected, Open("es_ES").Settings.Language);
    }

    [Fact]
    public void ResetToDefaultsPutsEverythingBackAndAppliesIt()
    {
        // An Austrian locale makes German the starting language, which tells a reset to the
        // system's language apart from a reset to English.
        var (engine, settings, _) = Open("de_AT");
        settings.Set(IntSetting.MasterVolume, 20);
        settings.Set(IntSetting.UiScale, 80);
        settings.Set(IntSetting.ReducedMotion, 1);
        settings.AimSensitivity = 0.5f;
        settings.Language = "fr";
        settings.TryBind(KeyAction.Pause, Key.K, out _);
        // the keys and the pad aim by the same sensitivity as the pointer
        Assert.Equal(0.5f, AimBindings.Of(engine).Sensitivity);

        settings.ResetToDefaults();

        // Goes through every whole-number setting, so one added later is covered as well.
        foreach (var s in IntSetting.All) Assert.Equal(s.Default, settings.Get(s));
        Assert.Equal(1f, settings.AimSensitivity);
        Assert.Equal(1f, AimBindings.Of(engine).Sensitivity);
        Assert.Equal(Key.P, settings.KeyFor(KeyAction.Pause));
        // The reset goes back to the language of the system locale, not to "fr" and not to a fixed
        // "en".
        Assert.Equal("de", settings.Language);
        Assert.Equal(1f, engine.GetService<SoundMixer>()!.MasterVolume);
        Assert.Equal(1f, engine.GetService<ScreenInfo>()!.UiScale);
        Assert.True(DisplayOptions.Of(engine).DrawParticles);
        // A new run reads 100 and not the 20 set earlier, so the reset was written to the file
        // too.
        Assert.Equal(100, Open().Settings.Get(IntSetting.MasterVolume));
    }

    [Fact]
    public void AReplayCarriesOnlyTheMatchSettingsAndTakesNothingElse()
    {
        var (_, settings, _) = Open();
        // Settings still at their defaults are not listed, so an untouched set carries nothing.
        Assert.Empty(settings.MatchEntries());
        settings.AimSensitivity = 1.5f;
        settings.Set(IntSetting.UiScale, 120);
        settings.Set(IntSetting.MasterVolume, 5);
        settings.TryBind(KeyAction.Fight, Key.G, out _);
        var carried = settings.MatchEntries();
        // MasterVolume was changed as well but is missing here: it is not one of the settings a
        // match carries.
        Assert.Equal(["AimSensitivity", "UiScale", "Key.Fight"], carried.Select(e => e.Key));

        var engine = new Engine();
        // This engine was given no settings of its own, so Of supplies a set with defaults and no
        // file behind it.
        var replaying = GameSettings.Of(engine);
        // Two entries are added that must be ignored: a volume, which is no match setting, and
        // Pause on the reserved Space key. The checks below expect 100 and P for them, while the
        // three carried entries take effect.
        replaying.UseMatchEntries([.. carried, new("MasterVolume", 5), new("Key.Pause", "Space")]);
        Assert.Equal(1.5f, replaying.AimSensitivity);
        Assert.Equal(120, replaying.Get(IntSetting.UiScale));
        Assert.Equal(Key.G, replaying.KeyFor(KeyAction.Fight));
        Assert.Equal(100, replaying.Get(IntSetting.MasterVolume));
        Assert.Equal(Key.P, replaying.KeyFor(KeyAction.Pause));
        // With no path there is no file to write to, so a replay's values cannot end up among the
        // player's own settings.
        Assert.Null(replaying.Path);
    }
}
