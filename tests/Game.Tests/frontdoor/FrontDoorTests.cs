/*
 * Drives the front door through whole visits: the title over the first loaded level, the quit
 * question, the map over a paused level, the settings over the title, and the card that ends the
 * campaign. Most tests build a FrontDoorRig with a prepared store, load a level, press keys or tap
 * buttons, and then read which panel is open and whether the engine is paused. The settings test
 * runs the real content instead. Stored levels count from 0 and scene 0 is the start-up scene, so
 * level n is scene n + 1.
 */
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.FrontDoorTests;

/// <summary>The title over the first level, its keys, and the campaign's completion card.</summary>
public class FrontDoorTests : GameStateTest
{
    [Fact]
    public void TheTitleHoldsTheFirstLevelOnceAndEscAsksBeforeQuitting()
    {
        // Stored level 2 is the third level, hence scene 3 below. Start itself stays in scene 0,
        // so the title must still be closed.
        var rig = FrontDoorRig.Start(levels: 5, showTitle: true, progress: s => s.SetInt("Level_", 2));
        var title = rig.Door.title!;
        Assert.False(title.IsOpen, "the title opened before a level was loaded");
        rig.LoadStoredLevel();
        Assert.True(title.IsOpen);
        Assert.True(rig.Engine.Pause.IsPaused, "the level runs under the title");
        Assert.Equal(3, rig.Engine.Scenes.ActiveSceneIndex);

        rig.Press(Key.Escape);
        Assert.True(rig.Door.quit!.IsOpen);
        Assert.Same(rig.Door.quit, rig.Door.Top);
        // The second Esc closes only the question: the title stays open and no quit is requested.
        rig.Press(Key.Escape);
        Assert.False(rig.Door.quit.IsOpen);
        Assert.True(title.IsOpen);
        Assert.False(QuitRequest.Of(rig.Engine).Requested);

        rig.Tap(title.Buttons[0]); // PLAY
        Assert.False(rig.Door.IsOpen);
        Assert.False(rig.Engine.Pause.IsPaused);
        Assert.Equal(3, rig.Engine.Scenes.ActiveSceneIndex);

        rig.LoadStoredLevel();
        Assert.False(title.IsOpen, "the title came back with the next level");

        // The title does not open by itself a second time, so it is opened by hand to reach QUIT.
        rig.Door.Open(title);
        rig.Tap(title.Buttons[3]); // QUIT
        rig.Tap(rig.Door.quit.Buttons[0]); // YES
        Assert.True(QuitRequest.Of(rig.Engine).Requested);
    }

    [Fact]
    public void EscClosingTheMapOverAPausedLevelLeavesThePauseAsItWas()
    {
        var rig = FrontDoorRig.Start(levels: 5);
        rig.LoadStoredLevel();
        // Paused before the map opens, so the pause left after the map has closed is this one.
        rig.Engine.Pause.Pause();
        rig.OpenMap();
        rig.Press(Key.Escape);
        Assert.False(rig.Door.IsOpen);
        Assert.True(rig.Engine.Pause.IsPaused, "closing the map let a paused level run");
        // The keys stay held for the rest of the frame in which Esc closed the map, and are let go
        // one frame later.
        Assert.True(rig.Door.HoldsKeys, "the Esc that closed the map would reach the pause panel too");
        rig.Host.Step();
        Assert.False(rig.Door.HoldsKeys);
    }

    [Fact]
    public void TheTitlesSettingsOpenTheSettingsScreenOverItAndALanguageChosenThereRewritesTheTitle()
    {
        using var run = new CannonClash.Game.Tests.EndToEnd.RealContentRun(seed: 2, level: 4, autoplay: false, menus: true);
        run.Engine.Store.SetInt("LevelShow_", 5);
        Assert.True(run.Host.RunUntil(() => GameController.sharedInstance != null, 60));
        var door = run.Door!;
        var title = door.title!;
        door.Open(title);
        run.Host.Step();
        Assert.Equal("LEVEL 5", title.LevelText);

        title.SettingsClick();
        run.Host.Step();
        var settings = run.Engine.FindObjectOfType<SettingsScreen>()!;
        Assert.True(settings.IsOpen);
        // The settings' scope has to be topmost for the Esc below to close them and leave the
        // title open.
        Assert.Same(settings.GetComponent<FocusScope>(), FocusNavigator.Of(run.Engine).Topmost);
        // The language changes while the title lies underneath, so its text must be rewritten
        // without the title being opened again.
        GameSettings.Of(run.Engine).Language = "es";
        run.Host.Input.PressKey(Key.Escape);
        run.Host.Step();
        Assert.False(settings.IsOpen);
        Assert.True(title.IsOpen, "Esc on the settings went past them to the title");
        Assert.Equal("NIVEL 5", title.LevelText);
        Assert.True(run.Engine.Pause.IsPaused);
    }

    /// <summary>
    /// Level counts from 0, so 4 is the last of five. ToString gives the case its name in the test
    /// results.
    /// </summary>
    public sealed record Win(string Name, int Level, bool Replay, bool AlreadyShown, bool CardOpens)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Win> Wins() => new()
    {
        new("the first win of the last level", 4, false, false, true),
        new("a later win of the last level", 4, false, true, false),
        new("a replay of the last level", 4, true, false, false),
        new("a win of another level", 3, false, false, false),
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void TheCompletionCardOpensOnlyAtTheFirstWinOfTheLastLevel(Win w)
    {
        var rig = FrontDoorRig.Start(levels: 5, progress: s =>
        {
            // For a replay the stored level is 5, one past the last, so level 4 is already behind
            // the campaign.
            s.SetInt("Level_", w.Replay ? 5 : w.Level);
            s.SetInt("LevelShow_", 6);
            if (w.AlreadyShown) s.SetInt("Campaign_", 1);
        });
        if (w.Replay)
        {
            rig.Host.Step();
            Assert.True(rig.Session.Play(w.Level));
            rig.Host.Step();
        }
        else rig.LoadStoredLevel();
        Assert.Equal(w.Level + 1, rig.Engine.Scenes.ActiveSceneIndex);

        rig.Ui.Panel.Open(true);
        rig.Host.RunSeconds(4);
        Assert.Equal(w.CardOpens, rig.Door.card!.IsOpen);
        // The mark is there if this win opened the card or an earlier one had set it, so the
        // second case expects the mark but no card.
        Assert.Equal(w.CardOpens || w.AlreadyShown, StarRecords.CampaignComplete(rig.Engine.Store));
        if (!w.CardOpens) return;
        Assert.Equal("1 / 15", rig.Door.card.StarsText); // the one star of this win, out of five levels' fifteen

        rig.Tap(rig.Door.card.Buttons[0]); // LEVELS
        Assert.False(rig.Door.card.IsOpen);
        Assert.True(rig.Door.map!.IsOpen);

        // The same win again does not bring the card back.
        rig.Door.CloseAll();
        // Reload brings the same level back for another win, now with the campaign's mark in the
        // store.
        rig.Session.Reload();
        rig.Host.Step();
        rig.Ui.Panel.Open(true);
        rig.Host.RunSeconds(4);
        Assert.False(rig.Door.card.IsOpen);
    }
}
