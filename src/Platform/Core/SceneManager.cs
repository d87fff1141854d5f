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

    /// <summary>
    /// Whether a load that replaces a scene ends with a full blocking collection. A level's objects live long enough
    /// to reach the oldest generation, so without it the collector keeps the garbage of many earlier levels (and the
    /// memory it sits in) until its own next full collection; with it the process stays at one level's working size.
    /// The collection runs after the new scene is in place, inside the frame that loads it. Off unless set.
    /// </summary>
    public bool CollectAfterLoad { get; set; }

    /// <summary>Collections made because of <see cref="CollectAfterLoad"/> so far.</summary>
    public int Collections { get; private set; }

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

    /// <summary>Runs the load asked for in this frame, if any; true when it replaced a scene.</summary>
    internal bool ApplyPendingLoad()
    {
        if (_pendingLoad < 0) return false;
        int index = _pendingLoad;
        _pendingLoad = -1;
        bool replacing = ActiveScene != null;
        LoadNow(index);
        return replacing;
    }

    /// <summary>
    /// After a load that replaced a scene: with <see cref="CollectAfterLoad"/>, forgets what the schedulers still
    /// hold of the old scene and collects. Called once the load's own frames are gone, so none of them keeps the old
    /// scene reachable.
    /// </summary>
    internal void CollectReplacedScene()
    {
        if (!CollectAfterLoad) return;
        _engine.ForgetDestroyed();
        GC.Collect();
        Collections++;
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
