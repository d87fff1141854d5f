/*
 * Checks the level map against stored progress and against input. The theory writes a store, opens
 * the map and compares its cells with the expected locks, frontier and stars; the other tests tap
 * cells, turn the wheel and drag, then read the scene and the scroll. Levels count from 0 in cells
 * and in the stored level, but star keys count from 1, and a level's scene index is also one
 * higher.
 */
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.FrontDoorTests;

/// <summary>The level map: which levels are locked, which one is the frontier, the stars shown, and what a tap plays.</summary>
public class LevelMapTests : GameStateTest
{
    /// <summary>
    /// Unlocked lists level indexes in cell order. Frontier is null when no cell is the frontier.
    /// </summary>
    public sealed record Progress(string Name, int Level, int LevelShow, bool CampaignCard, (int Level, int Stars)[] Stars, int[] Unlocked, int? Frontier)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// With level 3 stored, 0 to 2 are won and 3 is the frontier. Stars on level 9 unlock it while
    /// 3 to 8 stay locked. A stored level of 30 is past the last index, 29, so no cell is the
    /// frontier. The campaign mark unlocks all thirty even with level 12 stored.
    /// </summary>
    public static TheoryData<Progress> Cases() => new()
    {
        new("a first run", 0, 1, false, [], [0], 0),
        new("three won, two of them with stars", 3, 4, false, [(0, 3), (2, 1)], [0, 1, 2, 3], 3),
        new("a level past the frontier won before", 2, 3, false, [(0, 2), (1, 2), (9, 3)], [0, 1, 2, 9], 2),
        new("the last level won, before the reset", 30, 31, false, [(29, 2)], Enumerable.Range(0, 30).ToArray(), null),
        new("the campaign done, replaying earlier levels", 12, 35, true, [(12, 1)], Enumerable.Range(0, 30).ToArray(), 12),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheMapLocksEveryLevelAfterTheFrontierThatWasNeverWon(Progress p)
    {
        var rig = FrontDoorRig.Start(progress: store =>
        {
            store.SetInt("Level_", p.Level);
            store.SetInt("LevelShow_", p.LevelShow);
            if (p.CampaignCard) store.SetInt("Campaign_", 1);
            // Star keys are one-based: level 9 is kept under "Stars_10".
            foreach (var (level, stars) in p.Stars) store.SetInt("Stars_" + (level + 1), stars);
        });
        rig.OpenMap();
        var cells = rig.Door.map!.Cells;
        Assert.Equal(30, cells.Count);
        Assert.Equal(p.Unlocked, cells.Where(c => !c.Locked).Select(c => c.level).ToArray());
        Assert.Equal(p.Unlocked, cells.Where(c => c.Button!.IsInteractable).Select(c => c.level).ToArray());
        // SingleOrDefault throws if two cells claim to be the frontier, so this also checks that
        // there is at most one.
        Assert.Equal(p.Frontier, cells.SingleOrDefault(c => c.Frontier)?.level);
        foreach (var (level, stars) in p.Stars) Assert.Equal(stars, cells[level].Stars);
        // Thirty levels of three stars make 90; the second case, with 3 and 1, reads "4 / 90".
        Assert.Equal($"{p.Stars.Sum(s => s.Stars)} / 90", rig.Door.map.TotalText);
        Assert.True(rig.Engine.Pause.IsPaused, "the level is not held under the map");
    }

    [Fact]
    public void ATapPlaysAWonLevelAsAReplayTheFrontierAsTheCampaignAndALockedLevelNotAtAll()
    {
        var rig = FrontDoorRig.AtLevel(4, more: store => store.SetInt("Stars_2", 2));
        var map = rig.OpenMap();
        // Level 4 is the frontier, so cell 5 is locked. The active scene stays 5, which is level
        // 4.
        rig.Tap(map.Cells[5].Button!);
        Assert.Equal(5, rig.Engine.Scenes.ActiveSceneIndex);
        Assert.True(map.IsOpen, "a locked level closed the map");

        rig.Tap(map.Cells[1].Button!);
        Assert.Equal(2, rig.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(1, rig.Session.ReplayLevel);
        Assert.False(rig.Door.IsOpen);
        Assert.False(rig.Engine.Pause.IsPaused, "the chosen level is still held");
        // Replaying level 1 must leave the campaign's own numbers as they were.
        Assert.Equal((4, 5), (Data.Level, Data.LevelShow));

        rig.OpenMap();
        rig.Tap(map.Cells[4].Button!);
        Assert.Equal(5, rig.Engine.Scenes.ActiveSceneIndex);
        Assert.False(rig.Session.IsReplay, "the frontier was played as a replay");
    }

    [Fact]
    public void TheWheelAndADragScrollTheGridWithinItsLengthAndADragClicksNothing()
    {
        var rig = FrontDoorRig.Start(progress: store => store.SetInt("Level_", 0));
        var map = rig.Door.map!;
        rig.OpenMap();
        Assert.Equal(0, map.Scroll);
        Assert.True(map.MaxScroll > 0, "thirty levels fit a portrait screen without scrolling");

        rig.Host.Input.Wheel(-3);
        rig.Host.Step();
        Assert.True(map.Scroll > 0);
        // Far more than the grid's length, to show that the scroll stops at its end; the opposite
        // turn below does the same for the start.
        rig.Host.Input.Wheel(-1000);
        rig.Host.Step();
        Assert.Equal(map.MaxScroll, map.Scroll);
        rig.Host.Input.Wheel(1000);
        rig.Host.Step();
        Assert.Equal(0, map.Scroll);

        // A drag that starts on the frontier's cell carries the cell along under the pointer and does not play it.
        Assert.True(UiInput.Of(rig.Engine).TryGetScreenCenter(map.Cells[0].Button!, out var start));
        rig.Host.Input.Press(start);
        rig.Host.Step();
        for (int i = 1; i <= 5; i++)
        {
            // Five moves of 40 take the pointer 200 from where it was pressed, and the scroll must
            // come to the same 200.
            rig.Host.Input.MoveTo(start + new System.Numerics.Vector2(0, 40 * i));
            rig.Host.Step();
        }
        Assert.Equal(200, map.Scroll, 0.01);
        rig.Host.Input.Release();
        rig.Host.Step();
        rig.Host.Step();
        // No load is waiting and scene 0 is still active, so the release was not taken as a tap on
        // the cell.
        Assert.Equal(-1, rig.Engine.Scenes.PendingLoad);
        Assert.Equal(0, rig.Engine.Scenes.ActiveSceneIndex);
        Assert.True(map.IsOpen);
    }
}
