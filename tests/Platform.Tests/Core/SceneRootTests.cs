namespace CannonClash.Platform.Tests.Core;

/// <summary>Roots are listed once, in order, and an unload destroys them in order while queries see only those left.</summary>
public class SceneRootTests
{
    /// <summary>On destroy, records what the scene still shows.</summary>
    private sealed class RootWatcher : Component
    {
        public static readonly List<string> Seen = new();
        public Scene? Watched;

        protected internal override void OnDestroy() =>
            Seen.Add($"{SceneObject.Name}: {string.Join(",", Watched!.Roots.Select(r => r.Name))}; finds A {Watched.Find("A") != null}");
    }

    [Fact]
    public void UnloadDestroysRootsInOrderAndQueriesSkipTheOnesGone()
    {
        RootWatcher.Seen.Clear();
        var build = new ISceneSource[]
        {
            new CodeScene("Three", s =>
            {
                foreach (var name in new[] { "A", "B", "C" }) s.CreateObject(name).AddComponent<RootWatcher>().Watched = s;
            }),
            new CodeScene("Next", s => s.CreateObject("N")),
        };
        using var host = new HeadlessHost(build: build);
        host.Start(0);
        var scene = host.Engine.Scenes.ActiveScene!;

        host.Engine.Scenes.LoadScene(1);
        host.Step();

        Assert.Equal(["A: A,B,C; finds A True", "B: B,C; finds A False", "C: C; finds A False"], RootWatcher.Seen);
        Assert.Empty(scene.Roots);
        Assert.Equal(["N"], host.Engine.Scenes.ActiveScene!.Roots.Select(r => r.Name));
    }

    [Fact]
    public void AnObjectMovedBetweenParentAndRootIsListedOnce()
    {
        using var host = new HeadlessHost();
        host.StartWith(s =>
        {
            var a = s.CreateObject("A");
            var b = s.CreateObject("B");
            b.Transform.SetParent(a.Transform);
            b.Transform.SetParent(null);
            b.Transform.SetParent(null);
            s.CreateObject("C");
        });

        Assert.Equal(["A", "B", "C"], host.Engine.Scenes.ActiveScene!.Roots.Select(r => r.Name));
    }

    /// <summary>Records its wake; the one on "A" also makes a new root and moves "C" under "B" while the load wakes the scene.</summary>
    private sealed class WakeRecorder : Component
    {
        public static readonly List<string> Woken = new();

        protected internal override void Awake()
        {
            Woken.Add(SceneObject.Name);
            if (SceneObject.Name != "A") return;
            var scene = SceneObject.Scene!;
            scene.CreateObject("Made").AddComponent<WakeRecorder>();
            scene.Find("C")!.Transform.SetParent(scene.Find("B")!.Transform);
        }
    }

    [Fact]
    public void TheLoadWakesTheRootsItListedInOrderOnceEvenWhenAwakeAddsOrMovesRoots()
    {
        WakeRecorder.Woken.Clear();
        var build = new ISceneSource[]
        {
            new CodeScene("Four", s =>
            {
                foreach (var name in new[] { "A", "B", "C", "D" }) s.CreateObject(name).AddComponent<WakeRecorder>();
            }),
            new CodeScene("One", s => s.CreateObject("N").AddComponent<WakeRecorder>()),
        };
        using var host = new HeadlessHost(build: build);
        host.Start(0);

        // "Made" wakes as it is created; "C", moved under "B", wakes with its new parent's subtree.
        Assert.Equal(["A", "Made", "B", "C", "D"], WakeRecorder.Woken);
        Assert.Equal(["A", "B", "D", "Made"], host.Engine.Scenes.ActiveScene!.Roots.Select(r => r.Name));

        WakeRecorder.Woken.Clear();
        host.Engine.Scenes.LoadScene(1);
        host.Step();
        Assert.Equal(["N"], WakeRecorder.Woken); // nothing of the bigger scene's wake is left over
    }
}
