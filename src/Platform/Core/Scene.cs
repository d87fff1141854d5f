using System.Buffers;

namespace CannonClash.Platform;

/// <summary>
/// One loaded scene: its root objects in order. A scene is live once its content has been built and woken;
/// only objects of live scenes run the lifecycle.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The engine that loaded the scene.</summary>
    public Engine Engine { get; }

    /// <summary>The scene's name (the build entry's name).</summary>
    public string Name { get; }

    /// <summary>The scene's index in the build, or -1 for the scene of objects that survive loads.</summary>
    public int BuildIndex { get; }

    /// <summary>True while the scene runs the lifecycle (from the end of its load until it is unloaded).</summary>
    public bool IsLive { get; internal set; }

    /// <summary>True once the scene has been unloaded.</summary>
    public bool IsUnloaded { get; internal set; }

    /// <summary>The root objects, in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _unloading ? _roots.FindAll(r => r.SceneRef == this) : _roots;

    /// <summary>While the scene is being unloaded, its roots stay listed (and are dropped all at once at the end).</summary>
    private bool _unloading;

    /// <summary>
    /// Makes <paramref name="obj"/> a root of this scene. A root carries its scene exactly while it is listed here,
    /// so the check costs nothing and a level of many roots loads in time linear in their number.
    /// </summary>
    internal void AddRoot(SceneObject obj)
    {
        if (obj.SceneRef == this) return;
        obj.SceneRef = this;
        _roots.Add(obj);
    }

    /// <summary>Makes every object of <paramref name="objects"/> a root, in order (a scene file's roots).</summary>
    internal void AddRoots(IReadOnlyList<SceneObject> objects)
    {
        _roots.EnsureCapacity(_roots.Count + objects.Count);
        for (int i = 0; i < objects.Count; i++) AddRoot(objects[i]);
    }

    /// <summary>
    /// Calls <paramref name="action"/> for each root listed now, in order. The list is copied first (into a pooled
    /// array), so hooks that add, move or destroy roots meanwhile change neither the order nor who is visited.
    /// </summary>
    internal void ForEachRoot(Action<SceneObject> action)
    {
        int count = _roots.Count;
        var snapshot = ArrayPool<SceneObject>.Shared.Rent(count);
        _roots.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++) action(snapshot[i]);
        }
        finally
        {
            ArrayPool<SceneObject>.Shared.Return(snapshot, clearArray: true);
        }
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (obj.SceneRef == this) obj.SceneRef = null;
        if (!_unloading) _roots.Remove(obj);
    }

    /// <summary>
    /// Destroys every root through <paramref name="destroy"/>, in order. The list is cleared once at the end instead
    /// of shifting it after each root; roots already taken out are skipped by the queries meanwhile.
    /// </summary>
    internal void DestroyAllRoots(Action<SceneObject> destroy)
    {
        _unloading = true;
        try
        {
            ForEachRoot(root =>
            {
                if (root.SceneRef == this) destroy(root);
            });
        }
        finally
        {
            _unloading = false;
            _roots.RemoveAll(r => r.SceneRef != this);
        }
    }

    /// <summary>
    /// Creates an object in this scene, under <paramref name="parent"/> when given. In a live scene it wakes at once.
    /// </summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent, false);
        else
        {
            AddRoot(obj);
            if (IsLive) Engine.Lifecycle.EnteredLiveScene(obj);
        }
        return obj;
    }

    /// <summary>
    /// The first active object named <paramref name="name"/>, depth first in root order; a name with '/' is a path
    /// from a root. Null when there is none.
    /// </summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/', StringComparison.Ordinal)) return FindPath(name);
        foreach (var root in _roots)
        {
            if (root.SceneRef != this) continue;
            var found = FindIn(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (!obj.ActiveSelf) return null;
        if (obj.Name == name) return obj;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindIn(t.GetChild(i).SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    private SceneObject? FindPath(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var root in _roots)
        {
            if (root.Name != parts[0] || root.SceneRef != this) continue;
            var current = root;
            for (int p = 1; p < parts.Length && current != null; p++)
            {
                SceneObject? next = null;
                for (int i = 0; i < current.Transform.ChildCount; i++)
                {
                    var child = current.Transform.GetChild(i).SceneObject;
                    if (child.Name == parts[p]) { next = child; break; }
                }
                current = next;
            }
            if (current != null && current.ActiveInHierarchy) return current;
        }
        return null;
    }

    /// <summary>Appends every <typeparamref name="T"/> on the active objects of this scene, depth first in root order.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
            if (root.SceneRef == this) root.GetComponentsInChildren(results, includeInactive);
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} (#{BuildIndex})";
}
