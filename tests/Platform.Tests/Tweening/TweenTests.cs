/*
 * Covers the tween manager from inside a running engine: what each kind of tween animates, when it
 * reads its start value, when it advances within a frame, and how it ends. Most tests build a host
 * with long frames through Make, start a tween and step frame by frame, so that the expected
 * values can be worked out by hand. Tweens advance after the per-frame updates and before the late
 * updates, or on fixed steps if asked to. They are found by their target, end when that target is
 * destroyed, and return to a pool for reuse.
 */
using System.Numerics;
using static CannonClash.Platform.Tests.Fixtures.Approx;

namespace CannonClash.Platform.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// A minimal fade target. Alpha begins at 1, so a fade to 0 has its full way to go.
    /// </summary>
    private sealed class Fader : Component, IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    /// <summary>
    /// The caller must dispose the host. The default frame of 0.25 s cuts a one-second tween into
    /// four samples.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Obj) Make(double frame = 0.25)
    {
        var host = World.Empty(frame);
        host.Engine.Time.MaximumDeltaTime = 1f; // frames here may be long
        var obj = host.Engine.Scenes.ActiveScene!.CreateObject("target");
        return (host, obj);
    }

    [Fact]
    public void TheDefaultCurveIsEaseOutQuadraticSampledOnScaledFrameTime()
    {
        var (host, obj) = Make();
        using var _ = host;
        var tween = host.Engine.Tweens.Move(obj.Transform, new Vector3(0, 0, 16), 1f);
        Assert.Equal(Ease.OutQuad, tween.Easing);
        var zs = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            host.Step();
            zs.Add(obj.Transform.Position.Z);
        }
        // 16 × (1 - (1 - t)²) at quarter steps: 0.4375, 0.75, 0.9375 and 1 of the way.
        Assert.Equal([7f, 12f, 15f, 16f], zs);
        Assert.False(tween.IsActive);

        host.Engine.Tweens.Move(obj.Transform, Vector3.Zero, 1f).SetEase(Ease.Linear);
        host.Engine.Time.TimeScale = 0.5f;
        host.Step();
        // A frame of 0.25 s at half speed moves the tween on by 0.125 of its second, so 16 drops
        // by 2.
        Equal(14f, obj.Transform.Position.Z);
    }

    public static TheoryData<string, float> Kinds => new()
    {
        // kind, expected measured value half way (0.75 of the way with ease-out quadratic)
        { "Move", 7.5f },
        { "MoveLocal", 7.5f },
        { "MoveLocalAxis", 7.5f },
        { "Scale", 7.5f },
        { "Fade", 0.25f },
        { "To", 7.5f },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindAnimatesItsValueFromWhereItIsWhenTheTweenStarts(string kind, float halfway)
    {
        var (host, obj) = Make(frame: 0.5);
        using var _ = host;
        var parent = host.Engine.Scenes.ActiveScene!.CreateObject("parent");
        // The offset separates world from local positions. A world move must aim at 110 and
        // subtract 100 when measured, while a local move runs from 0 to 10.
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        obj.Transform.SetParent(parent.Transform, false);
        var fader = obj.AddComponent<Fader>();
        float number = 0;
        var tweens = host.Engine.Tweens;
        Func<float> measure = kind switch
        {
            "Move" => () => obj.Transform.Position.X - 100f,
            "MoveLocal" => () => obj.Transform.LocalPosition.X,
            "MoveLocalAxis" => () => obj.Transform.LocalPosition.X,
            "Scale" => () => obj.Transform.LocalScale.X,
            "Fade" => () => fader.Alpha,
            _ => () => number,
        };
        // start values: 0 (scale 0, alpha 1)
        obj.Transform.LocalScale = Vector3.Zero;
        // Each call gives back the target under which the manager files the tween. For To, the
        // fader is just that key; the animated value is the local number, reached through the two
        // delegates.
        object? target = kind switch
        {
            "Move" => tweens.Move(obj.Transform, new Vector3(110, 0, 0), 1f).Target,
            "MoveLocal" => tweens.MoveLocal(obj.Transform, new Vector3(10, 0, 0), 1f).Target,
            "MoveLocalAxis" => tweens.MoveLocalAxis(obj.Transform, 0, 10f, 1f).Target,
            "Scale" => tweens.Scale(obj.Transform, new Vector3(10), 1f).Target,
            "Fade" => tweens.Fade(fader, 0f, 1f).Target,
            _ => tweens.To(fader, () => number, v => number = v, 10f, 1f).Target,
        };
        Assert.True(tweens.IsTweening(target!));
        host.Step();
        // One frame is half the duration, where ease-out quadratic is at 0.75: 7.5 of 10, or an
        // alpha of 1 - 0.75 = 0.25.
        Equal(halfway, measure());
        host.Step();
        Equal(kind == "Fade" ? 0f : 10f, measure());
        Assert.False(tweens.IsTweening(target!));
    }

    [Fact]
    public void AOneAxisTweenLeavesTheOtherAxesFreeToChange()
    {
        var (host, obj) = Make(frame: 0.5);
        using var _ = host;
        host.Engine.Tweens.MoveLocalAxis(obj.Transform, 1, 4f, 1f);
        // Set after the tween was created. If the tween wrote back a whole vector remembered from
        // its start, this X or the later Z would be lost.
        obj.Transform.LocalPosition = new Vector3(5, 0, 0);
        host.Step();
        obj.Transform.LocalPosition = obj.Transform.LocalPosition with { Z = 7 };
        host.Step();
        // Y comes from the tween, X and Z from the direct writes made before and between its
        // frames.
        Equal(new Vector3(5, 4, 7), obj.Transform.LocalPosition);
    }

    /// <summary>
    /// From 0 to 270 the shorter way is 90 degrees backwards, so the midpoint is -45, which equals
    /// 315. Interpolating the raw angles would give 135 instead.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0f)]   // through 0, not through 180
    [InlineData(10f, 350f, 0f)]
    [InlineData(0f, 270f, 315f)]  // a quarter turn back, not three quarters forward
    [InlineData(90f, 180f, 135f)]
    public void RotationTweensTurnTheShortestWay(float from, float to, float midway)
    {
        var (host, obj) = Make(frame: 0.5);
        using var _ = host;
        obj.Transform.EulerAngles = new Vector3(0, from, 0);
        host.Engine.Tweens.Rotate(obj.Transform, new Vector3(0, to, 0), 1f).SetEase(Ease.Linear);
        host.Step();
        // Linear easing puts the first of the two frames exactly half way, so the midpoint shows
        // which way the turn goes.
        SameRotation(Rotations.Euler(0, midway, 0), obj.Transform.Rotation, 0.1f);
        host.Step();
        SameRotation(Rotations.Euler(0, to, 0), obj.Transform.Rotation);

        // the local variant, under a turned parent
        var parent = host.Engine.Scenes.ActiveScene!.CreateObject("parent");
        parent.Transform.EulerAngles = new Vector3(0, 45, 0);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalEulerAngles = new Vector3(0, from, 0);
        host.Engine.Tweens.RotateLocal(obj.Transform, new Vector3(0, to, 0), 1f).SetEase(Ease.Linear);
        host.Step();
        // Compared in local space: the parent's 45 degrees must not enter the result.
        SameRotation(Rotations.Euler(0, midway, 0), obj.Transform.LocalRotation, 0.1f);
    }

    [Fact]
    public void LookAtTurnsTowardsThePointAndAZeroDurationTweenAppliesAtTheNextTweenUpdate()
    {
        var (host, obj) = Make();
        using var _ = host;
        var seen = new List<Vector3>();
        var p = World.AddProbe(obj, "p", new EventLog());
        host.Step();
        // The tween is created during the update, and Forward is read straight afterwards to show
        // that even a zero duration does not apply inside the call.
        p.OnUpdating = x =>
        {
            x.Tweens.LookAt(x.Transform, new Vector3(10, 0, 0), 0f);
            seen.Add(x.Transform.Forward); // not yet: tweens update after the per-frame updates
        };
        // Late updates follow the tween update of the same frame, so the turn is visible here.
        p.OnLateUpdating = x => seen.Add(x.Transform.Forward);
        host.Step();
        Equal(Vector3.UnitZ, seen[0]);
        Equal(Vector3.UnitX, seen[1]);

        // created between frames: applies in the next frame's tween update, not at once
        host.Engine.Tweens.MoveLocalAxis(obj.Transform, 2, 3f, 0f);
        Assert.Equal(0f, obj.Transform.LocalPosition.Z);
        // Stops the probe from starting another LookAt in the next frame.
        p.OnUpdating = null;
        host.Step();
        Assert.Equal(3f, obj.Transform.LocalPosition.Z);
    }

    [Fact]
    public void ADelayedTweenReadsItsStartValueWhenTheDelayEnds()
    {
        var (host, obj) = Make();
        using var _ = host;
        // Delay and movement each take two frames of 0.25 s.
        var t = host.Engine.Tweens.MoveLocal(obj.Transform, new Vector3(8, 0, 0), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.Step();
        Assert.Equal(0f, obj.Transform.LocalPosition.X);
        obj.Transform.LocalPosition = new Vector3(4, 0, 0); // moved during the delay
        host.Step();
        Assert.Equal(4f, obj.Transform.LocalPosition.X); // the delay just ended: progress 0
        host.Step();
        // Half way from 4 to 8. A start value of 0 taken at creation would give 4 here.
        Assert.Equal(6f, obj.Transform.LocalPosition.X);
        host.Step();
        Assert.Equal(8f, obj.Transform.LocalPosition.X);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void UpdateCallbacksFollowEachValueAndCompletionComesOnceAfterTheLast()
    {
        var (host, obj) = Make();
        using var _ = host;
        var log = new List<string>();
        host.Engine.Tweens.MoveLocal(obj.Transform, new Vector3(4, 0, 0), 0.5f).SetEase(Ease.Linear)
            .OnUpdate(() => log.Add("update " + obj.Transform.LocalPosition.X))
            .OnComplete(() => log.Add("complete " + obj.Transform.LocalPosition.X));
        // The tween ends in the second frame; the two extra frames would reveal a repeated
        // completion or a late update.
        host.Run(4);
        Assert.Equal(["update 2", "update 4", "complete 4"], log);
    }

    [Fact]
    public void PhysicsStepTweensAdvanceOnFixedStepsOnly()
    {
        // A duration of 0.1 s holds five fixed steps of 0.02, so each step moves Y by -0.4. The
        // two running frames of 0.05 s cover exactly those five steps.
        var (host, obj) = Make(frame: 0.05); // two or three fixed steps per frame
        using var _ = host;
        var values = new List<float>();
        var t = host.Engine.Tweens.MoveLocalAxis(obj.Transform, 1, -2f, 0.1f).SetEase(Ease.Linear).SetPhysicsStep()
            .OnUpdate(() => values.Add(obj.Transform.LocalPosition.Y));
        Assert.True(t.OnPhysicsStep);
        // With the time scale at 0 no fixed steps run, so the tween must stand still although
        // frames go by.
        host.Engine.Time.TimeScale = 0;
        host.Run(3);
        Assert.Empty(values);
        host.Engine.Time.TimeScale = 1;
        host.Run(2);
        // Rounded because repeated float steps don't land exactly on these decimals.
        Assert.Equal([-0.4f, -0.8f, -1.2f, -1.6f, -2f], values.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void DestroyingTheTargetKillsItsTweensWithoutCompletingThem()
    {
        var (host, obj) = Make();
        using var _ = host;
        // A child, so that destroying the parent must also reach tweens on components further
        // down.
        var child = host.Engine.Scenes.ActiveScene!.CreateObject("child", obj.Transform);
        var fader = child.AddComponent<Fader>();
        bool completed = false;
        var tweens = host.Engine.Tweens;
        tweens.Move(obj.Transform, Vector3.One, 1f).OnComplete(() => completed = true);
        tweens.Fade(fader, 0f, 1f).OnComplete(() => completed = true);
        // Filed under the scene object itself; with the transform and the child's component above,
        // this covers three kinds of target.
        tweens.To(obj, () => 0, _ => { }, 1f, 1f).OnComplete(() => completed = true);
        host.Step();
        obj.Destroy();
        Assert.True(tweens.IsTweening(obj.Transform)); // destruction happens at the end of the frame
        host.Step();
        Assert.False(tweens.IsTweening(obj.Transform));
        Assert.False(tweens.IsTweening(fader));
        Assert.False(tweens.IsTweening(obj));
        Assert.Equal(0, tweens.ActiveCount);
        // Five frames make 1.25 s, longer than any of these tweens, so a completion that was
        // merely postponed would show.
        host.Run(5);
        Assert.False(completed);
    }

    [Fact]
    public void KillingStopsInPlaceOrJumpsToTheEnd()
    {
        var (host, obj) = Make();
        using var _ = host;
        var tweens = host.Engine.Tweens;
        int completions = 0;
        var a = tweens.MoveLocal(obj.Transform, new Vector3(16, 0, 0), 1f).OnComplete(() => completions++);
        host.Step();
        a.Kill();
        host.Step();
        // One frame of ease-out quadratic covers 0.4375 of 16, which is 7. The frame after the
        // kill must not move it further.
        Assert.Equal(7f, obj.Transform.LocalPosition.X);
        Assert.Equal(0, completions);

        tweens.Scale(obj.Transform, new Vector3(3), 1f).OnComplete(() => completions++);
        // Killing by target returns how many tweens it ended. With complete set, the end value and
        // the callback both come within the call, with no frame in between.
        Assert.Equal(1, tweens.Kill(obj.Transform, complete: true));
        Assert.Equal(new Vector3(3), obj.Transform.LocalScale);
        Assert.Equal(1, completions);
        Assert.Equal(0, tweens.Kill(obj.Transform));
    }

    [Fact]
    public void PooledTweensCanBeChainedFromCompletionCallbacks()
    {
        var (host, obj) = Make();
        using var _ = host;
        var tweens = host.Engine.Tweens;
        var xs = new List<float>();
        // Starts each hop from the completion callback of the one before, at the moment when that
        // tween object is being retired. A pool that handed out an object too early would break
        // the chain.
        void Hop(int left)
        {
            if (left == 0) return;
            tweens.MoveLocalAxis(obj.Transform, 0, obj.Transform.LocalPosition.X + 1, 0.25f).SetEase(Ease.Linear)
                .OnComplete(() => { xs.Add(obj.Transform.LocalPosition.X); Hop(left - 1); });
        }
        Hop(5);
        // Five hops of one frame each, with three frames to spare.
        host.Run(8);
        Assert.Equal([1f, 2f, 3f, 4f, 5f], xs);
        Assert.True(tweens.PooledCount >= 1);
        Assert.Equal(0, tweens.ActiveCount);

        // killing with completion does not take down the follow-up its callback starts
        tweens.MoveLocalAxis(obj.Transform, 0, 0f, 1f).OnComplete(() => tweens.MoveLocalAxis(obj.Transform, 1, 9f, 0.25f));
        tweens.Kill(obj.Transform, complete: true);
        Assert.True(tweens.IsTweening(obj.Transform));
        host.Step();
        // X jumped to 0 through the completed kill, and Y reached 9 in one frame through the
        // follow-up tween.
        Assert.Equal(new Vector3(0, 9, 0), obj.Transform.LocalPosition);
    }

    [Fact]
    public void ReusedTweensStartWithFreshSettings()
    {
        var (host, obj) = Make();
        using var _ = host;
        var tweens = host.Engine.Tweens;
        // Changes the curve, delay, physics flag and callback from their defaults, so that a
        // setting left behind in the pooled object would show in the next tween.
        tweens.MoveLocal(obj.Transform, Vector3.One, 0.25f).SetEase(Ease.Linear).SetDelay(1).SetPhysicsStep().OnUpdate(() => { });
        tweens.Kill(obj.Transform);
        host.Step(); // back to the pool
        var again = tweens.MoveLocal(obj.Transform, new Vector3(4, 0, 0), 0.5f);
        Assert.Equal((Ease.OutQuad, 0f, false), (again.Easing, again.StartDelay, again.OnPhysicsStep));
        host.Step();
        // 0.75 of 4 after half the duration: the default curve is back in effect and no delay
        // holds the tween up.
        Assert.Equal(3f, obj.Transform.LocalPosition.X);
    }

    [Fact]
    public void SettingTheCapacityFillsThePool()
    {
        // Used without a host, since filling and drawing from the pool need no frames.
        var tweens = new TweenManager();
        tweens.SetCapacity(2000, 750);
        Assert.Equal((2000, 750), (tweens.TweenCapacity, tweens.SequenceCapacity));
        Assert.Equal(2000, tweens.PooledCount);
        var target = new SceneObject("t");
        for (int i = 0; i < 10; i++) tweens.Move(target.Transform, Vector3.One, 1);
        // Each new tween takes one object out of the filled pool: 2000 - 10.
        Assert.Equal(1990, tweens.PooledCount);
        Assert.Equal(10, tweens.ActiveCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => tweens.SetCapacity(-1, 0));
    }

    [Fact]
    public void UnloadingASceneKillsItsTweensButNotThoseOfSurvivors()
    {
        // The position in this array is the index that Start and LoadScene use.
        var build = new ISceneSource[] { new CodeScene("a", _ => { }), new CodeScene("b", _ => { }) };
        using var host = new HeadlessHost(build: build) { FrameDuration = 0.25 };
        host.Start(0);
        var doomed = host.Engine.Scenes.ActiveScene!.CreateObject("doomed");
        var keeper = host.Engine.Scenes.ActiveScene!.CreateObject("keeper");
        // Takes the object out of the scene's lifetime, so its tween has to outlive the load as
        // well.
        keeper.DontDestroyOnLoad();
        host.Engine.Tweens.MoveLocal(doomed.Transform, Vector3.One, 1f);
        host.Engine.Tweens.MoveLocal(keeper.Transform, new Vector3(16, 0, 0), 1f);
        host.Engine.Scenes.LoadScene(1);
        host.Step();
        Assert.False(host.Engine.Tweens.IsTweening(doomed.Transform));
        Assert.True(host.Engine.Tweens.IsTweening(keeper.Transform));
        host.Run(3);
        // The frame that loads the scene also counts for the tween: with the three after it, that
        // makes the full second.
        Assert.Equal(16f, keeper.Transform.LocalPosition.X);
    }
}
