/*
 * Exercises SomePool: filling, handing out, taking back, growing and the case without a template.
 * Pool builds a host with one pool and sets the fields the tests use; the pool has already filled
 * itself when it returns. Copies leave through GetPoolObject and come back through AddPoolObject
 * in first-in, first-out order. PoolChildren shows what hangs under the pool, which differs from
 * the idle count because handed-out copies stay there.
 */
using System.Numerics;
using System.Reflection;
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.Pool;

public class SomePoolTests : GameStateTest
{
    private SomePool _pool = null!;
    private SceneObject _template = null!;

    private HeadlessHost Pool(int count, bool createNew = true, bool withTemplate = true)
    {
        return GameStatics.Host(s =>
        {
            _template = new SceneObject("Crowd Ball");
            _template.Transform.Position = new Vector3(1, 2, 3);
            _template.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
            new SceneObject("Child").Transform.SetParent(_template.Transform, false); // templates are detached objects
            var o = s.CreateObject("Ball Pool");
            // Off the origin, so that a copy which kept the template's pose as a local one would
            // land at (11, 2, 3) and not at the expected (1, 2, 3).
            o.Transform.Position = new Vector3(10, 0, 0);
            _pool = o.AddComponent<SomePool>();
            _pool.PooledObject = withTemplate ? _template : null;
            _pool.Count = count;
            _pool.CreateNewIfNull = createNew;
        });
    }

    /// <summary>
    /// Returns a snapshot in child order, so a list taken earlier can be compared after the pool
    /// has changed.
    /// </summary>
    private List<SceneObject> PoolChildren()
    {
        var t = _pool.Transform;
        return Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).SceneObject).ToList();
    }

    [Fact]
    public void CreationFillsThePoolWithInactiveCopiesUnderItKeepingTheTemplatePose()
    {
        Pool(3);
        var copies = PoolChildren();
        Assert.Equal(3, copies.Count);
        Assert.Equal(3, _pool.IdleCount);
        foreach (var c in copies)
        {
            Assert.NotSame(_template, c);
            Assert.Equal("Crowd Ball", c.Name);
            Assert.False(c.ActiveSelf);
            Assert.True(Vector3.Distance(new Vector3(1, 2, 3), c.Transform.Position) < 1e-5f);
            Assert.True(Quaternion.Dot(_template.Transform.Rotation, c.Transform.Rotation) > 0.99999f);
            // The template's child must be copied along with it.
            Assert.Equal(1, c.Transform.ChildCount);
        }
    }

    [Fact]
    public void CopiesAreHandedOutOldestFirstAndStayUnderThePool()
    {
        Pool(3);
        var made = PoolChildren();
        // The argument sets the active state of the copy handed out, so the third one comes out
        // still inactive.
        var handed = new[] { _pool.GetPoolObject(true)!, _pool.GetPoolObject(true)!, _pool.GetPoolObject(false)! };
        Assert.Equal(made, handed);
        Assert.True(handed[0].ActiveSelf);
        Assert.False(handed[2].ActiveSelf);
        Assert.All(handed, h => Assert.Same(_pool.Transform, h.Transform.Parent));
    }

    [Fact]
    public void GivenBackCopiesComeOutInTheOrderTheyWentIn()
    {
        Pool(2);
        var a = _pool.GetPoolObject(true)!;
        var b = _pool.GetPoolObject(true)!;
        // Both are detached first, so finding them under the pool later proves that AddPoolObject
        // put them back.
        a.Transform.SetParent(null, true);
        b.Transform.SetParent(null, true);
        // Returned in the reverse of the order they were handed out: b goes in first and must come
        // out first, which rules out a stack.
        _pool.AddPoolObject(b, true);
        _pool.AddPoolObject(a, true);
        Assert.False(a.ActiveSelf);
        Assert.Same(_pool.Transform, a.Transform.Parent);
        Assert.Same(b, _pool.GetPoolObject(true));
        Assert.Same(a, _pool.GetPoolObject(true));
    }

    /// <summary>
    /// A negative count acts like zero: nothing is made in advance and no error stops the setup.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void AnEmptyPoolGrowsByOneFreshCopyWithoutAParent(int count)
    {
        var host = Pool(count);
        Assert.Empty(PoolChildren());
        // Counted before the first request because a fresh copy becomes a root of the active
        // scene; each request must add exactly one.
        int roots = host.Engine.Scenes.ActiveScene!.Roots.Count;

        var fresh = _pool.GetPoolObject(true)!;
        Assert.NotNull(fresh);
        Assert.True(fresh.ActiveSelf);
        Assert.Null(fresh.Transform.Parent);
        Assert.Equal(roots + 1, host.Engine.Scenes.ActiveScene!.Roots.Count);
        // The fresh copy went straight to the caller and was never queued.
        Assert.Equal(0, _pool.IdleCount);

        var second = _pool.GetPoolObject(true)!;
        Assert.NotSame(fresh, second);
        Assert.Equal(roots + 2, host.Engine.Scenes.ActiveScene!.Roots.Count);

        // Only giving it back puts a fresh copy under the pool.
        _pool.AddPoolObject(fresh, true);
        Assert.Same(_pool.Transform, fresh.Transform.Parent);
        Assert.Same(fresh, _pool.GetPoolObject(true));
    }

    [Fact]
    public void GivingBackWithoutDeactivatingLeavesTheObjectActiveButQueued()
    {
        var host = Pool(0);
        // This object was not made by the pool, which accepts it all the same.
        var stray = host.Engine.Scenes.ActiveScene!.CreateObject("Stray");
        stray.Transform.Position = new Vector3(-3, 4, 5);
        _pool.AddPoolObject(stray, false);
        Assert.True(stray.ActiveSelf);
        Assert.Same(_pool.Transform, stray.Transform.Parent);
        // The world position is kept under the new parent: with the pool at (10, 0, 0) the local
        // position becomes (-13, 4, 5).
        Assert.True(Vector3.Distance(new Vector3(-3, 4, 5), stray.Transform.Position) < 1e-5f);
        Assert.Equal(1, _pool.IdleCount);
        Assert.Same(stray, _pool.GetPoolObject(true));
    }

    [Fact]
    public void WithoutCreateNewIfNullRequestsBeyondTheIdleCopiesReturnNone()
    {
        var host = Pool(2, createNew: false);
        Assert.NotNull(_pool.GetPoolObject(true));
        Assert.NotNull(_pool.GetPoolObject(true));
        Assert.Null(_pool.GetPoolObject(true));
        Assert.Null(_pool.GetPoolObject(false));
        Assert.Equal(2, PoolChildren().Count);
        // Running out is a normal result here, signalled only by null and not logged.
        Assert.Empty(host.Log.Messages);
    }

    [Fact]
    public void WithoutATemplateThePoolLogsTheErrorAndStaysUnfilled()
    {
        var host = Pool(5, withTemplate: false);
        // One entry in all, although five copies were asked for: the error is logged once and not
        // per copy.
        var line = Assert.Single(host.Log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal("Zuno Error : Pooled Object is Null", line.Message);
        Assert.Empty(PoolChildren());
        Assert.False(PoolIsCreated());
        // Creating on demand is switched on here, yet the result is null because a missing
        // template stops that as well.
        Assert.Null(_pool.GetPoolObject(true)); // nothing to copy
    }

    [Fact]
    public void ASecondFillingChangesNothing()
    {
        Pool(2);
        var before = PoolChildren();
        Assert.True(PoolIsCreated());
        // CreatePool is not public, so it is called by name. Renaming it still compiles but fails
        // here at run time.
        typeof(SomePool).GetMethod("CreatePool", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(_pool, null);
        Assert.Equal(before, PoolChildren());
        // Another round of filling would give 4.
        Assert.Equal(2, _pool.IdleCount);
    }

    /// <summary>
    /// Reads the private flag by name, so the field's name and bool type must stay in step with
    /// this helper.
    /// </summary>
    private bool PoolIsCreated() =>
        (bool)typeof(SomePool).GetField("PoolIsCreated", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(_pool)!;
}
