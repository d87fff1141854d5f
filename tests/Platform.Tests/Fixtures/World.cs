namespace CannonClash.Platform.Tests.Fixtures;

/// <summary>Builds small running scenes in code for unit tests.</summary>
public static class World
{
    /// <summary>A headless host already running a scene filled by <paramref name="build"/>, one frame = <paramref name="frame"/> seconds.</summary>
    public static HeadlessHost Start(Action<Scene> build, double frame = 1.0 / 60.0)
    {
        var host = new HeadlessHost { FrameDuration = frame };
        host.StartWith(build);
        return host;
    }

    /// <summary>A running host with one empty scene.</summary>
    public static HeadlessHost Empty(double frame = 1.0 / 60.0) => Start(_ => { }, frame);

    /// <summary>A host whose build has <paramref name="names"/>.Length scenes, each filled by <paramref name="fill"/>; scene 0 is loaded.</summary>
    public static HeadlessHost WithBuild(Action<Scene, int> fill, params string[] names)
    {
        var build = names.Select((n, i) => (ISceneSource)new CodeScene(n, s => fill(s, i))).ToList();
        var host = new HeadlessHost(build: build) { FrameDuration = 1.0 / 60.0 };
        host.Start(0);
        return host;
    }

    /// <summary>Adds a probe on a new root object of the active scene (wakes at once in a live scene).</summary>
    public static Probe AddProbe(this HeadlessHost host, string label, EventLog events, Transform? parent = null)
    {
        var obj = host.Engine.Scenes.ActiveScene!.CreateObject(label, parent);
        return AddProbe(obj, label, events);
    }

    /// <summary>Adds a probe to <paramref name="obj"/>.</summary>
    public static Probe AddProbe(SceneObject obj, string label, EventLog events)
    {
        var p = new Probe { Label = label, Events = events };
        obj.AddComponent(p);
        return p;
    }
}
