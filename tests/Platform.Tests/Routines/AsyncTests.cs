/*
 * Exercises awaiting inside components: delays and yields started on the host's main thread have
 * to resume there, in the frame pump that finds them due. Waiter notes its resumptions as
 * name@frame, so the expected strings pin down order and timing together. Make gives a host with
 * 50 ms frames that has not stepped yet; tests start async methods through OnMainThread and then
 * move time with Step or Run. LateYielder covers continuations queued late in a frame.
 */
namespace CannonClash.Platform.Tests.Routines;

public class AsyncTests
{
    private sealed class Waiter : Component
    {
        public readonly List<string> Seen = new();
        public int MainThread;

        /// <summary>
        /// An async void method hands its caller no task, so a test learns of the resumption
        /// through Seen.
        /// </summary>
        public async void WaitThenNote(int ms, string name)
        {
            await Delay(ms);
            Seen.Add($"{name}@{Time.FrameCount}");
            Assert.Equal(MainThread, Environment.CurrentManagedThreadId);
            // An await captures the current context, so a resumption without it would let the next
            // await continue on another thread.
            Assert.IsType<MainThreadContext>(SynchronizationContext.Current);
        }

        public async void Chain()
        {
            Seen.Add($"a@{Time.FrameCount}");
            await Delay(100);
            Seen.Add($"b@{Time.FrameCount}");
            await Task.Yield(); // back on the main thread, next pump
            Seen.Add($"c@{Time.FrameCount}");
            await Delay(0);
            Seen.Add($"d@{Time.FrameCount}");
        }
    }

    private static (HeadlessHost, Waiter) Make(string name = "waiter")
    {
        // No step is taken here, so work started next sees FrameCount 0, and frame n ends at n *
        // 50 ms.
        var host = World.Empty(frame: 0.05);
        var w = host.Engine.Scenes.ActiveScene!.CreateObject(name).AddComponent<Waiter>();
        // The test's own thread steps the host, which makes it the main thread.
        w.MainThread = Environment.CurrentManagedThreadId;
        return (host, w);
    }

    [Theory]
    [InlineData(0, 1)]     // due at once: resumes at the next pump
    [InlineData(50, 1)]    // started before frame 1, which ends at 50 ms
    [InlineData(51, 2)]
    [InlineData(149, 3)]
    [InlineData(150, 3)]
    [InlineData(1000, 20)]
    public void ADelayResumesOnTheMainThreadInTheFirstFrameItIsDue(int ms, int frame)
    {
        var (host, w) = Make();
        using var _ = host;
        host.OnMainThread(() => w.WaitThenNote(ms, "x"));
        // 51 ms just misses the end of frame 1 and waits for frame 2 at 100 ms; 1000 ms is reached
        // in frame 20, so 25 frames cover the longest case.
        host.Run(25);
        Assert.Equal([$"x@{frame}"], w.Seen);
    }

    [Fact]
    public void DelaysRunOnRealTimeSoTimeScaleDoesNotMatterButTheManualClockDoes()
    {
        var (host, w) = Make();
        using var _ = host;
        host.Engine.Time.TimeScale = 0;
        host.OnMainThread(() => w.WaitThenNote(100, "x"));
        host.FrameDuration = 0; // frames without time passing
        host.Run(10);
        Assert.Empty(w.Seen);
        host.FrameDuration = 0.1;
        // Frame 11 alone adds 100 ms, the whole delay. With the time scale still 0, a delay on
        // scaled time would stay pending here.
        host.Step();
        Assert.Equal(["x@11"], w.Seen);
    }

    [Fact]
    public void ContinuationsResumeOncePerFramePump()
    {
        var (host, w) = Make();
        using var _ = host;
        host.OnMainThread(w.Chain);
        // The 100 ms are up in frame 2. The yield and the zero delay are each queued for the next
        // pump instead of the running one, hence c@3 and d@4.
        host.Run(5);
        Assert.Equal(["a@0", "b@2", "c@3", "d@4"], w.Seen);
    }

    [Fact]
    public void SimultaneousDelaysCompleteInTheOrderOfTheirDueTimesThenCreation()
    {
        var (host, w) = Make();
        using var _ = host;
        host.OnMainThread(() =>
        {
            w.WaitThenNote(80, "late");
            w.WaitThenNote(60, "early");
            w.WaitThenNote(60, "early2");
        });
        // Nothing is due when frame 1 ends at 50 ms, and all three are due at 100 ms. They share a
        // pump, so the 80 ms delay has to be sorted behind the later requests for 60 ms.
        host.Run(2);
        Assert.Equal(["early@2", "early2@2", "late@2"], w.Seen);
    }

    [Fact]
    public void ContinuationsOfAnUnloadedSceneNeverRunButThoseOfSurvivorsDo()
    {
        var build = new ISceneSource[] { new CodeScene("a", _ => { }), new CodeScene("b", _ => { }) };
        using var host = new HeadlessHost(build: build) { FrameDuration = 0.05 };
        host.Start(0);
        var doomed = host.Engine.Scenes.ActiveScene!.CreateObject("doomed").AddComponent<Waiter>();
        var keeper = host.Engine.Scenes.ActiveScene!.CreateObject("keeper").AddComponent<Waiter>();
        doomed.MainThread = keeper.MainThread = Environment.CurrentManagedThreadId;
        keeper.SceneObject.DontDestroyOnLoad();
        host.OnMainThread(() =>
        {
            // 200 ms fall due in frame 4, two frames after the scene load that ends frame 2.
            doomed.WaitThenNote(200, "delay");
            keeper.WaitThenNote(200, "delay");
        });

        // continuations queued after this frame's pump, just before the load at the end of the frame
        var late = host.Engine.Scenes.ActiveScene!.CreateObject("late").AddComponent<LateYielder>();
        var lateKeeper = host.Engine.Scenes.ActiveScene!.CreateObject("lateKeeper").AddComponent<LateYielder>();
        lateKeeper.SceneObject.DontDestroyOnLoad();
        host.Step();
        host.Engine.Scenes.LoadScene(1);
        // Arming waits until the load is requested, so LateUpdate in frame 2 queues a yield that
        // could only be pumped in frame 3, when the old scene is gone.
        late.Armed = lateKeeper.Armed = true;
        host.Step();
        Assert.Equal(1, host.Engine.Scenes.ActiveSceneIndex);
        host.Run(10);
        Assert.Empty(doomed.Seen);
        Assert.Equal(["delay@4"], keeper.Seen);
        Assert.Equal(0, late.Resumed);
        Assert.Equal(1, lateKeeper.Resumed);
        // The destroyed component's delay must leave the pending list, not just be skipped when
        // due.
        Assert.Equal(0, host.Engine.Async.PendingDelays);
    }

    private sealed class LateYielder : Component
    {
        public bool Armed;
        public int Resumed;

        protected internal override void LateUpdate()
        {
            if (!Armed) return;
            // Cleared before the call so that one arming makes one yield, and Resumed can be
            // compared with 0 or 1.
            Armed = false;
            Resume();
        }

        private async void Resume()
        {
            await Task.Yield();
            Resumed++;
        }
    }

    [Fact]
    public void ADelayOfAComponentOutsideAnySceneNeverCompletes()
    {
        using var host = World.Empty();
        var template = new SceneObject("template").AddComponent<Waiter>();
        // The lambda awaits nothing, so the exception has to come from the call itself and not
        // from a faulted task.
        Assert.Throws<InvalidOperationException>(() => { _ = template.Delay(10); });
        var detachedTask = host.Engine.Async.Delay(template, 10);
        host.Run(5);
        Assert.False(detachedTask.IsCompleted);
    }

    [Fact]
    public void FailuresInsideAsyncVoidAreLoggedAndWorkPostedFromOtherThreadsRunsOnTheMainThread()
    {
        var (host, w) = Make();
        using var _ = host;
        host.OnMainThread(async () =>
        {
            await w.Delay(10);
            throw new InvalidOperationException("async boom");
        });
        int ranOn = -1;
        var thread = new Thread(() => host.Engine.Async.Context.Post(_ => ranOn = Environment.CurrentManagedThreadId, null));
        thread.Start();
        // After Join the post has certainly been made, so a value still at -1 shows that Post
        // queues the work.
        thread.Join();
        Assert.Equal(-1, ranOn);
        // This step runs the posted work and also completes the 10 ms delay, after which the
        // lambda throws.
        host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        host.Step(); // an async void failure is posted back to the context, so it surfaces at the next pump
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("async boom"));
    }
}
