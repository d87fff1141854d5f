using System.Runtime.InteropServices;

namespace CannonClash.Desktop;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM end a run the orderly way: the first one cancels the run's token, so the loop
/// (window or headless) finishes its frame, saves and closes; a second one is left to end the process at once.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    private StopSignals(CancellationTokenSource stop)
    {
        void Handle(PosixSignalContext context)
        {
            if (Interlocked.Increment(ref _received) > 1) return;
            context.Cancel = true;
            try { stop.Cancel(); } catch (ObjectDisposedException) { }
        }
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle)];
    }

    /// <summary>Starts listening; dispose to stop.</summary>
    public static StopSignals Register(CancellationTokenSource stop) => new(stop);

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
