/*
 * Checks delayed calls made by method name: when they run, how they are cancelled, and what an
 * unknown method or destroyed target does. Make takes the first step itself and only then installs
 * the hook that logs "frame N", so tests begin after frame 1's updates and the marks start at
 * frame 2. The position of p.Ping among those marks tells which frame ran it.
 */
namespace CannonClash.Platform.Tests.Routines;

public class InvokeTests
{
    private static (HeadlessHost, Probe, EventLog) Make()
    {
        // Events with these endings are kept out of the log, leaving frame marks and invoked
        // calls.
        var events = new EventLog(".Update", ".LateUpdate", ".FixedUpdate", ".Start", ".Awake", ".OnEnable");
        var host = World.Empty(frame: 0.1);
        var p = host.AddProbe("p", events);
        host.Step();
        p.OnUpdating = x => x.Events.Add("frame " + x.Time.FrameCount);
        return (host, p, events);
    }

    [Theory]
    [InlineData(0f, 1f, 2)]    // asked for in frame 1 after the updates: runs in frame 2's invoke phase
    [InlineData(0.2f, 1f, 3)]
    [InlineData(0.25f, 1f, 4)]
    [InlineData(0.2f, 0.5f, 5)] // scaled time
    public void AnInvokeRunsOnceItsScaledDelayHasPassed(float delay, float scale, int frame)
    {
        var (host, p, events) = Make();
        using var _ = host;
        // A delay of 0.25 s needs three 0.1 s frames, so it ends in frame 4. At half speed a frame
        // adds 0.05 s, so 0.2 s takes four and ends in frame 5.
        host.Engine.Time.TimeScale = scale;
        p.Invoke(nameof(Probe.Ping), delay);
        Assert.True(p.IsInvoking(nameof(Probe.Ping)));
        host.Run(6);
        Assert.Equal(1, events.CountOf("p.Ping"));
        Assert.Equal($"frame {frame}", events.Lines[events.Lines.ToList().IndexOf("p.Ping") - 1]);
        Assert.False(p.IsInvoking(nameof(Probe.Ping)));
    }

    [Fact]
    public void AnInvokeDueInTheFrameItWasAskedForRunsAfterThatFramesUpdates()
    {
        var (host, p, events) = Make();
        using var _ = host;
        p.OnUpdating = x =>
        {
            x.Events.Add("frame " + x.Time.FrameCount);
            if (x.Time.FrameCount == 3) x.Invoke(nameof(Probe.Ping), 0);
        };
        host.Run(3);
        Assert.Equal(["frame 2", "frame 3", "p.Ping", "frame 4"], events.Lines);
    }

    [Fact]
    public void CancellingByNameOrAllStopsPendingInvokes()
    {
        var (host, p, events) = Make();
        using var _ = host;
        p.Invoke(nameof(Probe.Ping), 0.1f);
        p.Invoke(nameof(Probe.Ping), 0.3f);
        p.Invoke(nameof(Probe.OnDestroy), 0.1f); // any parameterless method, even a hook
        // One call removes both pending Pings, whatever their delays, and leaves the OnDestroy
        // invoke alone.
        p.CancelInvoke(nameof(Probe.Ping));
        Assert.False(p.IsInvoking(nameof(Probe.Ping)));
        host.Run(4);
        Assert.Equal(0, events.CountOf("p.Ping"));
        Assert.Equal(1, events.CountOf("p.OnDestroy"));

        p.Invoke(nameof(Probe.Ping), 0.1f);
        p.Invoke(nameof(Probe.OnDestroy), 0.1f);
        p.CancelInvoke();
        host.Run(3);
        Assert.Equal(0, events.CountOf("p.Ping"));
        // The count is still the one call from the first half; the second was cancelled.
        Assert.Equal(1, events.CountOf("p.OnDestroy"));
    }

    [Fact]
    public void AnUnknownMethodIsReportedAndADestroyedTargetIsNeverCalled()
    {
        var (host, p, events) = Make();
        using var _ = host;
        p.Invoke("NoSuchMethod", 0);
        // The error is logged during the Invoke call, before another frame runs, and nothing is
        // thrown.
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("NoSuchMethod"));
        Assert.False(p.IsInvoking("NoSuchMethod"));

        p.Invoke(nameof(Probe.Ping), 0.2f);
        // The object is gone by the end of frame 2, ahead of the call due in frame 3.
        p.SceneObject.Destroy();
        host.Run(4);
        Assert.Equal(0, events.CountOf("p.Ping"));
    }
}
