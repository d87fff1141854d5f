using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.FrontDoorTests;

/// <summary>The title, the quit question, the switches and the level map walked with keys only.</summary>
public class FrontDoorKeysTests : GameStateTest
{
    private static FrontDoorRig TitleUp(int storedLevel = 2)
    {
        var rig = FrontDoorRig.AtLevel(storedLevel, levels: 10, showTitle: true);
        Assert.True(rig.Door.title!.IsOpen);
        return rig;
    }

    private static void Keys(FrontDoorRig rig, string keys)
    {
        foreach (var name in keys.Split(',', StringSplitOptions.RemoveEmptyEntries))
            rig.Press(Enum.Parse<Key>(name));
        rig.Host.Step();
    }

    private static string? Focused(FrontDoorRig rig) => FocusNavigator.Of(rig.Engine).Topmost?.Focused?.SceneObject.Name;

    [Theory]
    // keys pressed over the title; then the menu the keys walk (null: none, the level runs), its focused element, quit asked
    [InlineData("", "Title", "Play", false)]
    [InlineData("Enter", null, null, false)]
    [InlineData("Space", null, null, false)]
    [InlineData("Down,Enter", "Level Map", "Level 3", false)] // the map starts on the frontier
    [InlineData("Down,Down,Enter", "Settings", "*", false)] // the game's settings screen, over the title
    [InlineData("Down,Down,Enter,Escape", "Title", "Settings", false)] // back on the title where it left off
    [InlineData("Up,Enter", "Quit Question", "No", false)] // up from PLAY wraps to QUIT; the question starts on NO
    [InlineData("Up,Enter,Enter", "Title", "Quit", false)]
    [InlineData("Escape", "Quit Question", "No", false)]
    [InlineData("Escape,Backspace", "Title", "Play", false)]
    [InlineData("Escape,Left,Enter", "Quit Question", "Yes", true)]
    public void TheTitleAndItsQuestionAreWalkedWithKeys(string keys, string? top, string? focused, bool quit)
    {
        var rig = TitleUp();
        Keys(rig, keys);
        Assert.Equal(top, FocusNavigator.Of(rig.Engine).Topmost?.SceneObject.Name);
        if (focused != "*") Assert.Equal(focused, Focused(rig));
        Assert.Equal(top != null, rig.Engine.Pause.IsPaused);
        Assert.Equal(quit, QuitRequest.Of(rig.Engine).Requested);
        Assert.Equal(3, rig.Engine.Scenes.ActiveSceneIndex);
    }

    [Theory]
    // keys on the map (stored level 4, levels 1-4 won); then the level played (build index), as a replay or not
    [InlineData("Enter", 5, false)]
    [InlineData("Left,Enter", 4, true)]
    [InlineData("Left,Left,Left,Left,Enter", 1, true)]
    [InlineData("Right,Right,Enter", 5, false)] // nothing unlocked comes after the frontier: the focus stays on it
    public void TheMapPlaysTheLevelTheKeysChooseAndNeverALockedOne(string keys, int played, bool replay)
    {
        var rig = TitleUp(storedLevel: 4);
        Keys(rig, "Down,Enter");
        Assert.Same(rig.Door.map, rig.Door.Top);
        Assert.All(rig.Door.map!.Cells.Where(c => c.Locked), c => Assert.False(rig.Door.map.scope!.Focus(c), $"{c.SceneObject.Name} can take the focus"));
        Keys(rig, keys);
        rig.Host.Step();
        Assert.False(rig.Door.IsOpen);
        Assert.Equal(played, rig.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(replay, rig.Session.IsReplay);
        Assert.Equal((4, 5), (Data.Level, Data.LevelShow));
        Assert.False(rig.Engine.Pause.IsPaused);
    }

    [Fact]
    public void TheFocusedCellIsScrolledIntoViewAsTheKeysWalkTheGrid()
    {
        var rig = FrontDoorRig.AtLevel(29);
        var map = rig.OpenMap();
        Assert.True(map.MaxScroll > 0, "thirty levels fit a portrait screen without scrolling");
        Assert.Equal("Level 30", Focused(rig));
        Assert.True(map.Scroll > 0, "the frontier at the end of the grid was not scrolled to");

        var viewport = Enumerable.Range(0, map.Transform.ChildCount).Select(i => map.Transform.GetChild(i).SceneObject).Single(o => o.Name == "Viewport");
        var ui = UiInput.Of(rig.Engine);
        var seen = new HashSet<string>();
        for (int i = 0; i < 40 && map.Scroll > 0; i++)
        {
            rig.Press(Key.Up);
            rig.Host.Step();
            var focused = FocusNavigator.Of(rig.Engine).Topmost!.Focused!;
            seen.Add(focused.SceneObject.Name);
            if (focused.GetComponent<LevelCell>() == null) continue;
            Assert.True(ui.TryGetScreenRect(viewport, out var view));
            Assert.True(ui.TryGetScreenRect(focused.SceneObject, out var cell));
            Assert.True(cell.Y >= view.Y - 0.5f && cell.Y + cell.Height <= view.Y + view.Height + 0.5f,
                $"{focused.SceneObject.Name} at {cell} is out of the grid's view {view}");
        }
        Assert.Equal(0, map.Scroll); // the first row brings its chapter's band into view, at the top
        Assert.Contains("Level 3", seen);
    }
}
