/*
 * Pins the order of phases within an engine frame by letting every participant write to one shared
 * EventLog and comparing the whole log. Input, physics, engine events, component hooks, routines,
 * invokes, async delays and tweens each add a line when they run. A manual clock moves 0.02 per
 * frame, so the number of fixed steps is predictable. Further tests cover destruction and scene
 * change at the end of a frame, and objects created during a fixed step.
 */
using System.Collections;

namespace CannonClash.Platform.Tests.Hosting;

/// <summary>The order of one frame, as the class comment of <see cref="Engine"/> lists it.</summary>
public class FrameOrderTests
{
    private sealed class LoggingInput(EventLog events) : IInputSource
    {
        public void Poll(InputSnapshot snapshot) => events.Add("Input");
    }

    private sealed class LoggingPhysics(EventLog events) : IPhysicsModule
    {
        public List<float> Steps { get; } = new();
        public System.Numerics.Vector3 Gravity { get; set; }
        public void Step(float dt) { Steps.Add(dt); events.Add("Physics"); }
        public void OnSceneUnloaded(Scene scene) => events.Add("PhysicsUnload:" + scene.Name);
    }

    /// <summary>Starts one of everything that the frame drives, each writing a line when it runs.</summary>
    private sealed class Everything : Probe
    {
        protected internal override void Start()
        {
            // Logs "main.Start" before anything is launched, so lines from the work started below
            // can't come ahead of it.
            base.Start();
            StartRoutine(FrameLoop());
            StartRoutine(FixedLoop());
            AsyncLoop();
            // A length of 1000 keeps both tweens running through the few 0.02 frames of the test,
            // so each logs in every frame until its scene goes.
            Tweens.To(this, () => 0, _ => { }, 1, 1000).OnUpdate(() => Events.Add("Tween"));
            Tweens.To(this, () => 0, _ => { }, 1, 1000).SetPhysicsStep().OnUpdate(() => Events.Add("PhysicsTween"));
            Invoke(nameof(Invoked), 0);
        }

        private IEnumerator FrameLoop()
        {
            // Yields before logging: the start runs up to the yield, and the first "Routine" line
            // comes in the following frame.
            while (true) { yield return null; Events.Add("Routine"); }
        }

        private IEnumerator FixedLoop()
        {
            while (true) { yield return Wait.FixedStep; Events.Add("FixedRoutine"); }
        }

        private async void AsyncLoop()
        {
            while (true)
            {
                // The 1 ms delay begins in frame one and is over by the next, 20 ms later, so
                // "Async" first shows in frame two and then once per frame.
                await Delay(1);
                Events.Add("Async");
            }
        }

        private void Invoked()
        {
            Events.Add("Invoke");
            // Asking again with zero delay from inside the invoke runs it in the next frame, not
            // again in this one, so there is one "Invoke" line per frame.
            Invoke(nameof(Invoked), 0);
        }
    }

    [Fact]
    public void OneFrameRunsItsPhasesInTheDocumentedOrder()
    {
        var events = new EventLog();
        var clock = new ManualClock();
        var physics = new LoggingPhysics(events);
        var engine = new Engine(new EngineOptions { Clock = clock, Input = new LoggingInput(events) }) { Physics = physics };
        engine.FrameStarting += _ => events.Add("FrameStarting");
        engine.Render += _ => events.Add("Render");
        engine.FrameEnded += _ => events.Add("FrameEnded");
        engine.Scenes.SetBuild([
            new CodeScene("first", s =>
            {
                // The victim is created before main, and the expected lists rely on that: within
                // each phase its hook comes first.
                World.AddProbe(s.CreateObject("victim"), "victim", events);
                var main = new Everything { Label = "main", Events = events };
                s.CreateObject("main").AddComponent(main);
            }),
            new CodeScene("second", s => World.AddProbe(s.CreateObject("next"), "next", events)),
        ]);
        engine.Start(0);
        Assert.Equal(["victim.Awake", "victim.OnEnable", "main.Awake", "main.OnEnable"], events.Lines);

        void Frame()
        {
            // Clearing first makes each assertion below describe exactly one frame.
            events.Clear();
            clock.Advance(0.02); // exactly one fixed step per frame
            engine.Tick();
        }

        Frame();
        // In the first frame the fixed routine and both tweens already run, because starts come
        // before the fixed step; "Routine" and "Async" are still waiting.
        Assert.Equal([
            "FrameStarting", "Input",
            "victim.Start", "main.Start",
            "victim.FixedUpdate", "main.FixedUpdate", "Physics", "FixedRoutine", "PhysicsTween",
            "victim.Update", "main.Update", "Invoke", "Tween",
            "victim.LateUpdate", "main.LateUpdate", "Render", "FrameEnded"], events.Lines);

        Frame();
        Assert.Equal([
            "FrameStarting", "Input",
            "victim.FixedUpdate", "main.FixedUpdate", "Physics", "FixedRoutine", "PhysicsTween",
            "victim.Update", "main.Update", "Routine", "Invoke", "Async", "Tween",
            "victim.LateUpdate", "main.LateUpdate", "Render", "FrameEnded"], events.Lines);

        // The probe sits at index 1 because the object already holds a component when it is added.
        // Its action runs during main's update, after the victim's own update.
        var victim = engine.Find("victim")!;
        ((Probe)engine.Find("main")!.Components[1]).OnUpdating = p =>
        {
            victim.Destroy();
            p.Engine.Scenes.LoadScene(1);
        };
        Frame();
        // Both requests wait until after Render, so the victim still gets its LateUpdate. The
        // destroyed object goes first, then the rest of the old scene, then the physics notice,
        // and only then does the new scene wake. Its Start is left to the next frame.
        Assert.Equal([
            "FrameStarting", "Input",
            "victim.FixedUpdate", "main.FixedUpdate", "Physics", "FixedRoutine", "PhysicsTween",
            "victim.Update", "main.Update", "Routine", "Invoke", "Async", "Tween",
            "victim.LateUpdate", "main.LateUpdate", "Render",
            "victim.OnDisable", "victim.OnDestroy",
            "main.OnDisable", "main.OnDestroy", "PhysicsUnload:first", "next.Awake", "next.OnEnable",
            "FrameEnded"], events.Lines);

        // nothing of the old scene runs any more: no routine, invoke, async continuation or tween
        Frame();
        Assert.Equal([
            "FrameStarting", "Input", "next.Start", "next.FixedUpdate", "Physics",
            "next.Update", "next.LateUpdate", "Render", "FrameEnded"], events.Lines);
        Assert.All(physics.Steps, dt => Assert.Equal(0.02f, dt));
    }

    [Fact]
    public void ObjectsMadeDuringAFixedStepStartBeforeTheUpdatesOfTheSameFrame()
    {
        var events = new EventLog();
        using var host = World.Empty(frame: 0.02);
        var maker = host.AddProbe("maker", events);
        // Uses up the maker's Start and first frame, so neither shows in the log checked below.
        host.Step();
        maker.OnFixedUpdating = p =>
        {
            // Removes itself so that a single object is made.
            p.OnFixedUpdating = null;
            World.AddProbe(p.Engine.Scenes.ActiveScene!.CreateObject("made"), "made", events);
        };
        events.Clear();
        host.Step();
        // "made" has no FixedUpdate line, since it was born within this frame's only fixed step,
        // yet it starts before any Update.
        Assert.Equal(["maker.FixedUpdate", "made.Awake", "made.OnEnable", "made.Start", "maker.Update", "made.Update", "maker.LateUpdate", "made.LateUpdate"], events.Lines);
    }
}
