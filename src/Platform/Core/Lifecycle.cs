namespace CannonClash.Platform;

/// <summary>Which per-frame and physics-event hooks a component type overrides.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Known = 8,
    ContactBegin = 16,
    TriggerEnter = 32,
    TriggerExit = 64,
}

/// <summary>
/// Runs the component lifecycle of a live scene: waking, enabling, starting, the per-frame call lists, and the
/// deferred destruction of objects and components at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly CallList _update = new(static c => ref c.UpdateSlot);
    private readonly CallList _late = new(static c => ref c.LateSlot);
    private readonly CallList _fixed = new(static c => ref c.FixedSlot);
    private readonly List<Component> _pendingStart = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly Stack<List<SceneObject>> _scratchLists = new();

    public Lifecycle(Engine engine) => _engine = engine;

    /// <summary>The hooks <paramref name="c"/>'s type overrides (looked up once per component).</summary>
    internal static HookMask HooksOf(Component c)
    {
        if (c.Hooks != HookMask.None) return c.Hooks;
        return c.Hooks = ComponentDescriptor.Of(c.GetType()).Hooks;
    }

    /// <summary>Wakes and enables every active object of a subtree that just joined a live scene.</summary>
    public void EnteredLiveScene(SceneObject root)
    {
        if (!root.ActiveInHierarchy) return;
        HierarchyActiveChanged(root, true);
    }

    /// <summary>The subtree under <paramref name="root"/> became active (or inactive) in the hierarchy.</summary>
    public void HierarchyActiveChanged(SceneObject root, bool active)
    {
        // A hook may change activity elsewhere and re-enter here, so each call walks its own snapshot.
        var objects = RentList();
        CollectActiveSubtree(root, objects);
        if (active)
        {
            for (int o = 0; o < objects.Count; o++)
            {
                var obj = objects[o];
                if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
                var comps = obj.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    var c = comps[i];
                    if (c.DestroyedFlag) continue;
                    Wake(c);
                    if (!obj.ActiveInHierarchy) break;
                    if (c.Enabled) Enable(c);
                }
            }
        }
        else
        {
            for (int o = 0; o < objects.Count; o++)
            {
                var comps = objects[o].Components;
                for (int i = 0; i < comps.Count; i++) Disable(comps[i]);
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i].RoutineCount > 0) _engine.Routines.StopOwnedBy(comps[i]);
            }
        }
        ReturnList(objects);
    }

    private List<SceneObject> RentList() => _scratchLists.Count > 0 ? _scratchLists.Pop() : new List<SceneObject>();

    private void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        _scratchLists.Push(list);
    }

    private static void CollectActiveSubtree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf) CollectActiveSubtree(child, into);
        }
    }

    /// <summary>A component was added to an object that is active in a live scene.</summary>
    public void ComponentAdded(Component c)
    {
        Wake(c);
        if (c.Enabled && c.SceneObject.ActiveInHierarchy) Enable(c);
    }

    /// <summary>The component's enabled flag changed.</summary>
    public void EnabledChanged(Component c)
    {
        if (!c.SceneObject.ActiveInHierarchy || c.SceneObject.Scene is not { IsLive: true }) return;
        if (c.Enabled)
        {
            Wake(c);
            Enable(c);
        }
        else Disable(c);
    }

    private void Wake(Component c)
    {
        if (c.Awoken) return;
        c.Awoken = true;
        _engine.Guard(c, "Awake", static x => x.Awake());
    }

    private void Enable(Component c)
    {
        if (c.EnabledCalled || c.DestroyedFlag || !c.Enabled) return;
        c.EnabledCalled = true;
        var hooks = HooksOf(c);
        if ((hooks & HookMask.Update) != 0) _update.Add(c);
        if ((hooks & HookMask.LateUpdate) != 0) _late.Add(c);
        if ((hooks & HookMask.FixedUpdate) != 0) _fixed.Add(c);
        if (c.Started) { }
        else if (c is Transform) c.Started = true; // nothing to start, and no per-frame calls to wait for a start
        else _pendingStart.Add(c);
        _engine.Guard(c, "OnEnable", static x => x.OnEnable());
    }

    private void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        var hooks = HooksOf(c);
        if ((hooks & HookMask.Update) != 0) _update.Remove(c);
        if ((hooks & HookMask.LateUpdate) != 0) _late.Remove(c);
        if ((hooks & HookMask.FixedUpdate) != 0) _fixed.Remove(c);
        _engine.Guard(c, "OnDisable", static x => x.OnDisable());
    }

    /// <summary>
    /// Runs <see cref="Component.Start"/> for every component that is due, in the order they were enabled. While the
    /// pause holds a component its start waits (it stays in line) for the first frame that runs it again, so what
    /// was enabled in the frame of a pause starts, and begins its routines, as if the paused frames had never been.
    /// </summary>
    public void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        bool holding = _engine.Pause.Holding;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || !c.EnabledCalled || c.DestroyedFlag) continue;
            if (holding && _engine.Pause.Holds(c)) continue;
            c.Started = true;
            _engine.Guard(c, "Start", static x => x.Start());
        }
        // A component disabled before its start leaves the list; enabling it again puts it back.
        _pendingStart.RemoveAll(static c => c.Started || c.DestroyedFlag || !c.EnabledCalled);
    }

    public void RunUpdate() => _update.Run(_engine, static c => c.Update(), "Update");

    public void RunLateUpdate() => _late.Run(_engine, static c => c.LateUpdate(), "LateUpdate");

    public void RunFixedUpdate() => _fixed.Run(_engine, static c => c.FixedUpdate(), "FixedUpdate");

    /// <summary>Entries (holes included) of the update, after-frame and fixed lists.</summary>
    internal (int Update, int Late, int Fixed) ListSizes => (_update.RawCount, _late.RawCount, _fixed.RawCount);

    public void DestroyLater(SceneObject obj)
    {
        obj.DestroyPending = true;
        _destroyObjects.Add(obj);
    }

    public void DestroyComponentLater(Component c)
    {
        if (_destroyComponents.Contains(c)) return;
        _destroyComponents.Add(c);
    }

    /// <summary>Carries out the destroys requested during the frame.</summary>
    public void FlushDestroys()
    {
        for (int i = 0; i < _destroyComponents.Count; i++)
        {
            var c = _destroyComponents[i];
            if (c.DestroyedFlag) continue;
            Disable(c);
            if (c.RoutineCount > 0) _engine.Routines.StopOwnedBy(c);
            if (c.Awoken) _engine.Guard(c, "OnDestroy", static x => x.OnDestroy());
            c.DestroyedFlag = true;
            c.SceneObject.DetachComponent(c);
        }
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
        _destroyObjects.Clear();
        CompactLists();
    }

    /// <summary>
    /// Drops the holes that disabling left in the per-frame lists. Runs at the end of every frame, so a list that was
    /// not run this frame (no fixed step while paused) does not keep growing.
    /// </summary>
    private void CompactLists()
    {
        _update.Compact();
        _late.Compact();
        _fixed.Compact();
    }

    /// <summary>Destroys an object and its subtree at once, running the disable and destroy hooks.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.ActiveInHierarchy && obj.Scene is { IsLive: true }) HierarchyActiveChanged(obj, false);
        var all = RentList();
        CollectAll(obj, all);
        for (int k = 0; k < all.Count; k++)
        {
            var comps = all[k].Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.RoutineCount > 0) _engine.Routines.StopOwnedBy(c);
                if (c.Awoken && !c.DestroyedFlag) _engine.Guard(c, "OnDestroy", static x => x.OnDestroy());
                c.DestroyedFlag = true;
                all[k].StructureChanged(); // searches skip destroyed components: from now on
            }
        }
        var scene = obj.Scene;
        if (obj.Transform.Parent != null) obj.Transform.DetachFromParentForDestroy();
        else scene?.RemoveRoot(obj);
        for (int k = 0; k < all.Count; k++)
        {
            all[k].IsDestroyed = true;
            _engine.Tweens.ObjectDestroyed(all[k]);
        }
        ReturnList(all);
    }

    /// <summary>Destroys a detached object (no lifecycle ran on it).</summary>
    public static void DestroyDetached(SceneObject obj)
    {
        var all = new List<SceneObject>();
        CollectAll(obj, all);
        if (obj.Transform.Parent != null) obj.Transform.DetachFromParentForDestroy();
        foreach (var o in all)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++) components[i].DestroyedFlag = true;
            o.IsDestroyed = true;
        }
    }

    private static void CollectAll(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectAll(t.GetChild(i).SceneObject, into);
    }
}
