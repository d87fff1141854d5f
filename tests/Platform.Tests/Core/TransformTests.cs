/*
 * Checks how a Transform combines local values into a world pose, converts back, and reacts to
 * changes of parent. The arithmetic tests use loose objects from Obj without an engine and compare
 * within a tolerance; the tests about enabling and waking need a host and an EventLog, because
 * callbacks depend on the scene an object belongs to. Several tests read or set a world value
 * first, then change the object or an ancestor, then read again. That order is essential: without
 * the early access nothing would have been worked out beforehand, and a stale result could not
 * show up.
 */
using System.Collections;
using System.Numerics;
using static CannonClash.Platform.Tests.Fixtures.Approx;

namespace CannonClash.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Makes a root outside every scene, so no callbacks run. The scale is one number for all three
    /// axes, which keeps chains of turned parents free of shear.
    /// </summary>
    private static SceneObject Obj(string name, Vector3 pos = default, Vector3 euler = default, float scale = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalEulerAngles = euler;
        o.Transform.LocalScale = new Vector3(scale);
        return o;
    }

    [Fact]
    public void WorldPoseComposesScaleThenRotationThenPositionDownTheChain()
    {
        var parent = Obj("parent", V(1, 2, 3), V(0, 90, 0), 2f);
        var child = Obj("child", V(1, 0, 0), V(0, 90, 0));
        // Keeps the local pose, so the child's (1, 0, 0) is read in the parent's space: doubled to
        // (2, 0, 0), turned to (0, 0, -2), then moved by (1, 2, 3) to (1, 2, 1).
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);

        // parent turns +X to -Z and doubles it
        Equal(V(1, 2, 1), child.Transform.Position);
        // Both turns are about Y, so they simply add: 90 + 90 = 180.
        SameRotation(Rotations.Euler(0, 180, 0), child.Transform.Rotation);
        Equal(V(-1, 0, 0), child.Transform.Right);
        Equal(V(0, 0, -1), child.Transform.Forward);
        Equal(V(2, 2, 2), child.Transform.LossyScale);
        Equal(V(1, 2, 1), parent.Transform.TransformPoint(V(1, 0, 0)));
        Equal(V(1, 0, 0), parent.Transform.InverseTransformPoint(V(1, 2, 1)));

        // setting world values writes the matching local ones, and a parent change moves the child along
        child.Transform.Position = V(1, 2, 5);
        // The way back runs in reverse order: (1, 2, 5) less the parent's position is (0, 0, 2),
        // turned back by 90 degrees it is (-2, 0, 0), and halved (-1, 0, 0).
        Equal(V(-1, 0, 0), child.Transform.LocalPosition);
        child.Transform.Rotation = Quaternion.Identity;
        SameRotation(Rotations.Euler(0, -90, 0), child.Transform.LocalRotation);
        parent.Transform.LocalPosition = V(0, 0, 0);
        // The local (-1, 0, 0) is unchanged; doubled and turned it gives (0, 0, 2) now that the
        // parent sits at the origin.
        Equal(V(0, 0, 2), child.Transform.Position);
    }

    [Fact]
    public void WorldToLocalFollowsEveryChangeOfThePoseOrOfAnAncestor()
    {
        var top = Obj("top");
        var t = Obj("t", V(1, 2, 3), V(0, 90, 0), 2f).Transform;
        t.SetParent(top.Transform, worldPositionStays: false);
        // Each conversion here also precedes a change, so an inverse kept from the earlier call
        // would fail the next check.
        Equal(V(1, 0, 0), t.InverseTransformPoint(V(1, 2, 1)));
        t.LocalScale = V(4, 4, 4);
        Equal(V(0.5f, 0, 0), t.InverseTransformPoint(V(1, 2, 1)));
        top.Transform.LocalPosition = V(0, 10, 0);
        // The ancestor and the point both rise by 10, so the local result must stay the same.
        Equal(V(0.5f, 0, 0), t.InverseTransformPoint(V(1, 12, 1)));
        t.LocalScale = new Vector3(0, 4, 4); // no inverse: position and rotation alone, the flat axis keeps its offset
        // The point is t's own world position, (1, 2, 3) raised by 10, so the offset is zero and
        // the result must be finite despite the zero scale.
        Equal(V(0, 0, 0), t.InverseTransformPoint(V(1, 12, 3)));
        // Restoring the scale must bring the true inverse back; the zero-scale case may not stick.
        t.LocalScale = V(4, 4, 4);
        Equal(V(0.5f, 0, 0), t.InverseTransformPoint(V(1, 12, 1)));
    }

    /// <summary>
    /// Each row gives the parent's position, Euler angles and scale, then the same three for the
    /// child. Scales are uniform because an uneven scale above a turned child gives a shear that
    /// position, rotation and scale cannot express, so the world pose could not be kept exactly.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3, Vector3, float> ParentPoses => new()
    {
        { V(0, 0, 0), V(0, 0, 0), 1f, V(1, 2, 3), V(10, 20, 30), 1f },
        { V(5, -1, 2), V(0, 90, 0), 1f, V(1, 0, 0), V(0, 0, 0), 1f },
        { V(5, -1, 2), V(30, 45, 60), 2f, V(-3, 4, 1), V(10, 200, 5), 0.5f },
        { V(0, 10, 0), V(180, 0, 0), 0.25f, V(1, 1, 1), V(45, 45, 45), 3f },
    };

    [Theory]
    [MemberData(nameof(ParentPoses))]
    public void ReparentingKeepsTheWorldPoseOrTheLocalOne(Vector3 parentPos, Vector3 parentEuler, float parentScale, Vector3 pos, Vector3 euler, float scale)
    {
        var parent = Obj("parent", parentPos, parentEuler, parentScale);
        var oldParent = Obj("old", V(-2, 0, 7), V(0, 33, 0), 1.5f);
        var child = Obj("child", pos, euler, scale);
        // Puts the child under a turned, scaled parent first, so the later moves start from local
        // values that differ from the world ones.
        child.Transform.SetParent(oldParent.Transform, worldPositionStays: true);

        var worldPos = child.Transform.Position;
        var worldRot = child.Transform.Rotation;
        var worldScale = child.Transform.LossyScale;
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        // The world pose has gone through one parent's matrix and another's inverse, so rounding
        // calls for a looser tolerance than the default.
        Equal(worldPos, child.Transform.Position, 1e-3f);
        SameRotation(worldRot, child.Transform.Rotation);
        Equal(worldScale, child.Transform.LossyScale, 1e-3f);

        child.Transform.SetParent(null, worldPositionStays: true);
        // Without a parent, local and world values are the same, so the kept world pose must
        // appear in the local properties.
        Equal(worldPos, child.Transform.LocalPosition, 1e-3f);
        SameRotation(worldRot, child.Transform.LocalRotation);

        var local = child.Transform.LocalPosition;
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Equal(local, child.Transform.LocalPosition);
    }

    [Fact]
    public void ReparentingUnderAZeroScaleParentGivesFiniteValues()
    {
        // A scale of 0 has no inverse, and a plain division by it would give infinity or NaN. The
        // test asks for finite numbers, not for particular ones, both when reparenting and when
        // setting Position.
        var parent = Obj("shrunk", V(1, 0, 0), V(0, 90, 0), 0f);
        var child = Obj("child", V(3, 4, 5));
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        var p = child.Transform.LocalPosition;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"local position {p}");
        child.Transform.Position = V(0, 0, 0);
        Assert.True(float.IsFinite(child.Transform.LocalPosition.X));
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndReparentingAppendsAtTheEnd()
    {
        var root = Obj("root");
        var a = Obj("a"); var b = Obj("b"); var c = Obj("c");
        foreach (var o in new[] { a, b, c }) o.Transform.SetParent(root.Transform);
        Assert.Equal(["a", "b", "c"], Names(root));
        Assert.Equal(1, b.Transform.SiblingIndex);

        a.Transform.SetParent(null);
        // Coming back counts as a new arrival: "a" goes behind "b" and "c" and does not regain
        // index 0.
        a.Transform.SetParent(root.Transform);
        Assert.Equal(["b", "c", "a"], Names(root));
        Assert.Same(root.Transform, c.Transform.Root);
        Assert.Equal("root/c", c.Path);
        // "c" is below root, so this would close a loop in which walking up the parents never
        // ends.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(c.Transform));

        static string[] Names(SceneObject o) => Enumerable.Range(0, o.Transform.ChildCount).Select(i => o.Transform.GetChild(i).SceneObject.Name).ToArray();
    }

    [Theory]
    [InlineData(0, 0, 5, 0, 0, 1)]
    [InlineData(5, 0, 0, 1, 0, 0)]
    [InlineData(-3, 4, 0, -0.6f, 0.8f, 0)]
    [InlineData(0, 7, 0, 0, 1, 0)] // straight up: no valid up hint, still a rotation
    public void LookAtTurnsForwardTowardsThePoint(float x, float y, float z, float fx, float fy, float fz)
    {
        // The parent is turned by 45 degrees, so aiming in local space instead of world space
        // would miss. For the point (-3, 4, 0), at distance 5, the world forward is (-0.6, 0.8,
        // 0).
        var parent = Obj("parent", V(0, 0, 0), V(0, 45, 0));
        var o = Obj("looker");
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LookAt(V(x, y, z));
        Equal(V(fx, fy, fz), o.Transform.Forward);
        // A level right axis means no roll. The check is skipped for the straight-up row, where
        // forward lies along the up axis and no direction counts as level.
        if (MathF.Abs(fy) < 0.99f) Equal(0, Vector3.Dot(o.Transform.Right, Vector3.UnitY), 1e-4f); // no roll
    }

    [Fact]
    public void EulerPropertiesReadBackWhatWasSet()
    {
        var o = Obj("o");
        o.Transform.LocalEulerAngles = V(10, 20, 30);
        Equal(V(10, 20, 30), o.Transform.LocalEulerAngles, 1e-3f);
        o.Transform.EulerAngles = V(-10, 0, 0);
        // Angles read back in the range from 0 to 360, so -10 returns as 350. The object is a
        // root, so its world angles equal its local ones.
        Equal(V(350, 0, 0), o.Transform.EulerAngles, 1e-3f);
    }

    private sealed class Runner : Probe
    {
        public int Steps;
        /// <summary>
        /// Never finishes by itself, so a routine that reports being done must have been stopped
        /// from outside.
        /// </summary>
        public IEnumerator Loop()
        {
            while (true) { Steps++; yield return null; }
        }
    }

    [Fact]
    public void MovingAnActiveObjectUnderAnInactiveObjectOfAnotherLiveSceneDisablesIt()
    {
        var events = new EventLog();
        using var host = World.Empty();
        var holder = host.Engine.Scenes.ActiveScene!.CreateObject("holder");
        // Moves the holder to the persistent scene, so the parent and the mover belong to
        // different live scenes.
        holder.DontDestroyOnLoad();
        holder.SetActive(false);
        var obj = host.Engine.Scenes.ActiveScene!.CreateObject("mover");
        // Label and Events are filled in before the component is added, so they are ready when its
        // first callback is logged.
        var r = new Runner { Label = "mover", Events = events };
        obj.AddComponent(r);
        var routine = r.StartRoutine(r.Loop());
        host.Run(2);

        obj.Transform.SetParent(holder.Transform);
        Assert.Equal(1, events.CountOf("mover.OnDisable"));
        Assert.True(routine.IsDone);
        Assert.False(r.IsActiveAndEnabled);
        // Taken after the move, so that the two further frames must add nothing to it.
        int updates = events.CountOf("mover.Update");
        host.Run(2);
        Assert.Equal(updates, events.CountOf("mover.Update"));

        // back to the active scene: enabled again, never woken twice
        obj.Transform.SetParent(null);
        // An unparented object stays in the scene its parent was in: it becomes a root of the
        // persistent scene.
        Assert.Same(host.Engine.Scenes.Persistent, obj.Scene);
        // The mover is no longer below the holder, so this must not enable it again. Its two
        // OnEnable lines come from its creation and from leaving the inactive parent.
        holder.SetActive(true);
        Assert.Equal(1, events.CountOf("mover.Awake"));
        Assert.Equal(2, events.CountOf("mover.OnEnable"));
    }

    [Fact]
    public void ParkingALiveObjectUnderADetachedTemplateDisablesItAndBringingItBackEnablesIt()
    {
        var events = new EventLog();
        using var host = World.Empty();
        var template = new SceneObject("template");
        var probe = host.AddProbe("p", events);

        // The template belongs to no scene, and its new child takes that over: it leaves the live
        // scene and is disabled, but not destroyed.
        probe.Transform.SetParent(template.Transform);
        Assert.Null(probe.SceneObject.Scene);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable"], events.Lines);

        probe.Transform.SetParent(null); // a child of a template stays out of every scene
        Assert.Null(probe.SceneObject.Scene);
        Assert.DoesNotContain(probe.SceneObject, host.Engine.Scenes.ActiveScene!.Roots);

        var anchor = host.Engine.Scenes.ActiveScene!.CreateObject("anchor");
        // A parent in a live scene brings the probe back. It is enabled a second time but not
        // woken again, since it woke when first added.
        probe.Transform.SetParent(anchor.Transform);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable", "p.OnEnable"], events.Lines);
        // No frame has run until now, so Start is still owed; it comes once, along with the first
        // Update.
        host.Step();
        Assert.Equal(1, events.CountOf("p.Start"));
        Assert.Equal(1, events.CountOf("p.Update"));
    }

    [Fact]
    public void ChildOfATemplateNeverWakesWhenMovedAboutOutsideScenes()
    {
        var events = new EventLog();
        using var host = World.Empty();
        var template = new SceneObject("template");
        var part = new SceneObject("part");
        World.AddProbe(part, "part", events);
        part.Transform.SetParent(template.Transform);
        part.Transform.SetParent(null);
        part.Transform.SetParent(template.Transform);
        // Unlike the probe of the test before, this part was never in a live scene, so not even
        // Awake may appear after two frames.
        host.Run(2);
        Assert.Empty(events.Lines);
    }

    public enum ParentChange { Moved, Turned, Scaled, GrandparentMoved, Reparented }

    [Theory]
    [InlineData(ParentChange.Moved)]
    [InlineData(ParentChange.Turned)]
    [InlineData(ParentChange.Scaled)]
    [InlineData(ParentChange.GrandparentMoved)]
    [InlineData(ParentChange.Reparented)]
    public void WorldPoseSetsFollowAParentThatChangedSinceTheLastOne(ParentChange change)
    {
        var grand = Obj("grand", new Vector3(1, 0, -2), new Vector3(0, 30, 0));
        var parent = Obj("parent", new Vector3(2, 1, 0), new Vector3(10, 45, 0), 2f);
        var other = Obj("other", new Vector3(-4, 0, 3), new Vector3(0, -70, 0), 0.5f);
        parent.Transform.SetParent(grand.Transform, false);
        var child = Obj("child");
        child.Transform.SetParent(parent.Transform, false);
        var target = new Vector3(3, 2, 1);
        var turn = Rotations.Euler(new Vector3(0, 80, 0));
        child.Transform.SetPositionAndRotation(target, turn); // the parent's inverse is now worked out

        switch (change)
        {
            case ParentChange.Moved: parent.Transform.LocalPosition += new Vector3(5, 0, 1); break;
            case ParentChange.Turned: parent.Transform.LocalEulerAngles = new Vector3(0, 170, 20); break;
            case ParentChange.Scaled: parent.Transform.LocalScale = new Vector3(0.25f); break;
            case ParentChange.GrandparentMoved: grand.Transform.LocalPosition = new Vector3(-6, 2, 0); break;
            // Keeps the child's world pose but changes which parent its local values refer to, so
            // the next set must use the inverse of "other".
            case ParentChange.Reparented: child.Transform.SetParent(other.Transform, true); break;
        }

        // Same target as before, yet the local values must come out anew because the space above
        // has changed. Treating a repeated target as nothing to do, or reusing the earlier
        // inverse, would miss it.
        child.Transform.SetPositionAndRotation(target, turn);
        Equal(target, child.Transform.Position);
        SameRotation(turn, child.Transform.Rotation);
        child.Transform.Position = target + Vector3.UnitX;
        Equal(target + Vector3.UnitX, child.Transform.Position);
    }

    public enum StampChange { OwnMoved, ParentMoved, GrandparentTurned, ReparentedUnderBusierParent, MadeRoot, ParentReparented }

    /// <summary>
    /// Runs the test for every value of the enum. A new value also needs a case in the switch, or
    /// nothing changes and the check for a grown stamp fails.
    /// </summary>
    public static TheoryData<StampChange> StampChanges => new(Enum.GetValues<StampChange>());

    /// <summary>
    /// A child read (so its world pose is cached) before a change of itself or of something above it: its stamp grows,
    /// the partial sums from each ancestor give the same stamp, and the world pose read next follows the change.
    /// </summary>
    [Theory]
    [MemberData(nameof(StampChanges))]
    public void AChildsStampGrowsAndItsPoseFollowsWhenItOrAnAncestorChanges(StampChange change)
    {
        var grand = Obj("grand", new Vector3(1, 0, -2), new Vector3(0, 30, 0));
        var parent = Obj("parent", new Vector3(2, 1, 0), new Vector3(10, 45, 0), 2f);
        parent.Transform.SetParent(grand.Transform, false);
        var child = Obj("child", new Vector3(0.5f, 0, 1));
        child.Transform.SetParent(parent.Transform, false);
        var busy = Obj("busy", new Vector3(-3, 0, 4));
        for (int i = 0; i < 50; i++) busy.Transform.LocalPosition += new Vector3(0.01f, 0, 0); // a stamp far ahead of the child's
        var t = child.Transform;
        _ = t.Position; // the world pose is cached
        long before = t.ChangeStamp;

        switch (change)
        {
            case StampChange.OwnMoved: t.LocalPosition += new Vector3(0, 0, 2); break;
            case StampChange.ParentMoved: parent.Transform.LocalPosition += new Vector3(5, 0, 1); break;
            case StampChange.GrandparentTurned: grand.Transform.LocalEulerAngles = new Vector3(0, 170, 0); break;
            case StampChange.ReparentedUnderBusierParent: t.SetParent(busy.Transform, false); break;
            // The hard case for a stamp summed along the chain: the ancestors' shares drop out,
            // yet the total must still end above its earlier value.
            case StampChange.MadeRoot: t.SetParent(null, false); break;
            case StampChange.ParentReparented: parent.Transform.SetParent(busy.Transform, false); break;
        }

        Assert.True(t.ChangeStamp > before, $"the stamp went from {before} to {t.ChangeStamp}");
        // Walks from the child itself up to its root. After OwnMoved that is child, parent and
        // grand; after MadeRoot only the child. Starting from any of them, with that one's stamp,
        // must lead to the same total.
        for (var a = t; a != null; a = a.Parent) Assert.Equal(t.ChangeStamp, t.StampBelow(a, a.ChangeStamp));
        // Worked out from the local position and the parent's matrix, without the child's own
        // world pose, so a stale cached position cannot agree with it by accident.
        var expected = t.Parent == null ? t.LocalPosition : Vector3.Transform(t.LocalPosition, t.Parent.LocalToWorld);
        Equal(expected, t.Position);
        long after = t.ChangeStamp;
        _ = t.Position;
        Assert.Equal(after, t.ChangeStamp); // reading changes nothing
        t.LocalPosition += Vector3.UnitY; // and it still grows from there
        Assert.True(t.ChangeStamp > after);
    }
}
