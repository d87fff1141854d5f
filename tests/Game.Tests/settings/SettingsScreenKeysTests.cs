using CannonClash.Game.Tests.EndToEnd;
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.Settings;

/// <summary>
/// The shipped settings screen, opened from the pause card, used with keys only and with the pointer only: the
/// focus walks tabs and rows, Left and Right change the focused row, Enter flips, binds or picks, Esc gives up a key
/// wait before it leaves the screen.
/// </summary>
public sealed class SettingsScreenKeysTests : GameStateTest
{
    private static RealContentRun OpenFromThePause(out SettingsScreen screen)
    {
        var run = new RealContentRun(seed: 4, level: 0, autoplay: false);
        Assert.True(run.Host.RunUntil(() => GameController.sharedInstance != null, 30));
        run.Host.Run(30);
        Keys(run, "Escape,Down,Down,Enter");
        screen = run.Engine.FindObjectOfType<SettingsScreen>()!;
        Assert.True(screen is { IsOpen: true }, "SETTINGS on the pause card did not open the screen");
        return run;
    }

    private static void Keys(RealContentRun run, string keys)
    {
        foreach (var name in keys.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            run.Host.Input.PressKey(Enum.Parse<Key>(name));
            run.Host.Step();
        }
    }

    private static string? Focused(RealContentRun run) => FocusNavigator.Of(run.Engine).Topmost?.Focused?.SceneObject.Name;

    public static TheoryData<string, string, int, Func<GameSettings, bool>> Walks() => new()
    {
        { "", "Tab 0", 0, s => true },
        { "Right", "Tab 1", 1, s => true }, // a tab that takes the focus shows its page
        { "Left", "Back", 0, s => true }, // nothing left of the first tab: the last element in reading order
        { "Down", "Row 0 settings.master", 0, s => s.Get(IntSetting.MasterVolume) == 100 },
        { "Down,Left,Left", "Row 0 settings.master", 0, s => s.Get(IntSetting.MasterVolume) == 80 },
        { "Right,Right,Right,Down,Up", "Tab 3", 3, s => true }, // up from a row: the page's own tab, not the nearest one
        { "Down,Down,Down,Down,Enter", "Row 3 settings.sound_on", 0, s => !SoundSwitches.Sound },
        { "Down,Down,Down,Down,Down,Left", "Row 4 settings.music_on", 0, s => !SoundSwitches.Music },
        { "Right,Down,Down,Down,Enter", "Row 2 settings.fps", 1, s => !s.IsOn(IntSetting.ShowFrameRate) },
        { "Right,Right,Down,Right,Right", "Row 0 settings.sensitivity", 2, s => s.AimSensitivity == 1.1f },
        { "Right,Right,Down,Down,Enter,G", "Row 1 settings.key.Pause", 2, s => s.KeyFor(KeyAction.Pause) == Key.G },
        // the fight's key is refused for pause: it stays on P, and the screen says whose key it is
        { "Right,Right,Down,Down,Enter,F", "Row 1 settings.key.Pause", 2, s => s.KeyFor(KeyAction.Pause) == Key.P },
        // Esc gives up the wait and leaves the screen open; moving away gives it up too
        { "Right,Right,Down,Down,Enter,Escape,G", "Row 1 settings.key.Pause", 2, s => s.KeyFor(KeyAction.Pause) == Key.P },
        { "Right,Right,Down,Down,Enter,Down,G", "Row 2 settings.key.Mute", 2, s => s.KeyFor(KeyAction.Pause) == Key.P },
        { "Right,Right,Right,Down,Right,Right", "Row 0 settings.ui_scale", 3, s => s.Get(IntSetting.UiScale) == 120 },
        { "Right,Right,Right,Right,Down,Down,Enter", "Row 1 de", 4, s => s.Language == "de" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void KeysWalkTheScreenAndChangeTheFocusedRow(string keys, string focused, int page, Func<GameSettings, bool> changed)
    {
        using var run = OpenFromThePause(out var screen);
        Keys(run, keys);
        run.Host.Run(2);
        Assert.Same(screen.GetComponent<FocusScope>(), FocusNavigator.Of(run.Engine).Topmost);
        Assert.Equal(focused, Focused(run));
        Assert.Equal(page, screen.Page);
        Assert.True(changed(GameSettings.Of(run.Engine)), $"after {keys} the setting did not change as expected");
        Assert.True(screen.IsOpen);
        Assert.True(run.Engine.Pause.IsPaused);
    }

    [Fact]
    public void EscLeavesTheScreenForThePauseCardWhichKeepsTheGameHeld()
    {
        using var run = OpenFromThePause(out var screen);
        Keys(run, "Escape");
        run.Host.Run(2);
        Assert.False(screen.IsOpen);
        Assert.True(run.Engine.FindObjectOfType<PausePanel>()!.IsOpen);
        Assert.True(run.Engine.Pause.IsPaused);
        Assert.Equal("Settings Button", Focused(run));
        Keys(run, "Escape");
        Assert.False(run.Engine.Pause.IsPaused);
    }

    [Fact]
    public void ThePointerClicksTabsStepsSwitchesAndBack()
    {
        using var run = OpenFromThePause(out var screen);
        var settings = GameSettings.Of(run.Engine);
        void Click(string path)
        {
            var obj = run.Engine.Find(screen.SceneObject.Path + "/" + path) ?? throw new InvalidOperationException($"no {path} on the screen");
            Assert.True(UiInput.Of(run.Engine).TryGetScreenRect(obj, out var rect), path);
            run.Host.Input.Tap(rect.Center);
            run.Host.Run(2);
        }

        Click("Card/Page 0/Row 1 settings.effects/Control/Less");
        Assert.Equal(90, settings.Get(IntSetting.EffectsVolume));
        Click("Card/Tab 3");
        Assert.Equal(3, screen.Page);
        Click("Card/Page 3/Row 1 settings.colourblind/Control/Button");
        Assert.True(settings.IsOn(IntSetting.ColourBlind));
        Click("Card/Back");
        Assert.False(screen.IsOpen);
        Assert.True(run.Engine.Pause.IsPaused);
    }

    [Fact]
    public void AnyScreenOpensTheSettingsThroughOneEntryPointAndHearsWhenTheyClose()
    {
        using var run = OpenFromThePause(out var placed);
        placed.Close();
        // a canvas that has one already: that one opens
        var canvas = placed.SceneObject.Transform.Parent!;
        Assert.Same(placed, SettingsScreen.OpenIn(canvas));
        placed.Close();
        // a canvas without one gets its own, built the same way, on top for the keys
        var other = run.Engine.Scenes.ActiveScene!.CreateObject("Title Canvas");
        other.AddComponent<Canvas>();
        var made = SettingsScreen.OpenIn(other.Transform);
        Assert.NotSame(placed, made);
        Assert.True(made.IsOpen);
        Assert.Same(made.GetComponent<FocusScope>(), FocusNavigator.Of(run.Engine).Topmost);
        Assert.Equal(SettingsScreen.PageKeys.Length, made.Tabs.Count);
        int closed = 0;
        made.Closed += () => closed++;
        Keys(run, "Escape");
        Assert.False(made.IsOpen);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void TheWindowSizeStepsThroughThePresetsThatFitTheMonitorAndShowsTheSizeAsked()
    {
        using var run = OpenFromThePause(out var screen);
        var display = DisplayOptions.Of(run.Engine);
        var window = ScreenInfo.Of(run.Engine);
        display.MonitorSize = new(1920, 1080);
        window.Size = new(540, 960);
        var row = screen.Rows.Single(r => r.Kind == SettingKind.WindowSize);
        string Shown() => run.Engine.Find(row.SceneObject.Path + "/Control/Value")!.GetComponent<Text>()!.Shown;
        Keys(run, "Right,Down,Down");
        Assert.Equal(row, FocusNavigator.Of(run.Engine).Topmost!.Focused);
        Assert.Equal("540 × 960", Shown());

        // 720 x 1280 and 1080 x 1920 are taller than the monitor: never offered
        foreach (var (key, w, h) in new[] { ("Right", 1280, 720), ("Right", 1600, 900), ("Right", 1920, 1080), ("Right", 1920, 1080), ("Left", 1600, 900) })
        {
            Keys(run, key);
            Assert.Equal(new System.Numerics.Vector2(w, h), display.RequestedWindowSize);
            Assert.Equal($"{w} × {h}", Shown());
            // the host carries it out before the next frame
            window.Size = display.RequestedWindowSize!.Value;
            display.RequestedWindowSize = null;
            run.Host.Step();
            Assert.Equal($"{w} × {h}", Shown());
        }
    }

    [Fact]
    public void TheFrameRateSwitchHidesAndShowsTheLabelAtOnce()
    {
        using var run = OpenFromThePause(out _);
        var label = run.Engine.FindObjectOfType<FPSCounter_2>()!.GetComponent<Text>()!;
        Assert.True(label.Enabled);
        Keys(run, "Right,Down,Down,Down,Enter");
        Assert.False(label.Enabled);
        Keys(run, "Enter");
        Assert.True(label.Enabled);
    }

    [Theory]
    [InlineData("M")]
    [InlineData("F11")]
    public void AnotherActionsKeyPressedToBindIsRefusedWithoutDoingItsAction(string key)
    {
        using var run = OpenFromThePause(out var screen);
        var mixer = GameSound.Attach(run.Engine, null);
        Keys(run, "Right,Right,Down,Down,Enter");
        Assert.Same(screen.Rows.Single(r => r.Kind == SettingKind.Binding && r.Action == KeyAction.Pause), screen.Capturing);
        Keys(run, key);
        run.Host.Run(2);
        Assert.Null(screen.Capturing);
        Assert.Equal(Key.P, GameSettings.Of(run.Engine).KeyFor(KeyAction.Pause));
        Assert.False(mixer.Muted);
        Assert.False(DisplayOptions.Of(run.Engine).Fullscreen);
        // once the wait is over the key does its own action again
        Keys(run, key);
        Assert.True(key == "M" ? mixer.Muted : DisplayOptions.Of(run.Engine).Fullscreen);
    }
}
