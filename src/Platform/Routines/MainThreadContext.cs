using System.Collections.Concurrent;

namespace CannonClash.Platform;

/// <summary>
/// The synchronization context of the engine's main thread: continuations posted to it run when the engine
/// pumps it, once per frame, so an <c>await</c> in a component always resumes on the main thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly DebugLog _log;

    internal MainThreadContext(DebugLog log) => _log = log;

    /// <summary>Number of continuations waiting for the next pump.</summary>
    public int Pending => _queue.Count;

    /// <inheritdoc />
    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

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
            try
            {
                item.Callback(item.State);
            }
            catch (Exception ex)
            {
                _log.Error($"Async continuation failed: {ex}");
            }
        }
    }

    /// <summary>Drops everything queued.</summary>
    internal void Clear()
    {
        while (_queue.TryDequeue(out _)) { }
    }
}
