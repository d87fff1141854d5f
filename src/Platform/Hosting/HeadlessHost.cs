namespace CannonClash.Platform;

/// <summary>
/// Runs an engine on a manual clock, frame by frame, with scripted input: for tests, bots and headless runs.
/// Every frame advances the clock by the target frame duration (or a fixed override).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly ManualClock _clock;

    /// <summary>A host with a fresh engine.</summary>
    public HeadlessHost(int seed = 12345, string? dataDirectory = null, IEnumerable<ISceneSource>? build = null)
    {
        _clock = new ManualClock();
        Input = new ScriptedInput();
        Engine = new Engine(new EngineOptions { Clock = _clock, Input = Input, Seed = seed, DataDirectory = dataDirectory });
        Log = new CapturingLogSink();
        Engine.Log.AddSink(Log);
        if (build != null) Engine.Scenes.SetBuild(build);
    }

    /// <summary>The engine.</summary>
    public Engine Engine { get; }

    /// <summary>The scripted pointer and keys.</summary>
    public ScriptedInput Input { get; }

    /// <summary>Every log line.</summary>
    public CapturingLogSink Log { get; }

    /// <summary>The manual clock.</summary>
    public ManualClock Clock => _clock;

    /// <summary>When set, every frame lasts this long instead of the target frame duration.</summary>
    public double? FrameDuration { get; set; }

    /// <summary>Frames run so far.</summary>
    public int Frames => Engine.Time.FrameCount;

    /// <summary>Starts with a single code-built scene.</summary>
    public HeadlessHost StartWith(Action<Scene> build, string name = "Test")
    {
        Engine.Scenes.SetBuild([new CodeScene(name, build)]);
        Engine.Start(0);
        return this;
    }

    /// <summary>Loads scene <paramref name="buildIndex"/> of the build.</summary>
    public HeadlessHost Start(int buildIndex = 0)
    {
        Engine.Start(buildIndex);
        return this;
    }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        _clock.Advance(FrameDuration ?? Engine.Time.TargetFrameDuration);
        Engine.Tick();
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of clock time.</summary>
    public void RunSeconds(double seconds)
    {
        double end = _clock.Now + seconds - 1e-9;
        while (_clock.Now < end) Step();
    }

    /// <summary>Closes the engine's log file.</summary>
    public void Dispose() => Engine.Dispose();

    /// <summary>Runs <paramref name="action"/> on the engine's main thread context (so awaits inside it resume there).</summary>
    public void OnMainThread(Action action)
    {
        using var scope = Engine.Enter();
        action();
    }
}
