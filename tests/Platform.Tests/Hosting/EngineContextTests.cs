/*
 * Steps several engines on one thread and checks that each frame sees its own engine through
 * Engine.Current, and that the previous value comes back afterwards. A component records in each
 * update what the current engine gives it: a stored counter, a random draw and the scene name. The
 * tests compare those records with engines run alone, and check nested Enter scopes directly.
 */
namespace CannonClash.Platform.Tests.Hosting;

/// <summary>Reaches its engine only the way static services do: through <see cref="Engine.Current"/>.</summary>
public sealed class CurrentEngineUser : Component
{
    public SceneObject? template;
    public readonly List<(Engine? Current, int Counter, int Draw, string? Scene)> Seen = new();

    protected internal override void Update()
    {
        var engine = Engine.Current;
        if (engine == null)
        {
            // Records the missing engine instead of throwing, so the later Assert.Same on each
            // entry reports it.
            Seen.Add((null, -1, -1, null));
            return;
        }
        int counter = engine.Store.GetInt("counter") + 1;
        engine.Store.SetInt("counter", counter);
        // The static call takes no engine or scene, so the scene the clone lands in shows which
        // engine it resolved.
        if (template != null) SceneObject.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        Seen.Add((engine, counter, engine.Random.Range(0, 1_000_000), engine.Scenes.ActiveScene?.Name));
    }
}

/// <summary>An engine is current only inside its own frames, loads and host calls, so engines on one thread stay apart.</summary>
public class EngineContextTests
{
    private static (HeadlessHost Host, CurrentEngineUser User) Started(int seed, string scene)
    {
        var host = new HeadlessHost(seed);
        CurrentEngineUser user = null!;
        host.StartWith(s =>
        {
            var obj = new SceneObject("User");
            user = obj.AddComponent<CurrentEngineUser>();
            // The template is never added as a root, so the roots named "Spawned" counted later
            // are the clones, one per update.
            user.template = new SceneObject("Spawned");
            s.AddRoot(obj);
        }, scene);
        return (host, user);
    }

    [Fact]
    public void TwoEnginesSteppedAlternatelyKeepTheirOwnStoresScenesAndRandomSources()
    {
        // Reference: each engine run on its own.
        var (aloneA, userAloneA) = Started(1, "A");
        aloneA.Run(5);
        var (aloneB, userAloneB) = Started(2, "B");
        aloneB.Run(5);

        var (a, userA) = Started(1, "A");
        var (b, userB) = Started(2, "B");
        // Alternating the steps exposes shared state: with one common store, A would count 1, 3,
        // 5, 7, 9 instead of 1 to 5, and a common random source would break the match with the
        // solo runs.
        for (int i = 0; i < 5; i++)
        {
            a.Step();
            b.Step();
        }

        Assert.All(userA.Seen, s => Assert.Same(a.Engine, s.Current));
        Assert.All(userB.Seen, s => Assert.Same(b.Engine, s.Current));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, userA.Seen.Select(s => s.Counter));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, userB.Seen.Select(s => s.Counter));
        Assert.All(userA.Seen, s => Assert.Equal("A", s.Scene));
        Assert.All(userB.Seen, s => Assert.Equal("B", s.Scene));
        Assert.Equal(userAloneA.Seen.Select(s => s.Draw), userA.Seen.Select(s => s.Draw));
        Assert.Equal(userAloneB.Seen.Select(s => s.Draw), userB.Seen.Select(s => s.Draw));
        Assert.NotEqual(userA.Seen.Select(s => s.Draw), userB.Seen.Select(s => s.Draw));
        // The static instantiation of each frame landed in the scene of the engine running that frame.
        Assert.Equal(5, a.Engine.Scenes.ActiveScene!.Roots.Count(r => r.Name == "Spawned"));
        Assert.Equal(5, b.Engine.Scenes.ActiveScene!.Roots.Count(r => r.Name == "Spawned"));
        // Between frames neither engine is current: a static call cannot reach the one stepped or created last.
        Assert.Null(Engine.Current);
        // The template exists, so the exception comes from there being no current engine.
        Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(userA.template!, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity));
    }

    [Fact]
    public void CreatingAnEngineDoesNotMakeItCurrentAndScopesNest()
    {
        var first = new Engine();
        Assert.Null(Engine.Current);
        using (first.Enter())
        {
            Assert.Same(first, Engine.Current);
            // Built inside the first engine's scope to show that construction leaves the current
            // engine alone.
            var second = new Engine();
            Assert.Same(first, Engine.Current);
            using (second.Enter()) Assert.Same(second, Engine.Current);
            Assert.Same(first, Engine.Current);
        }
        Assert.Null(Engine.Current);
    }

    [Fact]
    public void AFrameLeavesTheEngineThatWasCurrentBeforeIt()
    {
        var (outer, _) = Started(1, "Outer");
        var (inner, userInner) = Started(2, "Inner");
        using (outer.Engine.Enter())
        {
            // The inner frame must put back the outer engine, not null, when it ends.
            inner.Step();
            Assert.Same(outer.Engine, Engine.Current);
        }
        Assert.Null(Engine.Current);
        // Single also proves that starting the host ran no update: the one step made the one
        // record.
        Assert.Same(inner.Engine, userInner.Seen.Single().Current);
    }
}
