/*
 * Pins down when component hooks run and in what order, from Awake and OnEnable through Start and
 * the updates to OnDisable and OnDestroy. Tests get a headless host from World, attach probes that
 * write "label.Hook" lines into an EventLog, then step frames and compare the lines. Several give
 * a probe a callback such as OnUpdating, which changes the scene in the middle of a frame. An
 * EventLog made with ".FixedUpdate" leaves those lines out, so exact comparisons don't depend on
 * how many fixed steps a frame takes.
 */
namespace CannonClash.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void LoadWakesEverythingFirstThenStartsRunJustBeforeTheFirstUpdate()
    {
        var events = new EventLog(".FixedUpdate");
        using var host = World.Start(s =>
        {
            var a = s.CreateObject("a");
            World.AddProbe(a, "a", events);
            var b = s.CreateObject("b", a.Transform);
            World.AddProbe(b, "b", events);
            // The object is active and only its component is disabled, so the probe gets Awake but
            // no OnEnable, Start or Update.
            var off = s.CreateObject("off");
            World.AddProbe(off, "off", events).Enabled = false;
            Assert.Empty(events.Lines); // nothing runs while the scene is being built
        }, frame: 0.01);

        // Waking goes object by object, not hook by hook: a is already enabled when b.Awake runs,
        // but b has not woken when a.OnEnable runs.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "off.Awake"], events.Lines);
        host.Step();
        // Since(5) skips the five wake lines checked above. Each phase finishes for both probes
        // before the next one begins, so b.Start comes before a.Update.
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], events.Since(5));
        host.Step();
        Assert.Equal(1, events.CountOf("a.Start"));
        Assert.Equal(2, events.CountOf("b.Update"));
        // The counts can't be negative, so a sum of zero means none of the three hooks ran.
        Assert.Equal(0, events.CountOf("off.OnEnable") + events.CountOf("off.Start") + events.CountOf("off.Update"));
    }

    [Fact]
    public void AnObjectThatStartsInactiveWakesOnItsFirstActivation()
    {
        var events = new EventLog(".FixedUpdate");
        SceneObject parent = null!;
        using var host = World.Start(s =>
        {
            parent = s.CreateObject("parent");
            // Turned off before the probes are added, so neither one wakes. The child's own flag
            // stays on; it sleeps only because its parent does.
            parent.SetActive(false);
            World.AddProbe(parent, "parent", events);
            World.AddProbe(s.CreateObject("child", parent.Transform), "child", events);
        });
        host.Run(3);
        Assert.Empty(events.Lines);

        // The wake hooks run inside SetActive itself, parent before child, without waiting for a
        // step. Start still waits for the next frame.
        parent.SetActive(true);
        Assert.Equal(["parent.Awake", "parent.OnEnable", "child.Awake", "child.OnEnable"], events.Lines);
        host.Step();
        Assert.Equal(["parent.Start", "child.Start", "parent.Update", "child.Update", "parent.LateUpdate", "child.LateUpdate"], events.Since(4));

        events.Clear();
        parent.SetActive(false);
        host.Step();
        parent.SetActive(true);
        host.Step();
        // Awake and Start are missing because they run once per component, and a second activation
        // repeats only OnEnable. The frame stepped while the parent was inactive added no lines.
        Assert.Equal(["parent.OnDisable", "child.OnDisable", "parent.OnEnable", "child.OnEnable", "parent.Update", "child.Update", "parent.LateUpdate", "child.LateUpdate"], events.Lines);
    }

    [Fact]
    public void AChildThatIsInactiveItselfStaysAsleepWhenItsParentActivates()
    {
        var events = new EventLog(".FixedUpdate");
        SceneObject parent = null!, child = null!;
        using var host = World.Start(s =>
        {
            parent = s.CreateObject("parent");
            child = s.CreateObject("child", parent.Transform);
            child.SetActive(false);
            World.AddProbe(child, "child", events);
        });
        // Switching the parent off and on must not wake the child, whose own flag is still off.
        // Being active in the hierarchy takes both the object's own flag and those of its
        // ancestors.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Empty(events.Lines);
        Assert.False(child.ActiveInHierarchy);
        child.SetActive(true);
        Assert.Equal(["child.Awake", "child.OnEnable"], events.Lines);
    }

    [Fact]
    public void TogglingComponentsWithinAFrameNeverRunsAnUpdateTwiceOrDropsOne()
    {
        var events = new EventLog(".FixedUpdate");
        using var host = World.Empty();
        // Six probes in a row give the callbacks below targets that come later in the frame, have
        // already run, or are running now.
        var probes = Enumerable.Range(0, 6).Select(i => host.AddProbe("p" + i, events)).ToArray();
        host.Step();

        // p0 turns p2 off and on again before p2's turn, p4 turns p1 (already run) off and on, p5 turns itself off and on
        probes[0].OnUpdating = _ => { probes[2].Enabled = false; probes[2].Enabled = true; };
        probes[4].OnUpdating = _ => { probes[1].Enabled = false; probes[1].Enabled = true; };
        probes[5].OnUpdating = p => { p.Enabled = false; p.Enabled = true; };
        // Several frames are stepped so that an entry lost or doubled by one frame's toggling
        // would show in the next. The log is cleared each round, which makes the expected count
        // one per frame.
        for (int frame = 0; frame < 5; frame++)
        {
            events.Clear();
            host.Step();
            foreach (var p in probes) Assert.Equal(1, events.CountOf(p.Label + ".Update"));
            foreach (var p in probes) Assert.Equal(1, events.CountOf(p.Label + ".LateUpdate"));
        }
    }

    [Fact]
    public void AComponentTurnedOffDuringTheFrameMissesItsLaterCallsThatFrame()
    {
        var events = new EventLog(".FixedUpdate");
        using var host = World.Empty();
        var a = host.AddProbe("a", events);
        var b = host.AddProbe("b", events);
        host.Step();
        // Runs before b's turn, so b loses both its Update and its LateUpdate. OnDisable runs at
        // once, which puts its line between a's two calls.
        a.OnUpdating = _ => b.Enabled = false;
        events.Clear();
        host.Step();
        Assert.Equal(["a.Update", "b.OnDisable", "a.LateUpdate"], events.Lines);
    }

    [Fact]
    public void FixedUpdatesStayOncePerStepWhenTogglingWhilePaused()
    {
        // No filter here, because this test counts the FixedUpdate lines.
        var events = new EventLog();
        using var host = World.Empty(frame: 0.02);
        var p = host.AddProbe("p", events);
        host.Step();
        // With time stopped no fixed step runs, so the 50 toggles below happen without a fixed
        // pass between them. The count of 1 checked afterwards comes from the step above.
        host.Engine.Time.TimeScale = 0;
        for (int i = 0; i < 50; i++)
        {
            p.Enabled = false;
            p.Enabled = true;
            host.Step();
        }
        Assert.Equal(1, events.CountOf("p.FixedUpdate"));
        // Bounds the list itself, not just the calls: if each re-enable left another entry behind,
        // the list would grow with the 50 toggles.
        Assert.True(host.Engine.Lifecycle.ListSizes.Fixed <= 1, $"fixed list holds {host.Engine.Lifecycle.ListSizes.Fixed} entries");
        host.Engine.Time.TimeScale = 1;
        events.Clear();
        host.Run(3);
        // One call per frame of 0.02 once time runs again: three frames give three calls, with
        // nothing made up for the pause.
        Assert.Equal(3, events.CountOf("p.FixedUpdate"));
    }

    [Fact]
    public void AComponentDisabledBeforeItsStartStartsOnceWhenEnabledAgain()
    {
        var events = new EventLog(".FixedUpdate");
        using var host = World.Empty();
        var p = host.AddProbe("p", events);
        // The probe is already awake but no frame has run yet, so its Start is still pending when
        // it is turned off.
        p.Enabled = false;
        host.Run(3);
        Assert.Equal(0, events.CountOf("p.Start"));
        // Enabling twice before a frame runs must not queue Start twice. The three updates counted
        // below all come from the frames after this point.
        p.Enabled = true;
        p.Enabled = false;
        p.Enabled = true;
        host.Run(3);
        Assert.Equal(1, events.CountOf("p.Start"));
        Assert.Equal(3, events.CountOf("p.Update"));
    }

    [Fact]
    public void AwakeThatDeactivatesItsObjectKeepsTheOtherComponentsFromEnabling()
    {
        var events = new EventLog(".FixedUpdate");
        using var host = World.Empty();
        var obj = new SceneObject("obj");
        // The callback is set on the template but receives the probe that is waking, so it
        // switches off the copy. That happens between the first probe's Awake and its OnEnable.
        World.AddProbe(obj, "first", events).OnAwaking = p => p.SceneObject.SetActive(false);
        World.AddProbe(obj, "second", events);
        var copy = host.Engine.Instantiate(obj);
        Assert.Equal(["first.Awake"], events.Lines);
        copy.SetActive(true);
        // Activation picks up where waking stopped: the first probe gets only the OnEnable it
        // missed, while the second gets both hooks.
        Assert.Equal(["first.Awake", "first.OnEnable", "second.Awake", "second.OnEnable"], events.Lines);
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheOthersGoOn()
    {
        var events = new EventLog(".FixedUpdate");
        using var host = World.Empty();
        host.AddProbe("bad", events).OnUpdating = _ => throw new InvalidOperationException("boom");
        host.AddProbe("good", events);
        host.Run(2);
        Assert.Equal(2, events.CountOf("good.Update"));
        // One error for each of the two frames shows that the failing probe is still called after
        // it throws, not dropped.
        Assert.Equal(2, host.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("boom")));
    }

    [Fact]
    public void AComponentAddedAtRunTimeWakesAtOnceAndStartsNextFrame()
    {
        var events = new EventLog(".FixedUpdate");
        using var host = World.Empty();
        var host2 = host.AddProbe("host", events);
        host.Step();
        host2.OnUpdating = p =>
        {
            // The Marker is absent on the first call, so the probe is added then; the Marker added
            // next would hold back a second one.
            if (p.GetComponent<Marker>() == null) World.AddProbe(p.SceneObject, "added", events);
            p.SceneObject.AddComponent<Marker>();
        };
        events.Clear();
        host.Step();
        // The new probe wakes inside AddProbe, in the middle of host.Update, but gets neither
        // Update nor LateUpdate in this frame.
        Assert.Equal(["host.Update", "added.Awake", "added.OnEnable", "host.LateUpdate"], events.Lines);
        events.Clear();
        host2.OnUpdating = null;
        host.Step();
        // Start for the new probe runs ahead of all updates, even that of the older host probe.
        Assert.Equal(["added.Start", "host.Update", "added.Update", "host.LateUpdate", "added.LateUpdate"], events.Lines);
    }

    [Fact]
    public void RemovingAComponentTakesEffectAtTheEndOfTheFrame()
    {
        var events = new EventLog(".FixedUpdate");
        using var host = World.Empty();
        var keep = host.AddProbe("keep", events);
        var gone = World.AddProbe(keep.SceneObject, "gone", events);
        host.Step();
        keep.OnUpdating = p =>
        {
            p.SceneObject.RemoveComponent(gone);
            // Index 2 because the Transform is at 0 and keep at 1.
            Assert.Same(gone, p.SceneObject.Components[2]); // still there during the frame
        };
        events.Clear();
        host.Step();
        Assert.Equal(["keep.Update", "gone.Update", "keep.LateUpdate", "gone.LateUpdate", "gone.OnDisable", "gone.OnDestroy"], events.Lines);
        Assert.DoesNotContain(gone, keep.SceneObject.Components);
        Assert.True(gone.IsDestroyed);
        // The Transform can't be removed from its object; the attempt throws at the call and is
        // not deferred.
        Assert.Throws<InvalidOperationException>(() => keep.SceneObject.RemoveComponent(keep.Transform));
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndTakesTheSubtree()
    {
        var events = new EventLog(".FixedUpdate");
        using var host = World.Empty();
        var parent = host.AddProbe("parent", events);
        var child = host.AddProbe("child", events, parent.Transform);
        var sleeper = host.Engine.Scenes.ActiveScene!.CreateObject("sleeper", parent.Transform);
        sleeper.SetActive(false);
        World.AddProbe(sleeper, "sleeper", events); // never woke: no destroy hook
        var killer = host.AddProbe("killer", events);
        host.Step();
        // The killer was added last, so parent and child have already had their Update when it
        // runs. The second Destroy must not add another round of hooks.
        killer.OnUpdating = k =>
        {
            parent.SceneObject.Destroy();
            parent.SceneObject.Destroy();
            Assert.False(parent.SceneObject.IsDestroyed);
            Assert.NotNull(host.Engine.Find("child"));
        };
        events.Clear();
        host.Step();
        // OnDisable runs through the whole subtree before the first OnDestroy, parent first in
        // both passes. The sleeper is destroyed too but leaves no line.
        Assert.Equal(["parent.Update", "child.Update", "killer.Update", "parent.LateUpdate", "child.LateUpdate", "killer.LateUpdate",
            "parent.OnDisable", "child.OnDisable", "parent.OnDestroy", "child.OnDestroy"], events.Lines);
        Assert.True(parent.SceneObject.IsDestroyed && child.SceneObject.IsDestroyed && sleeper.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(host.Engine.Find("child"));
        Assert.DoesNotContain(parent.SceneObject, host.Engine.Scenes.ActiveScene!.Roots);
        killer.OnUpdating = null;
        events.Clear();
        host.Step();
        Assert.Equal(["killer.Update", "killer.LateUpdate"], events.Lines);
    }

    [Fact]
    public void DestroyingATemplateIsImmediateAndRunsNoHooks()
    {
        var events = new EventLog(".FixedUpdate");
        // Made with new and never put in a scene, so it has not woken and there is no frame end to
        // wait for.
        var template = new SceneObject("template");
        World.AddProbe(template, "t", events);
        template.Destroy();
        Assert.True(template.IsDestroyed);
        Assert.Empty(events.Lines);
    }

    [Fact]
    public void ADestroyRequestedWhileDestroyingRunsInTheSameFlush()
    {
        var events = new EventLog(".FixedUpdate");
        using var host = World.Empty();
        var a = host.AddProbe("a", events);
        var b = host.AddProbe("b", events);
        // Asks for b's destruction while a's is being carried out. The single step after a.Destroy
        // must handle both, or b would outlive the frame.
        a.OnDestroying = _ => b.SceneObject.Destroy();
        host.Step();
        a.SceneObject.Destroy();
        host.Step();
        Assert.True(b.SceneObject.IsDestroyed);
    }
}
