/*
 * Tween objects are pooled, so an old handle may point at an object that now runs another tween.
 * The main test runs the same scenario twice, once untouched and once with an operation applied
 * through the stale handle, and expects identical logs. The remaining tests cover the other side:
 * a live handle still controls its own tween, and a routine that waits on a handle resumes once
 * the tween is over, however it ended.
 */
using System.Collections;
using System.Numerics;

namespace CannonClash.Platform.Tests.Tweening;

/// <summary>Handles to ended tweens reach nothing, even when the pooled tween object runs a later tween.</summary>
public class TweenHandleTests
{
    private sealed class Waiter : Component
    {
        public readonly List<int> ResumedAt = new();

        public IEnumerator WaitFor(TweenHandle tween)
        {
            yield return tween.WaitForCompletion();
            // Runs after the wait, so the list holds the frame number of each resumption.
            ResumedAt.Add(Time.FrameCount);
        }
    }

    /// <summary>
    /// The caller owns the host and must dispose it. The frame limit is raised to 1 s so that the
    /// long frames used here are not cut.
    /// </summary>
    private static (HeadlessHost Host, SceneObject First, SceneObject Second) Make()
    {
        var host = World.Empty(0.25);
        host.Engine.Time.MaximumDeltaTime = 1f;
        var scene = host.Engine.Scenes.ActiveScene!;
        return (host, scene.CreateObject("first"), scene.CreateObject("second"));
    }

    public static TheoryData<string> Operations => new()
    {
        "Kill", "KillComplete", "SetDelay", "SetEase", "SetPhysicsStep", "OnUpdate", "OnComplete",
    };

    private static void Apply(string operation, TweenHandle stale, List<string> log)
    {
        // Each name in Operations needs its case here, because an unmatched name does nothing. The
        // two callbacks add lines of their own, so one that reached the later tween would show up
        // in the log.
        switch (operation)
        {
            case "Kill": stale.Kill(); break;
            case "KillComplete": stale.Kill(complete: true); break;
            case "SetDelay": stale.SetDelay(5); break;
            case "SetEase": stale.SetEase(Ease.Linear); break;
            case "SetPhysicsStep": stale.SetPhysicsStep(); break;
            case "OnUpdate": stale.OnUpdate(() => log.Add("stale update")); break;
            case "OnComplete": stale.OnComplete(() => log.Add("stale complete")); break;
        }
    }

    /// <summary>Runs a short tween to its end, then a later one on the reused tween object; returns the later one's path.</summary>
    private static (List<string> Log, bool Reused) RunLaterTween(string? staleOperation)
    {
        var (host, first, second) = Make();
        using var _ = host;
        var tweens = host.Engine.Tweens;
        var stale = tweens.MoveLocal(first.Transform, Vector3.One, 0.25f);
        host.Run(2); // ends, then goes back to the pool

        var log = new List<string>();
        var later = tweens.MoveLocal(second.Transform, new Vector3(8, 0, 0), 1f)
            .OnUpdate(() => log.Add($"x {second.Transform.LocalPosition.X:0.###}"))
            .OnComplete(() => log.Add("complete"));
        // The stale handle still refers to the tween object after its tween has ended. The caller
        // needs this result to know that the object was really reused.
        bool reused = ReferenceEquals(stale.Tween, later.Tween);
        Assert.False(stale.IsActive);
        Assert.Null(stale.Target);
        Assert.True(later.IsActive);
        // Applied after the later tween is fully set up, so any effect would change its settings
        // or replace its callbacks.
        if (staleOperation != null) Apply(staleOperation, stale, log);
        // The later tween needs four frames of 0.25 s; two more show that nothing is logged after
        // completion.
        host.Run(6);
        Assert.False(later.IsActive);
        return (log, reused);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void AStaleHandleCannotTouchALaterTween(string operation)
    {
        var (expected, _) = RunLaterTween(null);
        var (log, reused) = RunLaterTween(operation);
        Assert.True(reused); // the later tween really runs on the object the stale handle names
        // Ease-out quadratic is 1 - (1 - t)², here times 8: t = 0.25 gives 3.5, 0.5 gives 6, 0.75
        // gives 7.5 and 1 gives 8.
        Assert.Equal(["x 3.5", "x 6", "x 7.5", "x 8", "complete"], expected);
        Assert.Equal(expected, log);
    }

    [Fact]
    public void ALiveHandleStillConfiguresAndKillsItsOwnTween()
    {
        var (host, first, _) = Make();
        using var _ = host;
        var tween = host.Engine.Tweens.MoveLocal(first.Transform, new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
        host.Step();
        Assert.Equal(1f, first.Transform.LocalPosition.X, 1e-5f);
        tween.Kill(complete: true);
        // One linear frame had reached 1; killing with completion jumps to the end value at once,
        // without waiting for a frame.
        Assert.Equal(4f, first.Transform.LocalPosition.X);
        Assert.False(tween.IsActive);
        Assert.False(host.Engine.Tweens.IsTweening(first.Transform));
    }

    /// <summary>
    /// Left alone, the tween ends in frame 2 and the routine goes on in frame 3. Killed between
    /// frames 1 and 2, it is already over when frame 2 begins, so the routine goes on there.
    /// </summary>
    [Theory]
    // how the tween ends; the frame the routine resumes in (frames of 0.25 s; the tween takes 0.5 s)
    [InlineData("complete", 3)]
    [InlineData("kill", 2)]
    [InlineData("ended before the wait", 1)]
    public void ARoutineWaitingForATweenResumesInTheFrameAfterItEnds(string ending, int resumedAt)
    {
        var (host, first, _) = Make();
        using var _ = host;
        var waiter = first.AddComponent<Waiter>();
        var tween = host.Engine.Tweens.MoveLocal(first.Transform, Vector3.One, 0.5f);
        if (ending == "ended before the wait")
        {
            tween.Kill();
            host.Step();
            waiter.StartRoutine(waiter.WaitFor(tween));
            // No step is run after StartRoutine: the routine passes the wait inside that call,
            // while the frame count is still 1.
            Assert.Equal([1], waiter.ResumedAt); // nothing to wait for: goes on at once
            return;
        }
        waiter.StartRoutine(waiter.WaitFor(tween));
        host.Step(); // frame 1
        if (ending == "kill") tween.Kill();
        host.Run(3);
        // A single entry also shows that the routine was not resumed twice in the extra frames.
        Assert.Equal([resumedAt], waiter.ResumedAt);
    }
}
