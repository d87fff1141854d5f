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
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject obj)
    {
        obj.SceneRef = this;
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        if (obj.SceneRef == this) obj.SceneRef = null;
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
            if (root.Name != parts[0]) continue;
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
        foreach (var root in _roots) root.GetComponentsInChildren(results, includeInactive);
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} (#{BuildIndex})";
}
