/*
 * Calls GameEnded and Restart on a running match and checks what follows: log line, analytics
 * report, vibration, stored progress, MatchEnded event, end screen and the next scene load. Start
 * writes the static Data values before the level loads, since the controller and screen work from
 * them. The order of these effects matters as much as their presence, so the tests take snapshots
 * at the moment of the vibration or the event.
 */
using System.Numerics;
using CannonClash.Game.Tests.Ui;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.War;

/// <summary>The result handler (progress, reports, vibration, end screen) and the restart.</summary>
public class GameEndedTests
{
    /// <summary>Plays like a device and notes how many analytics events had been sent at each pattern.</summary>
    private sealed class OrderProbe(AnalyticsSink analytics) : IHapticsDevice
    {
        /// <summary>
        /// EventsBefore is the sink's event count at the moment of the call, which shows whether
        /// the report was sent before or after the vibration.
        /// </summary>
        public List<(HapticPattern Pattern, int EventsBefore)> Played { get; } = new();

        public void Play(HapticPattern pattern) => Played.Add((pattern, analytics.Events.Count));
    }

    /// <summary>
    /// The unclaimed second ground keeps the war phase waiting, so the match does not end by itself
    /// before a test calls GameEnded.
    /// </summary>
    private static readonly GroundSetup[] Idle =
    [
        new(true, Vector3.Zero, Vector3.Zero),
        new(false, new Vector3(0, 0, 40)) { Claimed = false },
    ];

    /// <summary>
    /// The progress is set first and beforeMatch runs after it, both before the level is loaded.
    /// </summary>
    private static MatchRig Start(int level, int levelShow, bool haptic = true, int levelScenes = 0, int startIndex = 1, Action? beforeMatch = null) =>
        MatchRig.Start(Idle,
            beforeStart: _ =>
            {
                Data.Level = level;
                Data.LevelShow = levelShow;
                Data.Haptic = haptic;
                beforeMatch?.Invoke();
            },
            more: (scene, rig) => rig.Ui = UiRig.Add(scene),
            levelScenes: levelScenes, startIndex: startIndex);

    /// <summary>
    /// The cases cross the result with the haptic setting. A win moves Level from 4 to 5 and
    /// LevelShow from 5 to 6, a loss keeps both, and switching haptics off silences only the
    /// vibration.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void TheResultIsLoggedReportedVibratedAndStoredBeforeTheEndScreenOpens(bool win, bool haptic)
    {
        var rig = Start(level: 4, levelShow: 5, haptic);
        var probe = new OrderProbe(rig.Analytics);
        // Registered after the start so that it takes the place of the recording device set by the
        // rig.
        rig.Host.Engine.SetService<IHapticsDevice>(probe);
        rig.Host.Step();
        // Taken after a step, so events sent while the match starts are not mistaken for the
        // result's report.
        int eventsBefore = rig.Analytics.Events.Count;

        rig.Controller.GameEnded(win);

        Assert.Equal(["Game Ended : " + (win ? "True" : "False")], rig.LogLines.Where(l => l.StartsWith("Game Ended", StringComparison.Ordinal)));
        var sent = rig.Analytics.Events.Skip(eventsBefore).ToList();
        var report = Assert.Single(sent);
        Assert.Equal(AnalyticsEvent.ProgressionKind, report.Kind);
        Assert.Equal(win ? "complete" : "fail", report.Status);
        // The report names the level just played, in two digits, although a win has raised
        // LevelShow to 6 by now.
        Assert.Equal("05", report.Name);
        Assert.Equal(win ? 5 : 4, Data.Level);
        Assert.Equal(win ? 6 : 5, Data.LevelShow);
        if (!haptic) Assert.Empty(probe.Played);
        else
        {
            var (pattern, eventsAtVibration) = Assert.Single(probe.Played);
            Assert.Equal(win ? HapticPattern.Success : HapticPattern.Failure, pattern);
            // A win reports, then vibrates; a loss vibrates, then reports.
            Assert.Equal(win ? eventsBefore + 1 : eventsBefore, eventsAtVibration);
        }

        // The end screen opened with the stored progress: after a win it names the level just won.
        rig.Host.RunSeconds(1.05);
        var ui = rig.Ui!;
        Assert.Equal(win, ui.Texts[0].SceneObject.ActiveSelf);
        Assert.Equal(!win, ui.Texts[1].SceneObject.ActiveSelf);
        if (win) Assert.Equal("5", ui.LevelNumber.Value);
    }

    /// <summary>
    /// Against three enemy balls, a win with 4 balls earns one star, 5 and 9 earn two, and 10 earns
    /// three. A loss earns none, even with 12 balls.
    /// </summary>
    [Theory]
    [InlineData(true, 4, 1)]
    [InlineData(true, 5, 2)]
    [InlineData(true, 9, 2)]
    [InlineData(true, 10, 3)]
    [InlineData(false, 12, 0)]
    public void TheMatchEndedEventCarriesTheResultItsStarsAndTheMatchsCountsOnceRightAfterTheLogLine(bool win, int playerBalls, int stars)
    {
        // Shots of an earlier match in the same run are not this match's.
        var rig = Start(level: 4, levelShow: 5, beforeMatch: () =>
        {
            ShotStats.Fired(true);
            ShotStats.Fired(false);
        });
        // Integer division lays the balls out in rows of five: ball 7 stands at X 2, Z 1.
        for (int i = 1; i < playerBalls; i++) rig.AddBall(0, new Vector3(i % 5, 0, i / 5)); // the player's ground holds one already
        for (int i = 0; i < 3; i++) rig.AddBall(1, new Vector3(i, 0, 40));
        ShotStats.Fired(true);
        ShotStats.Fired(true);
        ShotStats.Claimed(true);
        ShotStats.Fired(false);
        // The log state and Data.Level are captured inside the handler, because after GameEnded
        // returns they no longer show what came first.
        var heard = new List<(MatchResult Result, bool Logged, int LevelThen)>();
        GameState.Of(rig.Host.Engine).MatchEnded += r => heard.Add((r, rig.ResultLogged, Data.Level));
        for (int i = 0; i < 6; i++) rig.Host.Step();

        rig.Controller.GameEnded(win);
        rig.Host.RunSeconds(3.5); // the end screen's last star is full 3.1 s after it opens

        var (result, logged, levelThen) = Assert.Single(heard);
        Assert.True(logged, "the result is logged before the event");
        // Still the old level: the event is raised before the win is stored.
        Assert.Equal(4, levelThen);
        // Frames and Seconds are copied from the result itself so that record equality tests the
        // other values; both are checked below. The shot counts are fired, then claimed, for the
        // player and then the enemy, without the two earlier shots.
        Assert.Equal(new MatchResult(win, stars, 4, 5, playerBalls, 3, new ShotCount(2, 1), new ShotCount(1, 0), result.Frames, result.Seconds), result);
        Assert.Equal(6, result.Frames);
        // Six frames of 1/30 s make 0.2 s.
        Assert.Equal(6 * MatchRig.Frame, result.Seconds, 4);
        // The end screen shows the stars the event announced (the balls have not changed since).
        if (win) Assert.Equal(stars, rig.Ui!.Stars.Count(s => s.Alpha >= 1));
    }

    /// <summary>
    /// The start-up scene is build index 0, so stored Level n is scene n + 1: Level 1 loads scene
    /// 2, and after a win Level 2 loads scene 3. The report is named after LevelShow instead, 05
    /// and then 06.
    /// </summary>
    [Fact]
    public void RestartReloadsTheStoredLevelAndReportsItAndAfterAWinLoadsTheNext()
    {
        var rig = Start(level: 1, levelShow: 5, levelScenes: 3, startIndex: 2);
        rig.Host.Step();
        var first = rig.Controller;

        first.Restart();
        Assert.Equal(2, rig.Host.Engine.Scenes.PendingLoad);
        var design = rig.Analytics.Events[^1];
        Assert.Equal(AnalyticsEvent.DesignKind, design.Kind);
        Assert.Equal("Restart:05", design.Name);
        Assert.Equal(1, Data.Level);
        Assert.Equal(5, Data.LevelShow);

        // Restart only queues the load; the next step carries it out and brings a new controller.
        rig.Host.Step();
        Assert.Equal(2, rig.Host.Engine.Scenes.ActiveSceneIndex);
        Assert.NotSame(first, GameController.sharedInstance);

        GameController.sharedInstance!.GameEnded(true);
        GameController.sharedInstance.Restart();
        Assert.Equal(3, rig.Host.Engine.Scenes.PendingLoad);
        Assert.Equal("Restart:06", rig.Analytics.Events[^1].Name);
    }
}
