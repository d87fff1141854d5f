namespace CannonClash.Platform;

/// <summary>
/// The build's ordered scene list and scene loading. A load replaces the active scene at the end of the frame;
/// objects marked to survive loads live in a separate persistent scene.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<ISceneSource> _build = new();
    private int _pendingLoad = -1;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Persistent = new Scene(engine, "DontDestroyOnLoad", -1) { IsLive = true };
    }

    /// <summary>Number of scenes in the build.</summary>
    public int SceneCount => _build.Count;

    /// <summary>The scene list, index 0 first.</summary>
    public IReadOnlyList<ISceneSource> Build => _build;

    /// <summary>The active scene, or null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>The build index of the active scene (-1 before the first load).</summary>
    public int ActiveSceneIndex => ActiveScene?.BuildIndex ?? -1;

    /// <summary>The scene that holds the objects surviving loads.</summary>
    public Scene Persistent { get; }

    /// <summary>The build index of a requested load not yet carried out, or -1.</summary>
    public int PendingLoad => _pendingLoad;

    /// <summary>Raised after a scene has been loaded and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised when a scene has been unloaded (its objects destroyed).</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Replaces the build's scene list.</summary>
    public void SetBuild(IEnumerable<ISceneSource> scenes)
    {
        _build.Clear();
        _build.AddRange(scenes);
    }

    /// <summary>
    /// Asks for the scene at <paramref name="buildIndex"/> to replace the active scene at the end of this frame.
    /// The last request of a frame wins. Throws for an index outside the build.
    /// </summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The build has {_build.Count} scenes.");
        _pendingLoad = buildIndex;
    }

    internal void MoveToPersistent(SceneObject root)
    {
        if (root.Scene == Persistent) return;
        root.Scene?.RemoveRoot(root);
        Persistent.AddRoot(root);
    }

    internal void ApplyPendingLoad()
    {
        if (_pendingLoad < 0) return;
        int index = _pendingLoad;
        _pendingLoad = -1;
        LoadNow(index);
    }

    /// <summary>Unloads the active scene and loads <paramref name="buildIndex"/> at once.</summary>
    internal void LoadNow(int buildIndex)
    {
        var source = _build[buildIndex];
        var scene = new Scene(_engine, source.Name, buildIndex);
        // Build the new content first: a failing source leaves the running scene untouched.
        source.Populate(scene);

        var old = ActiveScene;
        if (old != null) Unload(old);

        ActiveScene = scene;
        scene.IsLive = true;
        scene.ForEachRoot(root =>
        {
            if (!root.IsDestroyed) _engine.Lifecycle.EnteredLiveScene(root);
        });
        SceneLoaded?.Invoke(scene);
    }

    private void Unload(Scene scene)
    {
        scene.DestroyAllRoots(_engine.Lifecycle.DestroyNow);
        scene.IsLive = false;
        scene.IsUnloaded = true;
        _engine.OnSceneUnloaded(scene);
        SceneUnloaded?.Invoke(scene);
    }
}
