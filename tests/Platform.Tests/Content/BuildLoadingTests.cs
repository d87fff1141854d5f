/*
 * Runs the build lists and scene files of the fixture folders through a headless engine and checks
 * which scene is live afterwards. A library turns the build list into scenes, the host starts one
 * of them, and a load request followed by a step swaps it for another. Scene state is checked
 * after that step, because the step is where the load, or its failure, comes out.
 */
namespace CannonClash.Platform.Tests.Content;

/// <summary>The build list of a content folder, run by the engine.</summary>
public class BuildLoadingTests
{
    [Fact]
    public void TheBuildListsFileScenesInOrderAndTheEngineLoadsThem()
    {
        var build = ContentLibrary.LoadBuild(ContentFixtures.Good, typeof(BuildLoadingTests).Assembly);
        Assert.Equal(["start", "level"], build.Select(s => s.Name));

        var host = new HeadlessHost(build: build).Start();
        var loader = host.Engine.Find("Loader")!;
        Assert.Equal(0, host.Engine.Scenes.ActiveSceneIndex);
        // The counter goes up by one per Awake call, so 1 means that the object woke exactly once
        // during the start.
        Assert.Equal(1, loader.GetComponent<FixtureBall>()!.awakeCount);

        host.Engine.Scenes.LoadScene(1);
        host.Step();
        Assert.Equal("level", host.Engine.Scenes.ActiveScene!.Name);
        Assert.True(loader.IsDestroyed);
        var cannon = host.Engine.Find("Level/Player Cannon")!.GetComponent<FixtureCannon>()!;
        Assert.Equal(1, cannon.awakeCount);
        Assert.Same(host.Engine.Find("Level/Player Cannon/Barrel")!.Transform, cannon.barrel);
        // An inactive object of the file does not wake.
        Assert.Equal(0, host.Engine.Find("Level/Player Cannon")!.Transform.GetChild(1).SceneObject.GetComponent<FixtureBall>()!.awakeCount);
    }

    [Fact]
    public void ABrokenSceneIsRefusedBeforeTheRunningSceneIsTouched()
    {
        var good = ContentFixtures.Library(ContentFixtures.Good);
        var broken = ContentFixtures.Library(ContentFixtures.Broken);
        // The list mixes two libraries, so index 0 loads from the good folder and index 1 fails on
        // its wrongly typed file.
        var host = new HeadlessHost(build: [new FileScene(good, "scenes/start.json"), new FileScene(broken, "scenes/wrong-type.json")]).Start();
        var loader = host.Engine.Find("Loader")!;

        host.Engine.Scenes.LoadScene(1);
        // The request above returns normally; the exception leaves through the step that carries
        // it out.
        var ex = Assert.Throws<ContentException>(host.Step);

        Assert.Equal("broken/scenes/wrong-type.json", ex.File);
        Assert.Equal("start", host.Engine.Scenes.ActiveScene!.Name);
        Assert.True(host.Engine.Scenes.ActiveScene.IsLive);
        Assert.False(loader.IsDestroyed);
        Assert.Same(loader, host.Engine.Find("Loader"));
        Assert.Null(host.Engine.Find("Level"));
        // A second step must pass without throwing, which shows that the failed request is not
        // tried again.
        host.Step();
        Assert.Equal("start", host.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void EachLoadOfASceneIsFreshAndSharesThePrefabTemplates()
    {
        var library = ContentFixtures.Library(ContentFixtures.Good);
        var host = new HeadlessHost(build: library.LoadBuild()).Start(1);
        var firstPool = host.Engine.Find("Level/Pool")!.GetComponent<FixturePool>()!;
        // Marks one pooled copy of the first load. If the reload reused that copy, or the write
        // reached the shared template, 99 would show up in the last check instead of 3.
        firstPool.made[0].GetComponent<FixtureBall>()!.strength = 99;

        host.Engine.Scenes.LoadScene(1);
        host.Step();

        var pool = host.Engine.Find("Level/Pool")!.GetComponent<FixturePool>()!;
        Assert.NotSame(firstPool, pool);
        Assert.Same(firstPool.PooledObject, pool.PooledObject);
        Assert.All(pool.made, m => Assert.Equal(3, m.GetComponent<FixtureBall>()!.strength));
    }
}
