/*
 * Calls GameEnded and Restart directly on an idle match and checks their side effects and the
 * order these happen in. Start stores progress in the static Data, then builds a level whose
 * unclaimed ground stops the war from starting, so the result comes only from the test. The first
 * test compares analytics, haptics, stored progress and the end screen; the second follows scene
 * loads across a restart, a win and another restart.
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
        public List<(HapticPattern Pattern, int EventsBefore)> Played { get; } = new();

        /// <summary>
        /// The count is taken at the moment of the call, which turns the order of two separate
        /// services into a number the test can compare.
        /// </summary>
        public void Play(HapticPattern pattern) => Played.Add((pattern, analytics.Events.Count));
    }

    private static readonly GroundSetup[] Idle =
    [
        new(true, Vector3.Zero, Vector3.Zero),
        new(false, new Vector3(0, 0, 40)) { Claimed = false },
    ];

    private static MatchRig Start(int level, int levelShow, bool haptic = true, int levelScenes = 0, int startIndex = 1) =>
        MatchRig.Start(Idle,
            beforeStart: _ =>
            {
                // Runs after MatchRig.Start has reset the statics and before the level loads, so
                // the controller starts from these values.
                Data.Level = level;
                Data.LevelShow = levelShow;
                Data.Haptic = haptic;
            },
            more: (scene, rig) => rig.Ui = UiRig.Add(scene),
            levelScenes: levelScenes, startIndex: startIndex);

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void TheResultIsLoggedReportedVibratedAndStoredBeforeTheEndScreenOpens(bool win, bool haptic)
    {
        var rig = Start(level: 4, levelShow: 5, haptic);
        var probe = new OrderProbe(rig.Analytics);
        rig.Host.Engine.SetService<IHapticsDevice>(probe);
        rig.Host.Step();
        // Events sent while the level started are counted here and skipped below, leaving only
        // what GameEnded sends.
        int eventsBefore = rig.Analytics.Events.Count;

        rig.Controller.GameEnded(win);

        Assert.Equal(["Game Ended : " + (win ? "True" : "False")], rig.LogLines.Where(l => l.StartsWith("Game Ended", StringComparison.Ordinal)));
        var sent = rig.Analytics.Events.Skip(eventsBefore).ToList();
        var report = Assert.Single(sent);
        Assert.Equal(AnalyticsEvent.ProgressionKind, report.Kind);
        Assert.Equal(win ? "complete" : "fail", report.Status);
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
        // LevelShow already holds 6 here, so the screen shows one less than the stored number.
        if (win) Assert.Equal("5", ui.LevelNumber.Value);
    }

    [Fact]
    public void RestartReloadsTheStoredLevelAndReportsItAndAfterAWinLoadsTheNext()
    {
        // The build is Boot at index 0 and three levels at 1 to 3, so stored level 1 is scene 2
        // and, after the win, level 2 is scene 3.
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

        rig.Host.Step();
        Assert.Equal(2, rig.Host.Engine.Scenes.ActiveSceneIndex);
        Assert.NotSame(first, GameController.sharedInstance);

        // The reload built a new controller, so the win goes to the current instance and not to
        // first.
        GameController.sharedInstance!.GameEnded(true);
        GameController.sharedInstance.Restart();
        Assert.Equal(3, rig.Host.Engine.Scenes.PendingLoad);
        Assert.Equal("Restart:06", rig.Analytics.Events[^1].Name);
    }
}
