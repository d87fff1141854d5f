/*
 * Drives routines, iterators owned by a component, and checks the frame in which each wait
 * resumes, as well as nesting, stopping and failure. Make returns a host already in frame 1 with
 * an empty log, so a wait lasting k frames resumes in frame 1 + k. Stepper's iterators and the
 * local ones inside the tests write to one EventLog, whose order shows how routines interleave
 * with each other and with the calling code.
 */
using System.Collections;

namespace CannonClash.Platform.Tests.Routines;

public class RoutineTests
{
    /// <summary>Writes "step N@frame" at each resumption of the routine it runs.</summary>
    private sealed class Stepper : Probe
    {
        /// <summary>
        /// Calling this runs none of the body; the first advance does. A lone null wait must be
        /// typed as object, because a bare null would become the params array itself and break the
        /// foreach.
        /// </summary>
        public IEnumerator Waits(params object?[] waits)
        {
            Events.Add($"begin@{Time.FrameCount}");
            foreach (var w in waits)
            {
                yield return w;
                Events.Add($"after@{Time.FrameCount}");
            }
            Events.Add($"end@{Time.FrameCount}");
        }

        public IEnumerator Forever(string name)
        {
            // The loop has no exit, so such a routine ends only by being stopped; the yield hands
            // control back each time round.
            while (true)
            {
                Events.Add(name);
                yield return null;
            }
        }
    }

    private static (HeadlessHost Host, Stepper Owner, EventLog Events) Make(double frame = 0.1)
    {
        var events = new EventLog(".Update", ".LateUpdate", ".FixedUpdate");
        var host = World.Empty(frame);
        var owner = new Stepper { Label = "owner", Events = events };
        host.Engine.Scenes.ActiveScene!.CreateObject("owner").AddComponent(owner);
        host.Step();
        // Drops whatever the owner logged while starting up in frame 1.
        events.Clear();
        return (host, owner, events);
    }

    [Fact]
    public void StartingARoutineRunsItsFirstStepBeforeStartReturns()
    {
        var (host, owner, events) = Make();
        using var _ = host;
        events.Add("before");
        var r = owner.StartRoutine(owner.Waits((object?)null));
        events.Add("returned");
        Assert.Equal(["before", "begin@1", "returned"], events.Lines);
        Assert.False(r.IsDone);

        // Without waits the iterator never yields, so its one step reaches the end inside
        // StartRoutine.
        var quick = owner.StartRoutine(owner.Waits());
        Assert.True(quick.IsDone); // ran to its end at once
        Assert.Equal("end@1", events.Lines[^1]);
    }

    /// <summary>
    /// The rows name the waits because "Until(frame&gt;=5)" needs the host that the test creates.
    /// At half speed a frame adds 0.05 s, so 0.3 s takes six frames and ends in frame 7; at scale 0
    /// it never ends, marked -1. Real seconds ignore the scale and end in frame 4 either way.
    /// </summary>
    public static TheoryData<string, float, int> FrameWaits => new()
    {
        // wait, time scale, frame of resumption (started in frame 1; frames last 0.1 s)
        { "null", 1f, 2 },
        { "NextFrame", 1f, 2 },
        { "Seconds(0)", 1f, 2 },
        { "Seconds(0.3)", 1f, 4 },
        { "Seconds(0.25)", 1f, 4 },
        { "Seconds(0.3)", 0.5f, 7 },
        { "Seconds(0.3)", 0f, -1 },
        { "RealSeconds(0.3)", 0f, 4 },
        { "RealSeconds(0.3)", 2f, 4 },
        { "Until(true)", 1f, 2 },
        { "Until(frame>=5)", 1f, 5 },
    };

    [Theory]
    [MemberData(nameof(FrameWaits))]
    public void EachWaitResumesInTheFrameItIsDueAndNeverInTheFrameItBegan(string wait, float scale, int expectedFrame)
    {
        var (host, owner, events) = Make();
        using var _ = host;
        host.Engine.Time.TimeScale = scale;
        object? w = wait switch
        {
            "null" => null,
            "NextFrame" => Wait.NextFrame,
            "Seconds(0)" => Wait.Seconds(0),
            "Seconds(0.3)" => Wait.Seconds(0.3f),
            "Seconds(0.25)" => Wait.Seconds(0.25f),
            "RealSeconds(0.3)" => Wait.RealSeconds(0.3f),
            "Until(true)" => Wait.Until(() => true),
            "Until(frame>=5)" => Wait.Until(() => host.Frames >= 5),
            _ => throw new ArgumentException(wait),
        };
        // The variable's type is object, so even a null w is wrapped as one wait and not taken for
        // the array.
        var r = owner.StartRoutine(owner.Waits(w));
        host.Run(9);
        // Nine more frames reach frame 10, past the latest expected resumption in frame 7, so a
        // routine still unfinished counts as never resuming.
        if (expectedFrame < 0) Assert.False(r.IsDone);
        else Assert.Equal(["begin@1", $"after@{expectedFrame}", $"end@{expectedFrame}"], events.Lines);
    }

    [Fact]
    public void SharedWaitInstancesCanBeReusedBackToBackByManyRoutines()
    {
        var (host, owner, events) = Make();
        using var _ = host;
        IEnumerator Twice(string name)
        {
            // Progress has to be kept per routine: when "a" asks for 0.1 s in frame 3, "b" must
            // still finish its own 0.2 s in that frame.
            yield return Wait.Seconds(0.2f);
            events.Add(name + "@" + host.Frames);
            yield return Wait.Seconds(0.1f);
            events.Add(name + "@" + host.Frames);
        }
        owner.StartRoutine(Twice("a"));
        owner.StartRoutine(Twice("b")); // takes the same shared wait with the same value
        host.Run(5);
        Assert.Equal(["a@3", "b@3", "a@4", "b@4"], events.Lines);
    }

    [Fact]
    public void PhysicsStepWaitsResumeAfterEachFixedStepNotEachFrame()
    {
        var (host, owner, events) = Make(frame: 0.05); // 2 or 3 fixed steps per frame
        using var _ = host;
        int resumes = 0;
        IEnumerator Loop()
        {
            while (true)
            {
                yield return Wait.FixedStep;
                // A failed assertion in here would be logged and end the routine, so it would show
                // up as fewer than 10 resumes.
                Assert.True(owner.Time.InFixedStep);
                resumes++;
            }
        }
        owner.StartRoutine(Loop());
        var physics = new List<int>();
        host.Engine.FrameEnded += e => physics.Add(resumes);
        // Ten steps in 0.2 s make a fixed step 0.02 s long; resuming once per frame would give
        // only 4.
        host.Run(4); // 0.2 s: 10 steps
        Assert.Equal(10, resumes);
        // The last sample was taken as the final frame ended, so equality means that nothing
        // resumed after that point.
        Assert.Equal(resumes, physics[^1]);

        // a routine that starts waiting inside a fixed step resumes after the following step
        var (host2, owner2, events2) = Make(frame: 0.02);
        using var __ = host2;
        owner2.OnFixedUpdating = p =>
        {
            // Unhooked first, otherwise the next fixed steps would start further routines.
            p.OnFixedUpdating = null;
            p.StartRoutine(((Stepper)p).Waits(Wait.FixedStep));
        };
        // A 0.02 s frame holds one fixed step: frame 2's step starts the routine and frame 3's
        // resumes it.
        host2.Run(3);
        Assert.Equal(["begin@2", "after@3", "end@3"], events2.Lines);
    }

    [Fact]
    public void WaitingForAnotherRoutineResumesWhenItEnds()
    {
        var (host, owner, events) = Make();
        using var _ = host;
        var inner = owner.StartRoutine(owner.Waits(Wait.Seconds(0.3f)));
        IEnumerator Outer()
        {
            events.Add("outer waits");
            yield return inner;
            events.Add($"outer resumes@{host.Frames}");
        }
        owner.StartRoutine(Outer());
        // The inner routine ends in frame 4, and the outer one goes on in that same frame, not one
        // later.
        host.Run(6);
        Assert.Equal(["begin@1", "outer waits", "after@4", "end@4", "outer resumes@4"], events.Lines);
    }

    [Fact]
    public void YieldingAnIteratorRunsItAsAChildStartingAtOnce()
    {
        var (host, owner, events) = Make();
        using var _ = host;
        IEnumerator Child()
        {
            events.Add($"child@{host.Frames}");
            yield return null;
            events.Add($"child again@{host.Frames}");
        }
        IEnumerator Parent()
        {
            events.Add("parent");
            // The child's first step runs within the parent's, so both lines are logged before
            // StartRoutine returns.
            yield return Child();
            events.Add($"parent again@{host.Frames}");
            yield return Empty(); // a child that ends at once does not cost a frame
            events.Add($"parent done@{host.Frames}");
        }
        static IEnumerator Empty() { yield break; }
        owner.StartRoutine(Parent());
        Assert.Equal(["parent", "child@1"], events.Lines);
        // In frame 2 the child ends and the parent continues at once, passes through Empty and
        // finishes; frames 3 and 4 add nothing.
        host.Run(3);
        Assert.Equal(["parent", "child@1", "child again@2", "parent again@2", "parent done@2"], events.Lines);
    }

    [Fact]
    public void StopOneStopAllAndStopFromInside()
    {
        var (host, owner, events) = Make();
        using var _ = host;
        var a = owner.StartRoutine(owner.Forever("a"));
        var b = owner.StartRoutine(owner.Forever("b"));
        IEnumerator SelfStopping()
        {
            events.Add("s");
            yield return null;
            // This stops the calling routine along with b, so neither is advanced again after the
            // current step.
            owner.StopAllRoutines();
            events.Add("s after stop"); // the current step still finishes
            yield return null;
            events.Add("never");
        }
        host.Step();
        owner.StopRoutine(a);
        owner.StopRoutine(a); // twice is harmless
        Assert.True(a.IsDone);
        host.Step();
        owner.StartRoutine(SelfStopping());
        host.Run(3);
        // Starting logs a and b, the next frame repeats both, and with a stopped the frame after
        // logs b alone. Then s is logged at its start, and in the following frame b, the older
        // routine, runs before s stops everything.
        Assert.Equal(["a", "b", "a", "b", "b", "s", "b", "s after stop"], events.Lines);
        Assert.True(b.IsDone);
        Assert.Equal(0, host.Engine.Routines.Count);
    }

    [Fact]
    public void DeactivatingOrDestroyingTheObjectStopsItsRoutinesDisablingTheComponentDoesNot()
    {
        var (host, owner, events) = Make();
        using var _ = host;
        var r = owner.StartRoutine(owner.Forever("tick"));
        owner.Enabled = false;
        host.Run(2);
        // One tick comes from the start and two from the frames run while disabled.
        Assert.Equal(3, events.CountOf("tick"));
        Assert.False(r.IsDone);

        owner.Enabled = true;
        owner.SceneObject.SetActive(false);
        // Deactivation stops the routine within the call, with no step needed.
        Assert.True(r.IsDone);
        owner.SceneObject.SetActive(true);
        host.Run(2);
        Assert.Equal(3, events.CountOf("tick")); // not resumed by the reactivation

        var r2 = owner.StartRoutine(owner.Forever("tock"));
        var parent = host.Engine.Scenes.ActiveScene!.CreateObject("parent");
        owner.Transform.SetParent(parent.Transform);
        parent.SetActive(false); // an ancestor going inactive counts too
        Assert.True(r2.IsDone);
        parent.SetActive(true);

        var r3 = owner.StartRoutine(owner.Forever("tack"));
        owner.SceneObject.Destroy();
        Assert.False(r3.IsDone); // until the end of the frame
        host.Step();
        Assert.True(r3.IsDone);
    }

    [Fact]
    public void ARoutineCannotStartOnAnInactiveObject()
    {
        var (host, owner, events) = Make();
        using var _ = host;
        owner.SceneObject.SetActive(false);
        // The caller still gets a routine object, one that is already done, and the iterator body
        // never runs.
        var r = owner.StartRoutine(owner.Waits((object?)null));
        Assert.True(r.IsDone);
        Assert.DoesNotContain("begin@1", events.Lines);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("owner"));
    }

    [Fact]
    public void AFailingRoutineIsLoggedEndsAndReleasesAWaitingRoutine()
    {
        var (host, owner, events) = Make();
        using var _ = host;
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }
        var failing = owner.StartRoutine(Failing());
        IEnumerator Waiter()
        {
            yield return failing;
            events.Add("released");
        }
        owner.StartRoutine(Waiter());
        // Failing throws in frame 2. The waiting routine sees that as an ordinary end: it
        // continues and is not handed the exception.
        host.Run(2);
        Assert.True(failing.IsDone);
        Assert.Contains("released", events.Lines);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken step"));
    }
}
