/*
 * Drives the pause card and the end screen of the real game with simulated keys, pad buttons and
 * stick pushes, and checks where the focus lands and what a choice does. Keys turns a
 * comma-separated script into input and steps the host as it goes, and Focused reads the result
 * back from the topmost focus scope. The tests first run the game until the wanted screen can be
 * reached, and only then play the script, with no bot acting beside it.
 */
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.EndToEnd;

/// <summary>The shipped menus walked with keys only: the pause card and the end screen (the settings screen: <see cref="Settings.SettingsScreenKeysTests"/>).</summary>
public sealed class MenuKeysTests : GameStateTest
{
    /// <summary>
    /// An entry gets at least one frame of its own, so "Down,Down" is two moves and not one. A bare
    /// name is parsed as a Key, "pad:A" as a PadButton, and "stick:0;-1" becomes the vector (0,
    /// -1). An empty script steps no frame, and a name missing from the enum throws.
    /// </summary>
    private static void Keys(RealContentRun run, string keys)
    {
        foreach (var name in keys.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (name.StartsWith("stick:", StringComparison.Ordinal))
            {
                // pushed for one frame, then let go: one move
                var xy = name[6..].Split(';').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                run.Host.Input.SetStick(new System.Numerics.Vector2(xy[0], xy[1]));
                run.Host.Step();
                run.Host.Input.SetStick(default);
            }
            else if (name.StartsWith("pad:", StringComparison.Ordinal)) run.Host.Input.PressPad(Enum.Parse<PadButton>(name[4..]));
            else run.Host.Input.PressKey(Enum.Parse<Key>(name));
            run.Host.Step();
        }
    }

    /// <summary>
    /// Null both when there is no topmost scope and when that scope has nothing focused; the rows
    /// that expect null rely on this.
    /// </summary>
    private static string? Focused(RealContentRun run) => FocusNavigator.Of(run.Engine).Topmost?.Focused?.SceneObject.Name;

    [Theory]
    [InlineData("", "Resume Button", "open")]
    [InlineData("Escape", null, "running")] // Back resumes, and the same Esc does not pause again
    [InlineData("Backspace", null, "running")]
    [InlineData("Enter", null, "running")]
    [InlineData("Down", "Restart Button", "open")]
    [InlineData("Down,Down", "Settings Button", "open")]
    [InlineData("Down,Down,Down", "Sound Switch", "open")] // the middle of the switches row lies straight below
    [InlineData("Down,Down,Down,Left", "Vibration Switch", "open")]
    [InlineData("Down,Down,Enter", "Tab 0", "open")] // the settings screen's scope takes the keys
    [InlineData("Down,Enter", null, "restarted")]
    [InlineData("Up,Space", "Quit Button", "quit")] // up from the top wraps to the bottom
    [InlineData("pad:B", null, "running", "pad:Start")]
    [InlineData("pad:Start", null, "running", "pad:Start")] // Start switches the pause, like Esc
    [InlineData("pad:DPadDown,pad:A", null, "restarted", "pad:Start")]
    [InlineData("stick:0;-1,stick:0;-1,stick:-1;0", "Vibration Switch", "open", "pad:Start")]
    [InlineData("pad:DPadUp,pad:A", "Quit Button", "quit", "pad:Start")]
    public void ThePauseCardIsWalkedWithKeysAndThePad(string keys, string? focused, string outcome, string open = "Escape")
    {
        using var run = new RealContentRun(seed: 4, level: 0, autoplay: false);
        Assert.True(run.Host.RunUntil(() => GameController.sharedInstance != null, 30));
        run.Host.Run(30);
        var before = GameController.sharedInstance;
        Keys(run, open);
        var panel = run.Engine.FindObjectOfType<PausePanel>()!;
        Assert.True(panel.IsOpen);
        Keys(run, keys);
        run.Host.Run(3);
        Assert.Equal(focused, Focused(run));
        var nowPanel = run.Engine.FindObjectOfType<PausePanel>()!;
        // A quit only raises a request, so the card stays open and the game paused, just as when
        // the focus merely moved. After a restart the panel has to be looked up again, because the
        // one fetched earlier belongs to the level that was left.
        Assert.Equal(outcome is "open" or "quit", nowPanel.IsOpen);
        Assert.Equal(outcome is "open" or "quit", run.Engine.Pause.IsPaused);
        Assert.Equal(outcome == "restarted", !ReferenceEquals(before, GameController.sharedInstance));
        Assert.Equal(outcome == "quit", QuitRequest.Of(run.Engine).Requested);
    }

    [Fact]
    public void TheEndScreenFocusesNextLevelOnceItCanBeUsedAndEnterGoesOn()
    {
        using var run = new RealContentRun(seed: 4, level: 0);
        var scope = () => run.Engine.Find("Arena/Level UI/End Panel")?.GetComponent<FocusScope>();
        Assert.True(run.Host.RunUntil(() => scope() is { Enabled: true }, 30 * 120), "the first level did not end");
        Assert.True(Data.Level == 1, "the bot did not win the first level");
        run.Engine.FrameStarting -= run.Bot!.BeforeFrame; // keys only from here
        Assert.True(run.Host.RunUntil(() => Focused(run) == "Next", 30 * 5), "NEXT LEVEL never took the focus");
        Assert.Same(scope(), FocusNavigator.Of(run.Engine).Topmost);
        // Kept to show that Enter really leaves the level: three frames later another scene must
        // be active and no focus scope may remain.
        int scene = run.Engine.Scenes.ActiveSceneIndex;
        Keys(run, "Left"); // RETRY sits left of it in the win's row
        Assert.Equal("Retry", Focused(run));
        Keys(run, "Right");
        Assert.Equal("Next", Focused(run));
        Keys(run, "Enter");
        run.Host.Run(3);
        Assert.NotEqual(scene, run.Engine.Scenes.ActiveSceneIndex);
        Assert.Null(FocusNavigator.Of(run.Engine).Topmost);
    }
}
