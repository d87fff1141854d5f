using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.Services;

/// <summary>
/// Builds hosts with the services a level expects and lets a test call the game between frames. The game's run
/// state belongs to each engine (<see cref="GameState"/>), so a fresh host starts from a fresh state and nothing
/// needs putting back between tests.
/// </summary>
internal static class GameStatics
{
    [ThreadStatic] private static Engine.Scope? _driven;

    /// <summary>
    /// Makes the test the host of <paramref name="host"/>'s engine: its calls of the game's statics (Data,
    /// SceneLoader, Haptic, GameController.sharedInstance, ...) between frames reach that engine, as the desktop
    /// wiring's host calls do. The engine stays current on this thread until another host is driven or
    /// <see cref="Leave"/>; the one driven last is the one the test talks to.
    /// </summary>
    public static HeadlessHost Drive(this HeadlessHost host)
    {
        Leave();
        _driven = host.Engine.Enter();
        return host;
    }

    /// <summary>Leaves the engine driven last on this thread, if any (no engine is current afterwards).</summary>
    public static void Leave()
    {
        _driven?.Dispose();
        _driven = null;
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

/// <summary>Base of test classes that drive hosts between frames: the engine driven last is left after every test.</summary>
public abstract class GameStateTest : IDisposable
{
    /// <inheritdoc />
    public void Dispose()
    {
        GameStatics.Leave();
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
