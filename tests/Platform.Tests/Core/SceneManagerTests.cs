/*
 * Runs a headless engine over scenes built in code and checks when a load takes effect, what it
 * destroys and what outlives it. LoadScene records a request that is carried out at the end of a
 * frame, while LoadNow runs the scene source during the call itself. Probes write their callbacks
 * to an EventLog shared with the test, so a typical test steps the host, clears the log, steps
 * again and compares the lines or counts. Clearing at the right moment matters, because the
 * expected lists cover one frame exactly.
 */
namespace CannonClash.Platform.Tests.Core;

public class SceneManagerTests
{
    /// <summary>
    /// Scene i holds one object "obj" + i whose probe is labelled "s" + i, so a line "s1.Awake" can
    /// come from scene 1 alone. The host comes back with scene 0 already running.
    /// </summary>
    private static HeadlessHost Build(EventLog events, int scenes = 3) =>
        World.WithBuild((s, i) => World.AddProbe(s.CreateObject("obj" + i), "s" + i, events), Enumerable.Range(0, scenes).Select(i => "scene" + i).ToArray());

    [Fact]
    public void BuildListIndexAndCount()
    {
        var events = new EventLog(".FixedUpdate");
        using var host = Build(events);
        var scenes = host.Engine.Scenes;
        Assert.Equal(3, scenes.SceneCount);
        Assert.Equal(0, scenes.ActiveSceneIndex);
        Assert.Equal("scene0", scenes.ActiveScene!.Name);
        Assert.Equal(["scene0", "scene1", "scene2"], scenes.Build.Select(b => b.Name));
        // With three scenes the valid indexes are 0 to 2. A bad index is refused by the call
        // itself, not later when the frame ends.
        Assert.Throws<ArgumentOutOfRangeException>(() => scenes.LoadScene(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => scenes.LoadScene(-1));
    }

    [Fact]
    public void LoadingReplacesTheSceneAtTheEndOfTheFrameAndTheNewOneStartsNextFrame()
    {
        var events = new EventLog(".FixedUpdate");
        using var host = Build(events);
        // Gets s0.Start out of the way, so that the frame recorded below begins with a plain
        // Update.
        host.Step();
        var old = host.Engine.Scenes.ActiveScene!;
        var probe0 = (Probe)host.Engine.Find("obj0")!.Components[1];
        probe0.OnUpdating = p =>
        {
            // The request comes from inside Update, so the rest of the frame must still run on
            // scene 0; PendingLoad alone shows it.
            p.Engine.Scenes.LoadScene(1);
            Assert.Equal(0, p.Engine.Scenes.ActiveSceneIndex);
            Assert.Equal(1, p.Engine.Scenes.PendingLoad);
        };
        events.Clear();
        host.Step();
        // The old scene finishes its LateUpdate and is fully torn down before the new one wakes.
        // s1.Start is absent because it waits for the next frame's updates.
        Assert.Equal(["s0.Update", "s0.LateUpdate", "s0.OnDisable", "s0.OnDestroy", "s1.Awake", "s1.OnEnable"], events.Lines);
        Assert.Equal(1, host.Engine.Scenes.ActiveSceneIndex);
        Assert.True(old.IsUnloaded);
        Assert.False(old.IsLive);
        Assert.True(probe0.IsDestroyed);
        Assert.Null(host.Engine.Find("obj0"));
        events.Clear();
        host.Step();
        Assert.Equal(["s1.Start", "s1.Update", "s1.LateUpdate"], events.Lines);
    }

    [Fact]
    public void TheLastRequestOfAFrameWinsAndReloadingTheSameIndexGivesFreshObjects()
    {
        var events = new EventLog(".FixedUpdate");
        using var host = Build(events);
        var first = host.Engine.Find("obj0")!;
        host.Engine.Scenes.LoadScene(2);
        // Overwrites the request for scene 2 before any frame has run, so scene 2 never wakes. The
        // two s0.Awake lines counted below are the first start and the reload.
        host.Engine.Scenes.LoadScene(0);
        host.Step();
        Assert.Equal(0, host.Engine.Scenes.ActiveSceneIndex);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, host.Engine.Find("obj0"));
        Assert.Equal(0, events.CountOf("s2.Awake"));
        Assert.Equal(2, events.CountOf("s0.Awake"));
    }

    [Fact]
    public void ObjectsMarkedToSurviveKeepRunningAcrossLoads()
    {
        var events = new EventLog(".FixedUpdate");
        using var host = Build(events);
        var keeper = World.AddProbe(host.Engine.Scenes.ActiveScene!.CreateObject("keeper"), "keeper", events);
        var child = host.Engine.Scenes.ActiveScene!.CreateObject("keeperChild", keeper.Transform);
        child.DontDestroyOnLoad(); // marks the whole root
        // Sits on the child alone, so a search for this type finds nothing in the active scene and
        // has to go on to the survivors.
        var tag = child.AddComponent<KeeperTag>();
        Assert.Same(host.Engine.Scenes.Persistent, keeper.SceneObject.Scene);
        host.Step();
        host.Engine.Scenes.LoadScene(1);
        host.Step();
        host.Engine.Scenes.LoadScene(2);
        host.Step();
        Assert.False(keeper.IsDestroyed);
        Assert.Equal(1, events.CountOf("keeper.Awake"));
        Assert.Equal(1, events.CountOf("keeper.Start"));
        // Three steps, three updates: the two loads neither skip a frame for the survivor nor run
        // it twice.
        Assert.Equal(3, events.CountOf("keeper.Update"));
        Assert.Same(keeper.SceneObject, host.Engine.Find("keeper"));
        Assert.Equal("keeperChild", host.Engine.Find("keeper/keeperChild")!.Name);
        Assert.Equal(2, host.Engine.Scenes.ActiveSceneIndex);
        // Searches look in the active scene first, then among the survivors.
        Assert.NotSame(keeper, host.Engine.FindObjectOfType<Probe>());
        Assert.Same(tag, host.Engine.FindObjectOfType<KeeperTag>());
    }

    private sealed class KeeperTag : Component
    {
    }

    [Fact]
    public void AFailingSceneSourceLeavesTheRunningSceneAlone()
    {
        var events = new EventLog(".FixedUpdate");
        var build = new ISceneSource[]
        {
            new CodeScene("good", s => World.AddProbe(s.CreateObject("g"), "g", events)),
            new CodeScene("bad", _ => throw new InvalidDataException("broken level")),
        };
        using var host = new HeadlessHost(build: build);
        host.Start(0);
        // The source's exception reaches the caller. Scene 0 must still be intact afterwards,
        // which holds only if the new scene is built before the old one is torn down.
        Assert.Throws<InvalidDataException>(() => host.Engine.Scenes.LoadNow(1));
        Assert.Equal(0, host.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(0, events.CountOf("g.OnDestroy"));
        host.Step();
        Assert.Equal(1, events.CountOf("g.Update"));
    }

    [Fact]
    public void ALoadThatCollectsLeavesNothingOfTheOldSceneReachable()
    {
        var events = new EventLog(".FixedUpdate");
        using var host = Build(events);
        host.Engine.Scenes.CollectAfterLoad = true;
        host.Step();
        var old = WatchActiveScene(host);
        Assert.Equal(0, host.Engine.Scenes.Collections); // the first load replaced nothing

        host.Engine.Scenes.LoadScene(1);
        host.Step();

        Assert.Equal(1, host.Engine.Scenes.Collections);
        Assert.All(old, w => Assert.False(w.IsAlive, $"{w.Target} outlived its scene"));
        host.Step(); // the new scene runs on after the collection
        Assert.Equal(1, events.CountOf("s1.Start"));
    }

    // Weak references to the active scene, its object and its probe, which keeps a routine, a timed invoke and a
    // frame callback pending; made here so that no local of the test keeps them.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference[] WatchActiveScene(HeadlessHost host)
    {
        var scene = host.Engine.Scenes.ActiveScene!;
        var probe = (Probe)host.Engine.Find("obj0")!.Components[1];
        probe.StartRoutine(Forever());
        probe.Invoke(nameof(Probe.Ping), 100);
        // Works from its argument and captures no local, so the delegate adds no hidden reference
        // to the probe.
        probe.OnUpdating = p => p.Events.Add(p.Label);
        return [new(scene), new(probe.SceneObject), new(probe)];

        static System.Collections.IEnumerator Forever()
        {
            while (true) yield return Wait.Seconds(1000);
        }
    }
}
