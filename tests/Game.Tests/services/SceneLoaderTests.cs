/*
 * Checks how SceneLoader turns the stored level into a scene to load, on headless hosts built from
 * code scenes. Scene 0 is the start-up scene, so level n lives at scene index n + 1. Load updates
 * Data.Level at once but only queues the scene, which becomes active on the next Step. Data and
 * SceneLoader are static and reach the engine driven last, which GameStateTest leaves after each
 * test.
 */
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.Services;

public class SceneLoaderTests : GameStateTest
{
    /// <summary>A started host whose build has <paramref name="scenes"/> scenes, with <paramref name="recorded"/> as the recorded count.</summary>
    private static HeadlessHost Build(int scenes, int recorded, int seed = 12345)
    {
        // BuildOf makes the new engine current, so the static assignment below reaches this host.
        // The recorded count is separate from the real one so that a test can make them differ.
        var host = GameStatics.BuildOf(scenes, seed: seed).Start(0);
        SceneLoader.sceneCount = recorded;
        return host;
    }

    /// <summary>
    /// With 20 scenes, level 18 loads scene 19, the last one, while level 19 would need scene 20
    /// and so triggers the reset. The reset then draws level 8 to 14, which is scene 9 to 15.
    /// Resetting rows with 5 to 14 scenes expect scene 4, and those with 2 to 4 scenes expect scene
    /// 1. A negative level resets too.
    /// </summary>
    [Theory]
    // scenes, stored level, lowest and highest scene index that may load, whether the reset runs
    [InlineData(20, 18, 19, 19, false)]
    [InlineData(20, 0, 1, 1, false)]
    [InlineData(20, 19, 9, 15, true)]
    [InlineData(20, 40, 9, 15, true)]
    [InlineData(15, 14, 9, 10, true)]
    [InlineData(14, 13, 4, 4, true)]
    [InlineData(10, 9, 4, 4, true)]
    [InlineData(10, 8, 9, 9, false)]
    [InlineData(5, 4, 4, 4, true)]
    [InlineData(4, 3, 1, 1, true)]
    [InlineData(3, 2, 1, 1, true)]
    [InlineData(2, 1, 1, 1, true)]
    [InlineData(10, -2, 4, 4, true)]
    public void LoadMapsTheStoredLevelToAnExistingScene(int scenes, int level, int lowest, int highest, bool reset)
    {
        var host = Build(scenes, scenes);
        Data.Level = level;

        SceneLoader.Load();
        host.Step();

        int index = host.Engine.Scenes.ActiveSceneIndex;
        Assert.InRange(index, lowest, highest);
        // After a reset the stored level must follow the scene chosen: level -2 in a build of 10
        // loads scene 4 and leaves 3 stored.
        Assert.Equal(index - 1, Data.Level);
        // The message is matched letter for letter, spelling included.
        Assert.Equal(reset, host.Log.Messages.Contains("Levle reset"));
        Assert.Equal(1, Data.LevelShow); // the reset never touches the shown number
    }

    [Theory]
    [InlineData(15, new[] { 8, 9 })]
    [InlineData(20, new[] { 8, 9, 10, 11, 12, 13, 14 })]
    public void TheReplayLevelIsDrawnFromEightToFiveBeforeTheEnd(int scenes, int[] possible)
    {
        var seen = new HashSet<int>();
        // Each seed gives a fresh engine and one draw. The seeds are fixed, so the set of levels
        // seen is the same on every run.
        for (int seed = 1; seed <= 200; seed++)
        {
            Build(scenes, scenes, seed);
            Data.Level = scenes - 1;
            SceneLoader.Load();
            seen.Add(Data.Level);
        }
        // Comparing the whole sorted set catches both a level outside the range and one that is
        // never drawn.
        Assert.Equal(possible, seen.Order().ToArray());
    }

    [Theory]
    // A level opened without the start-up scene: the recorded count is 0, so the reset always runs.
    [InlineData(10, 4)]
    [InlineData(5, 4)]
    [InlineData(3, 1)]
    public void WithoutStartUpTheResetStillLandsOnAnExistingLevel(int scenes, int expected)
    {
        var host = Build(scenes, 0);
        SceneLoader.Load();
        // Read without a Step, so this checks the queued request itself.
        Assert.Equal(expected, host.Engine.Scenes.PendingLoad);
        Assert.Contains("Levle reset", host.Log.Messages);
    }

    [Fact]
    public void ABuildWithoutLevelsLoadsNothing()
    {
        // The only scene is the start-up scene, so there is no level to fall back on: an error is
        // logged and scene 0 stays active.
        var host = Build(1, 1);
        SceneLoader.Load();
        host.Step();
        Assert.Equal(0, host.Engine.Scenes.ActiveSceneIndex);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void SetLevelStoresWithoutLoading()
    {
        var host = Build(10, 10);
        var loader = host.Engine.Scenes.ActiveScene!.CreateObject("Loader").AddComponent<SceneLoader>();
        loader.setlevel(5);
        Assert.Equal(5, Data.Level);
        // -1 is what PendingLoad holds when no load is queued.
        Assert.Equal(-1, host.Engine.Scenes.PendingLoad);

        SceneLoader.Load();
        host.Step();
        Assert.Equal(6, host.Engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void StartUpRecordsTheBuildSurvivesAndLoadsTheStoredLevelOneFrameLater()
    {
        var host = GameStatics.BuildOf(6, (i, s) =>
        {
            if (i == 0) s.CreateObject("Loader").AddComponent<SceneLoader>();
        });
        host.Start(0);

        host.Step(); // the start-up routine runs up to its one-frame wait
        Assert.Equal(6, SceneLoader.sceneCount);
        Assert.True(SocialSdk.IsInitialized);
        Assert.True(AnalyticsSink.IsSdkInitialized);
        Assert.Equal(0, host.Engine.Scenes.ActiveSceneIndex);

        host.Step();
        Assert.Equal(1, host.Engine.Scenes.ActiveSceneIndex); // first run: the first level
        var loader = host.Engine.FindObjectOfType<SceneLoader>();
        Assert.NotNull(loader);
        // The loader was created in scene 0 but now sits in the persistent scene, which is how it
        // outlives the change to scene 1.
        Assert.Same(host.Engine.Scenes.Persistent, loader.SceneObject.Scene);
        Assert.Equal(1, Data.LevelShow);
        Assert.True(Data.Haptic);
    }

    [Fact]
    public void TheSdksInitialiseOncePerRun()
    {
        var host = GameStatics.BuildOf(3, (i, s) =>
        {
            if (i == 0) s.CreateObject("Loader").AddComponent<SceneLoader>();
        });
        host.Start(0);
        // Enough frames for the start-up routine to pass its one-frame wait and load the first
        // level before scene 0 is loaded again.
        host.Run(3);
        // A second start-up scene in the same run (scene 0 loaded again) starts a second loader.
        host.Engine.Scenes.LoadScene(0);
        host.Run(3);

        // One loader persisted from the first start-up and the second came with the reloaded
        // scene; their SDK set-up must still have run once.
        Assert.Equal(2, host.Engine.FindObjectsOfType<SceneLoader>().Count);
        Assert.Single(host.Log.Messages, m => m == SocialSdk.InitializedLine);
        // False means that the SDK was already initialised in this run.
        Assert.False(AnalyticsSink.InitializeSdk());
    }
}
