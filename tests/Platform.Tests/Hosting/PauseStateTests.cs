using System.Collections;
using CannonClash.Platform;

namespace CannonClash.Platform.Tests.Hosting;

/// <summary>Holding the game: what stands still, what keeps running, and when it takes hold.</summary>
public class PauseStateTests
{
    private sealed class Ticker : Component
    {
        public const int DelayMs = 100;
        public int Updates, LateUpdates, RoutineSteps, Delays;

        protected internal override void Update() => Updates++;

        protected internal override void LateUpdate() => LateUpdates++;

        public IEnumerator Every()
        {
            while (true)
            {
                RoutineSteps++;
                yield return null;
            }
        }

        public async void DelayChain()
        {
            while (!IsDestroyed)
            {
                await Delay(DelayMs);
                Delays++;
            }
        }
    }

    private static (HeadlessHost Host, Ticker Held, Ticker Free) Start()
    {
        var host = new HeadlessHost();
        Ticker held = null!, free = null!;
        host.StartWith(scene =>
        {
            held = scene.CreateObject("Match").AddComponent<Ticker>();
            var ui = scene.CreateObject("UI");
            ui.AddComponent<RunsWhilePaused>();
            free = scene.CreateObject("Button", ui.Transform).AddComponent<Ticker>();
        });
        host.Run(1);
        host.OnMainThread(() =>
        {
            foreach (var t in new[] { held, free })
            {
                t.StartRoutine(t.Every());
                t.DelayChain();
            }
        });
        host.Run(10);
        return (host, held, free);
    }

    private static int[] Counts(Ticker t) => [t.Updates, t.LateUpdates, t.RoutineSteps, t.Delays];

    [Fact]
    public void APauseHoldsEverythingButTheMarkedSubtreeFromTheNextFrameOn()
    {
        var (host, held, free) = Start();
        using var _ = host;
        var engine = host.Engine;
        var freeBefore = Counts(free);
        engine.Pause.Pause();
        Assert.Equal(0f, engine.Time.TimeScale);
        var heldAtPause = Counts(held);
        host.Run(100);
        Assert.Equal(heldAtPause, Counts(held));
        var freeAfter = Counts(free);
        for (int i = 0; i < 3; i++) Assert.Equal(freeBefore[i] + 100, freeAfter[i]);
        Assert.True(freeAfter[3] > freeBefore[3], "a delay of the marked subtree did not go on");
    }

    [Fact]
    public void ResumingRestoresTheTimeScaleAndGoesOnAsIfThePausedFramesHadNeverBeen()
    {
        var (reference, refHeld, _) = Start();
        using var _r = reference;
        reference.Engine.Time.TimeScale = 0.5f;
        reference.Run(3 + 40);

        var (host, held, _) = Start();
        using var _h = host;
        var engine = host.Engine;
        engine.Time.TimeScale = 0.5f;
        host.Run(3);
        engine.Pause.Pause();
        host.Run(299); // five seconds, fifty times the delay
        engine.Pause.Resume();
        Assert.Equal(0.5f, engine.Time.TimeScale);
        host.Run(40);
        Assert.Equal(Counts(refHeld), Counts(held));
    }

    /// <summary>Records what it is given, by the frames of play (the match's own updates) it happened in.</summary>
    private sealed class Trace
    {
        public readonly List<string> Lines = new();
        public int PlayFrame;

        public void Add(string what) => Lines.Add($"{PlayFrame} {what}");
    }

    /// <summary>The pause screen: asks for the pause in its update of the chosen frame, before the match's update.</summary>
    private sealed class Pauser : Component
    {
        public int PauseAtUpdate = -1;
        private int _updates;

        protected internal override void Update()
        {
            if (++_updates == PauseAtUpdate) Engine.Pause.Pause();
        }
    }

    /// <summary>A newcomer whose start begins a routine that steps one frame later.</summary>
    private sealed class Newcomer : Component
    {
        public Trace Trace = null!;

        protected internal override void Start()
        {
            Trace.Add("start");
            StartRoutine(Steps());
        }

        private IEnumerator Steps()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return null;
                Trace.Add("step " + i);
            }
        }
    }

    /// <summary>
    /// The match: late in its chosen frame (the frame of the pause, after that frame's starts and tweens) it enables
    /// a newcomer, starts two tweens and asks for an invoke at once, so the newcomer starts, the zero-length tween
    /// finishes and the invoke runs in the next frame.
    /// </summary>
    private sealed class Match : Component
    {
        public Trace Trace = null!;
        public SceneObject Newcomer = null!;
        public Transform Snapped = null!, Glider = null!;
        public int ActAtUpdate;

        protected internal override void Update() => Trace.PlayFrame++;

        protected internal override void LateUpdate()
        {
            Trace.Add($"pose {Snapped.LocalPosition.X} {Glider.LocalPosition.X:0.###}");
            if (Trace.PlayFrame != ActAtUpdate) return;
            Newcomer.SetActive(true);
            Tweens.MoveLocalAxis(Snapped, 0, 5f, 0).OnComplete(() => Trace.Add("snapped"));
            Tweens.MoveLocalAxis(Glider, 0, 1f, 0.5f).OnComplete(() => Trace.Add("glided"));
            Invoke(nameof(Ring), 0);
        }

        public void Ring() => Trace.Add("rang");
    }

    /// <summary>Runs the match for <paramref name="playFrames"/> frames of play, paused for <paramref name="pausedFrames"/> from its acting frame.</summary>
    private static List<string> PlayWithPause(int pausedFrames, int playFrames)
    {
        const int actAt = 5;
        var trace = new Trace();
        using var host = new HeadlessHost();
        Pauser pauser = null!;
        host.StartWith(scene =>
        {
            var ui = scene.CreateObject("UI");
            ui.AddComponent<RunsWhilePaused>();
            pauser = ui.AddComponent<Pauser>();
            var match = scene.CreateObject("Match").AddComponent<Match>();
            var newcomer = scene.CreateObject("Newcomer", match.Transform);
            newcomer.SetActive(false);
            newcomer.AddComponent<Newcomer>().Trace = trace;
            match.Trace = trace;
            match.Newcomer = newcomer;
            match.Snapped = scene.CreateObject("Snapped", match.Transform).Transform;
            match.Glider = scene.CreateObject("Glider", match.Transform).Transform;
            match.ActAtUpdate = actAt;
        });
        if (pausedFrames > 0) pauser.PauseAtUpdate = actAt;
        while (trace.PlayFrame < actAt) host.Step();
        if (pausedFrames > 0)
        {
            var atPause = trace.Lines.ToList();
            host.Run(pausedFrames);
            Assert.Equal(atPause, trace.Lines);
            host.Engine.Pause.Resume();
        }
        while (trace.PlayFrame < playFrames) host.Step();
        return trace.Lines;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(60)]
    public void WhatAPausesFrameEnablesTweensAndInvokesWaitsAndThenGoesOnAsIfUnpaused(int pausedFrames)
    {
        var reference = PlayWithPause(0, 50);
        // Unpaused, the newcomer starts before the match's next update; the invoke and the snap come in the next frame.
        Assert.Equal(["5 pose 0 0", "5 start", "6 rang", "6 snapped", "6 pose 5 0.066", "7 step 0"], reference.Skip(4).Take(6));
        Assert.Equal(reference, PlayWithPause(pausedFrames, 50));
    }
}
