using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// A named object of a scene: a transform, a tag, an active flag and components. Objects of a live scene run the
/// component lifecycle; detached objects (templates) never do until they are copied into a scene.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    internal Scene? SceneRef;
    internal bool DestroyPending;
    private int _structureStamp;
    private Type? _rememberedType;
    private int _rememberedStamp;
    private object? _remembered;

    /// <summary>Creates a detached object (a template, or an object to be placed in a scene later).</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform { SceneObject = this };
        _components.Add(Transform);
    }

    /// <summary>The object's name, as look-ups by name and object paths use it.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag; "Untagged" unless set.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Optional layer index for physics collision filtering (0 by default).</summary>
    public int Layer { get; set; }

    /// <summary>The object's transform (always its first component).</summary>
    public Transform Transform { get; }

    /// <summary>The components in the order they were added; the transform first.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene the object's root belongs to, or null for a detached object.</summary>
    public Scene? Scene => Transform.Root.SceneObject.SceneRef;

    /// <summary>The engine running this object's scene, or null when detached.</summary>
    public Engine? Engine => Scene?.Engine;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>True once the object has been destroyed (from the end of the frame of the destroy call).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Sets the object's own active flag. Activation wakes components that never woke and enables them;
    /// deactivation disables them and stops their routines, also in descendants whose state changes.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        var engine = Scene is { IsLive: true } s ? s.Engine : null;
        bool wasActive = engine != null && ActiveInHierarchy;
        _activeSelf = value;
        StructureChanged();
        if (engine == null) return;
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) engine.Lifecycle.HierarchyActiveChanged(this, nowActive);
    }

    /// <summary>Sets the active flag without running any lifecycle (used while building detached templates).</summary>
    internal void SetActiveSilently(bool value)
    {
        _activeSelf = value;
        StructureChanged();
    }

    /// <summary>
    /// Something a search of this object's subtree looks at changed here (its components, its active flag, its
    /// children): the searches remembered by this object and its ancestors are stale.
    /// </summary>
    internal void StructureChanged()
    {
        for (var t = Transform; t != null; t = t.Parent) t.SceneObject._structureStamp++;
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>; it wakes at once if the object is active in a live scene.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of the given type (which needs a parameterless constructor).</summary>
    public Component AddComponent([DynamicallyAccessedMembers(ComponentDescriptor.ComponentMembers)] Type type) => AddComponent(ComponentDescriptor.Of(type).Create());

    /// <summary>Attaches <paramref name="component"/>, which must not belong to another object.</summary>
    public Component AddComponent(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        if (component.SceneObject != null && component.SceneObject != this) throw new InvalidOperationException("The component already belongs to another object.");
        component.SceneObject = this;
        _components.Add(component);
        StructureChanged();
        if (Scene is { IsLive: true } s && ActiveInHierarchy) s.Engine.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>Removes a component at the end of the frame (immediately for a detached object).</summary>
    public void RemoveComponent(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("The transform cannot be removed.");
        if (component.SceneObject != this || component.DestroyedFlag) return;
        if (Scene is { IsLive: true } s) s.Engine.Lifecycle.DestroyComponentLater(component);
        else
        {
            component.DestroyedFlag = true;
            _components.Remove(component);
            StructureChanged();
        }
    }

    internal void DetachComponent(Component component)
    {
        _components.Remove(component);
        StructureChanged();
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.DestroyedFlag) return t;
        return null;
    }

    /// <summary>The first component of <paramref name="type"/> on this object, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.DestroyedFlag) return c;
        return null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.DestroyedFlag) results.Add(t);
    }

    /// <summary>
    /// The first <typeparamref name="T"/> on this object or its descendants, depth first in child order. Inactive
    /// objects are skipped unless <paramref name="includeInactive"/>; this object itself is searched when active,
    /// or always when <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    /// <summary>
    /// The first <typeparamref name="T"/> on this object or its active descendants (depth first), as
    /// <see cref="GetComponentInChildren{T}(bool)"/> finds it from an active object; whether this object itself is
    /// active is not looked at. The answer is remembered (one type per object) until a component is added or removed
    /// here or below, or an object here or below is activated, deactivated, re-parented or destroyed, so asking
    /// again every frame costs a comparison.
    /// </summary>
    public T? GetComponentInChildrenRemembered<T>() where T : class
    {
        if (_rememberedType == typeof(T) && _rememberedStamp == _structureStamp) return _remembered as T;
        var found = FindInChildren<T>(this, includeInactive: false);
        _rememberedType = typeof(T);
        _rememberedStamp = _structureStamp;
        _remembered = found;
        return found;
    }

    private static T? FindInChildren<T>(SceneObject obj, bool includeInactive) where T : class
    {
        var own = obj.GetComponent<T>();
        if (own != null) return own;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!includeInactive && !child._activeSelf) continue;
            var found = FindInChildren<T>(child, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Appends every <typeparamref name="T"/> on this object and its descendants (depth first).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        CollectInChildren(this, results, includeInactive);
    }

    private static void CollectInChildren<T>(SceneObject obj, List<T> results, bool includeInactive) where T : class
    {
        obj.GetComponents(results);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!includeInactive && !child._activeSelf) continue;
            CollectInChildren(child, results, includeInactive);
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object and its descendants at the end of the frame (at once for a detached object).</summary>
    public void Destroy()
    {
        if (IsDestroyed || DestroyPending) return;
        if (Scene is { IsLive: true } s) s.Engine.Lifecycle.DestroyLater(this);
        else Lifecycle.DestroyDetached(this);
    }

    /// <summary>Keeps this root object (and its subtree) alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        var engine = Engine ?? throw new InvalidOperationException("Only objects of a running scene can survive loads.");
        engine.Scenes.MoveToPersistent(Transform.Root.SceneObject);
    }

    /// <summary>
    /// A deep copy of <paramref name="template"/> and its subtree with every component's level data; references
    /// inside the copied tree point to the copies, references outside stay. See <see cref="ObjectCopier"/>.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var engine = parent?.SceneObject.Engine ?? Engine.Current ?? throw new InvalidOperationException("No engine is running.");
        return engine.Instantiate(template, parent);
    }

    /// <summary>Copies the object into <paramref name="position"/> and <paramref name="rotation"/> in world space.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running.");
        return engine.Instantiate(template, position, rotation);
    }

    /// <summary>The object's path from its root, names joined by '/'.</summary>
    public string Path
    {
        get
        {
            var parent = Transform.Parent;
            return parent == null ? Name : parent.SceneObject.Path + "/" + Name;
        }
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
