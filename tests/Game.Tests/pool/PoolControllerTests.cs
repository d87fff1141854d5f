/*
 * Checks which PoolController remains as the shared instance when scenes load. Levels builds a
 * host whose scene 0 has no holder, while each later scene brings a holder with a ball pool of
 * four copies. Tests load scenes by index and step the host before looking, then expect the newest
 * holder to have replaced the older one.
 */
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.Pool;

public class PoolControllerTests : GameStateTest
{
    /// <summary>A build whose every scene after the first is a level with its own pool holder and ball pool.</summary>
    private static HeadlessHost Levels(int levels)
    {
        var host = GameStatics.BuildOf(levels + 1, (i, s) =>
        {
            // Scene 0 stays bare, so loading it again shows that a holder is replaced only by
            // another holder.
            if (i == 0) return;
            var holder = s.CreateObject("Pool Controller " + i);
            var controller = holder.AddComponent<PoolController>();
            var poolObject = s.CreateObject("Ball Pool", holder.Transform);
            var pool = poolObject.AddComponent<SomePool>();
            pool.PooledObject = new SceneObject("Crowd Ball");
            pool.Count = 4;
            controller.simpleBallPool = pool;
        });
        return host.Start(0);
    }

    [Fact]
    public void TheHolderBecomesTheInstanceAndSurvivesALoad()
    {
        var host = Levels(1);
        host.Engine.Scenes.LoadScene(1);
        host.Step();
        var holder = PoolController.instance;
        Assert.NotNull(holder);
        Assert.Same(host.Engine.Scenes.Persistent, holder.SceneObject.Scene);

        // A start-up scene without a holder: the level's holder stays.
        host.Engine.Scenes.LoadScene(0);
        host.Run(2);
        Assert.False(holder.IsDestroyed);
        Assert.Same(holder, PoolController.instance);
        // The four copies are still idle, so the pool's contents survived along with the holder.
        Assert.Equal(4, holder.simpleBallPool!.IdleCount);
    }

    /// <summary>
    /// The rows cover moving on, reloading the same level and going back to earlier ones.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 })]
    [InlineData(new[] { 1, 1, 1 })]
    [InlineData(new[] { 1, 2, 3, 2, 1 })]
    public void AfterEveryLevelLoadOnlyTheNewLevelsPoolsRemain(int[] order)
    {
        var host = Levels(3);
        var retired = new List<PoolController>();
        foreach (int level in order)
        {
            host.Engine.Scenes.LoadScene(level);
            host.Run(2);
            var holders = host.Engine.FindObjectsOfType<PoolController>();
            var current = Assert.Single(holders);
            Assert.Same(current, PoolController.instance);
            Assert.Equal("Pool Controller " + level, current.SceneObject.Name);
            Assert.Single(host.Engine.FindObjectsOfType<SomePool>());
            Assert.All(retired, r => Assert.True(r.IsDestroyed));
            // Added after the check above, so the list holds only holders from earlier loads; in
            // the five-level row the last pass checks four of them.
            retired.Add(current);
        }
        // The retired holders' copies went with them: only the live pool's four remain.
        Assert.Equal(4, host.Engine.Scenes.Persistent.Roots.Sum(r => r.Transform.GetChild(0).ChildCount));
    }

    [Fact]
    public void OfTwoHoldersInOneSceneTheOneCreatedLastStays()
    {
        PoolController first = null!, second = null!;
        var host = GameStatics.Host(s =>
        {
            // Both holders belong to one scene, so creation order alone decides which stays.
            first = s.CreateObject("First").AddComponent<PoolController>();
            second = s.CreateObject("Second").AddComponent<PoolController>();
        });
        host.Step();
        Assert.Same(second, PoolController.instance);
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
    }
}
