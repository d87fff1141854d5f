using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.Services;

/// <summary>
/// Puts the game's static state (scene-wide singletons, run-wide flags and timers) back to a fresh application run,
/// and builds hosts with the services a level expects.
/// </summary>
internal static class GameStatics
{
    [ThreadStatic] private static Stack<Engine.Scope>? _driven;

    /// <summary>
    /// Makes the test the host of <paramref name="host"/>'s engine: its calls of the game's statics (Data,
    /// SceneLoader, Haptic, ...) between frames reach that engine, as the desktop wiring's host calls do. The engine
    /// stays entered on this thread until the next <see cref="Reset"/>; a later host driven in the same test nests.
    /// </summary>
    public static HeadlessHost Drive(this HeadlessHost host)
    {
        (_driven ??= new Stack<Engine.Scope>()).Push(host.Engine.Enter());
        return host;
    }

    /// <summary>Clears every static the match, pools, holders, loader, SDKs and haptics keep, and leaves driven engines.</summary>
    public static void Reset()
    {
        while (_driven is { Count: > 0 }) _driven.Pop().Dispose();
        GameController.sharedInstance = null;
        GameController.leftPlayTime = 0;
        GameController.lastParticleTime = 0;
        GameController.canRunForWar = false;
        PoolController.instance = null;
        OtherHolder.otherHolder = null;
        UIController.instance = null;
        CostumeSampler.instance = null;
        BalanceCounter.instance = null;
        ShotStats.Reset();
        SceneLoader.ResetForNewRun();
        SocialSdk.ResetForNewRun();
        AnalyticsSink.ResetForNewRun();
        Haptic.ResetForNewRun();
        GameSound.ResetForNewRun();
    }

    /// <summary>A host with an in-memory analytics sink and a recording haptics device, started with <paramref name="build"/>.</summary>
    public static HeadlessHost Host(Action<Scene> build, int seed = 12345, string? dataDirectory = null)
    {
        var host = new HeadlessHost(seed, dataDirectory).Drive();
        host.Engine.SetService(new AnalyticsSink(null));
        host.Engine.SetService<IHapticsDevice>(new RecordingHapticsDevice());
        host.Engine.SetService(ShippedStrings.New());
        return host.StartWith(build);
    }

    /// <summary>A host whose build is <paramref name="scenes"/> empty scenes (or scenes filled by <paramref name="fill"/>), not started.</summary>
    public static HeadlessHost BuildOf(int scenes, Action<int, Scene>? fill = null, int seed = 12345, string? dataDirectory = null)
    {
        var build = new List<ISceneSource>();
        for (int i = 0; i < scenes; i++)
        {
            int index = i;
            build.Add(new CodeScene($"Scene {i}", s => fill?.Invoke(index, s)));
        }
        var host = new HeadlessHost(seed, dataDirectory, build).Drive();
        host.Engine.SetService(new AnalyticsSink(null));
        host.Engine.SetService<IHapticsDevice>(new RecordingHapticsDevice());
        host.Engine.SetService(ShippedStrings.New());
        return host;
    }

    /// <summary>The analytics sink of <paramref name="host"/>.</summary>
    public static AnalyticsSink Analytics(this HeadlessHost host) => host.Engine.GetService<AnalyticsSink>()!;

    /// <summary>The recording haptics device of <paramref name="host"/>.</summary>
    public static RecordingHapticsDevice Haptics(this HeadlessHost host) => (RecordingHapticsDevice)host.Engine.GetService<IHapticsDevice>()!;
}

/// <summary>Base of test classes that touch the game's statics: fresh state before and after every test.</summary>
public abstract class GameStateTest : IDisposable
{
    /// <summary>Resets the statics before the test.</summary>
    protected GameStateTest() => GameStatics.Reset();

    /// <inheritdoc />
    public void Dispose()
    {
        GameStatics.Reset();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A temporary data folder, deleted afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cc-game-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
