using System.Collections.Concurrent;

namespace CannonClash.Platform;

/// <summary>
/// The synchronization context of the engine's main thread: continuations posted to it run when the engine
/// pumps it, once per frame, so an <c>await</c> in a component always resumes on the main thread. Each
/// continuation remembers the scene whose code posted it; when that scene is unloaded its continuations are
/// dropped and never run.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<Item> _queue = new();
    private readonly Engine _engine;

    private readonly record struct Item(SendOrPostCallback Callback, object? State, Scene? Scene);

    internal MainThreadContext(Engine engine) => _engine = engine;

    /// <summary>Number of continuations waiting for the next pump.</summary>
    public int Pending => _queue.Count;

    /// <inheritdoc />
    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue(new Item(d, state, _engine.SceneOfRunningCode()));

    /// <inheritdoc />
    public override void Send(SendOrPostCallback d, object? state) => throw new NotSupportedException("Synchronous sends to the main thread are not supported.");

    /// <inheritdoc />
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before this call (work queued meanwhile waits for the next pump).</summary>
    internal void Pump()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            var previous = _engine.AmbientScene;
            _engine.AmbientScene = item.Scene;
            try
            {
                item.Callback(item.State);
            }
            catch (Exception ex)
            {
                _engine.Log.Error($"Async continuation failed: {ex}");
            }
            finally
            {
                _engine.AmbientScene = previous;
            }
        }
    }

    /// <summary>Drops the continuations posted by code of <paramref name="scene"/>; the others keep their order.</summary>
    internal void Drop(Scene scene)
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var item); i++)
            if (item.Scene != scene) _queue.Enqueue(item);
    }
}
