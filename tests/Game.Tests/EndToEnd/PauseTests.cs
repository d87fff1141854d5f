/*
 * Checks that a pause freezes a real match without changing its course, and what the pause panel
 * does around it: restart, quit, lost focus, the vibration switch and opening over the end screen.
 * The freeze is proved with text snapshots from MatchState, compared across a long pause and
 * against an unpaused run of the same seed. Before they act, the tests step the host until the
 * controller, panel or end screen they need is there, since an earlier lookup could give null.
 */
using System.Text;
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.EndToEnd;

/// <summary>The pause screen on the shipped levels: a paused match stands still and goes on exactly; restart; focus.</summary>
[RunsLong]
public sealed class PauseTests : GameStateTest
{
    /// <summary>Everything of the match that must not move while paused (no frame count, no report times).</summary>
    private static string MatchState(RealContentRun run)
    {
        // Starts from the run's digest and drops the lines that may differ between a paused and an
        // unpaused run: the frame count and the event lines with their times. The events are then
        // added back by kind, status and name, so an extra or missing report still shows.
        var sb = new StringBuilder();
        foreach (var line in run.Digest().Split('\n'))
            if (!line.StartsWith("frame ", StringComparison.Ordinal) && !line.StartsWith("AnalyticsEvent", StringComparison.Ordinal)) sb.AppendLine(line);
        foreach (var e in run.Analytics.Events) sb.Append(e.Kind).Append(' ').Append(e.Status).Append(' ').AppendLine(e.Name);
        var gc = GameController.sharedInstance!;
        // leftPlayTime is written as its raw bits, so even the smallest drift makes the texts
        // differ, where a rounded number could hide it.
        sb.Append("turn ").Append(gc.playerTurn).Append(' ').Append(gc.canLaunch).Append(' ').Append(gc.warTurn)
          .Append(' ').Append(BitConverter.SingleToInt32Bits(GameController.leftPlayTime)).AppendLine();
        foreach (var g in gc.Grounds) sb.Append(g.SceneObject.Name).Append(' ').Append(g.isEmpty).Append(' ').Append(g.Balls.Count).Append(' ').Append(g.isCloneAnimationEnded).AppendLine();
        sb.Append("shots ").Append(ShotStats.PlayerFired).Append(' ').Append(ShotStats.EnemyFired).AppendLine();
        return sb.ToString();
    }

    /// <summary>Frames until a ground is part-way through its crowd (cloning under way), the hardest moment to freeze.</summary>
    private static bool CloningUnderWay() =>
        GameController.sharedInstance is { } gc && gc.Grounds.Any(g => !g.isEmpty && g.Balls.Count > 0 && g.Balls.Count < (int)MathF.Ceiling(g.alan));

    /// <summary>
    /// Steps exactly one frame, the one that sees the key; the frame sums in the pause test count
    /// on that.
    /// </summary>
    private static void PressKey(RealContentRun run, Key key)
    {
        run.Host.Input.PressKey(key);
        run.Host.Step();
    }

    [Theory]
    [InlineData(Key.Escape, 0)]
    [InlineData(Key.P, 0)]
    [InlineData(Key.Escape, 250)]
    public void PausedMatchStandsStillAndResumesExactly(Key key, int framesAfterCloning)
    {
        int pauseAt;
        string reference;
        using (var plain = new RealContentRun(seed: 11, level: 0))
        {
            Assert.True(plain.Host.RunUntil(CloningUnderWay, 3000));
            plain.Host.Run(framesAfterCloning);
            // Counted from the start of this run. The second run has the same seed, so stepping it
            // this many frames brings it to the same moment without searching for it.
            pauseAt = plain.Host.Frames;
            // The 1 is the frame of the first key press, which still plays, and the 400 match the
            // frames run after resuming. The 1000 held frames and the frame of the second press
            // add nothing to the match, so both runs have played pauseAt + 401 frames when they
            // are compared.
            plain.Host.Run(1 + 400);
            reference = MatchState(plain);
        }

        using var run = new RealContentRun(seed: 11, level: 0);
        run.Host.Run(pauseAt);
        // The bot would go on dragging while paused; a person's hand waits exactly while the game is held: from the
        // frame after the key (the key's own frame runs whole) to the frame of the second key.
        run.Engine.FrameStarting -= run.Bot!.BeforeFrame;
        run.Engine.FrameStarting += e => { if (!e.Pause.Holding) run.Bot.BeforeFrame(e); };
        PressKey(run, key);
        var panel = run.Engine.FindObjectOfType<PausePanel>()!;
        Assert.True(panel.IsOpen);
        string atPause = MatchState(run);
        run.Host.Input.PressKey(Key.F); // the war key does nothing while paused
        run.Host.Run(1000);
        Assert.Equal(atPause, MatchState(run));
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        Assert.Equal("Pause", panel.fpsCounter!.tmp!.Value);

        PressKey(run, key);
        Assert.False(panel.IsOpen);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        run.Host.Run(400);
        Assert.Equal(reference, MatchState(run));
    }

    [Fact]
    public void RestartLevelReportsTheRestartAndLoadsTheLevelAgainRunning()
    {
        using var run = new RealContentRun(seed: 4, level: 1, autoplay: false);
        Assert.True(run.Host.RunUntil(() => GameController.sharedInstance != null, 30));
        run.Host.Run(60);
        var before = GameController.sharedInstance;
        PressKey(run, Key.Escape);
        var panel = run.Engine.FindObjectOfType<PausePanel>()!;
        Assert.True(panel.IsOpen);
        run.Host.Run(10);

        panel.RestartClick();
        run.Host.Run(3);
        Assert.NotSame(before, GameController.sharedInstance);
        Assert.Equal(2, run.Engine.Scenes.ActiveSceneIndex);
        Assert.False(run.Engine.Pause.IsPaused);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.False(run.Engine.FindObjectOfType<PausePanel>()!.IsOpen);
        Assert.Equal(1, Data.Level);
        var design = Assert.Single(run.Analytics.Events, e => e.Kind == AnalyticsEvent.DesignKind);
        Assert.Equal("Restart:01", design.Name);
        // One start comes from the first load and one from the reload. The label is 01 although
        // Data.Level is 1, because the run stores only the level index and not the number shown to
        // the player.
        Assert.Equal(2, run.Analytics.Events.Count(e => e.Status == "start" && e.Name == "01"));
    }

    [Fact]
    public void OverTheEndScreenThePanelOffersNoRestart()
    {
        using var run = new RealContentRun(seed: 5, level: 0);
        Assert.True(run.Host.RunUntil(() => UIController.instance?.endPanel is { IsOpen: true }, 4000), "the match did not end");
        run.Engine.FrameStarting -= run.Bot!.BeforeFrame; // the bot would go on to the next level
        Assert.Equal(1, Data.Level); // won: the next level is stored
        var scene = GameController.sharedInstance;
        PressKey(run, Key.Escape);
        var panel = run.Engine.FindObjectOfType<PausePanel>()!;
        Assert.True(panel.IsOpen);
        var card = run.Engine.Find("Arena/Level UI/Pause/Pause Panel/Card")!.Transform;
        // Takes only the active children, in child order, so a Restart Button left visible would
        // break the comparison.
        var offered = Enumerable.Range(0, card.ChildCount).Select(card.GetChild).Where(t => t.SceneObject.ActiveSelf).Select(t => t.SceneObject.Name);
        Assert.Equal(["Title", "Resume Button", "Settings Button", "Switches", "Quit Button"], offered);
        panel.RestartClick(); // a handler reached another way does nothing either
        run.Host.Run(5);
        Assert.Same(scene, GameController.sharedInstance);
        // A restart reports a design event, so its absence shows that the click was ignored and
        // not just slow to load.
        Assert.DoesNotContain(run.Analytics.Events, e => e.Kind == AnalyticsEvent.DesignKind);
        Assert.True(panel.IsOpen);
        PressKey(run, Key.Escape);
        Assert.False(panel.IsOpen);
    }

    [Theory]
    [InlineData(true, 1, true)]
    [InlineData(true, 0, false)]
    [InlineData(false, 1, false)]
    public void ALostFocusPausesOnlyWhenItShould(bool pauseOnFocusLoss, int losses, bool paused)
    {
        using var run = new RealContentRun(seed: 4, level: 0, autoplay: false);
        Assert.True(run.Host.RunUntil(() => run.Engine.FindObjectOfType<PausePanel>() != null, 30));
        run.Host.Run(5);
        var panel = run.Engine.FindObjectOfType<PausePanel>()!;
        panel.pauseOnFocusLoss = pauseOnFocusLoss;
        var screen = run.Engine.GetService<ScreenInfo>() ?? new ScreenInfo();
        run.Engine.SetService(screen);
        // The loss is simulated by raising the counter. The row with 0 leaves it unchanged, which
        // shows that setting the service does not open the panel by itself.
        screen.FocusLosses += losses;
        run.Host.Run(2);
        Assert.Equal(paused, panel.IsOpen);
        Assert.Equal(paused, run.Engine.Pause.IsPaused);
    }

    [Fact]
    public void ThePanelsVibrationSwitchAndTheHudsShowTheSameSetting()
    {
        using var run = new RealContentRun(seed: 4, level: 0, autoplay: false);
        Assert.True(run.Host.RunUntil(() => run.Engine.FindObjectOfType<PausePanel>() != null, 30));
        run.Host.Run(2);
        // Read and not assumed, as the click flips whatever is stored. If it was true, the click
        // makes it false, and the HUD button must then show child 0 and hide child 1.
        bool before = Data.Haptic;
        PressKey(run, Key.Escape);
        var inPanel = run.Engine.Find("Arena/Level UI/Pause/Pause Panel/Card/Switches/Vibration Switch")!.GetComponent<Button>()!;
        Assert.True(inPanel.Click());
        run.Host.Step();
        Assert.Equal(!before, Data.Haptic);
        var hud = run.Engine.Find("Arena/Level UI/Haptic Button")!.Transform;
        // the top row stays in view behind the panel: it shows the change at once, and after the panel closes
        foreach (bool open in new[] { true, false })
        {
            if (!open) PressKey(run, Key.Escape);
            Assert.Equal(!before, hud.GetChild(1).SceneObject.ActiveSelf);
            Assert.Equal(before, hud.GetChild(0).SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void QuitAsksTheHostToClose()
    {
        using var run = new RealContentRun(seed: 4, level: 0, autoplay: false);
        Assert.True(run.Host.RunUntil(() => run.Engine.FindObjectOfType<PausePanel>() != null, 30));
        run.Host.Run(2);
        PressKey(run, Key.Escape);
        // Calls the handler directly and checks only that the request is raised; nothing here
        // closes the host.
        run.Engine.FindObjectOfType<PausePanel>()!.QuitClick();
        Assert.True(run.Engine.GetService<QuitRequest>()!.Requested);
    }
}
