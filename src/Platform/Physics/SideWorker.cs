using System.Runtime.ExceptionServices;

namespace CannonClash.Platform;

/// <summary>
/// One background thread that runs a piece of a step beside the main thread: <see cref="Begin"/> hands it the
/// work, the main thread does its own part, and <see cref="Finish"/> waits for the work to be done (or does it
/// itself when the thread has not picked it up yet, so a busy machine never leaves the main thread waiting for a
/// thread that has no core). The work runs exactly once per <see cref="Begin"/>, on one thread or the other, so its
/// results do not depend on which.
/// </summary>
internal sealed class SideWorker : IDisposable
{
    private readonly Thread _thread;
    private readonly SemaphoreSlim _go = new(0);
    private readonly ManualResetEventSlim _done = new(false);
    private Action? _work;
    private int _claimed = 1;
    private Exception? _fault;
    private volatile bool _stopping;

    public SideWorker(string name)
    {
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>Work done by the thread so far (the rest was done by the main thread in <see cref="Finish"/>).</summary>
    public long DoneBeside { get; private set; }

    /// <summary>Hands <paramref name="work"/> to the thread. Call <see cref="Finish"/> before the next <see cref="Begin"/>.</summary>
    public void Begin(Action work)
    {
        _work = work;
        _fault = null;
        _done.Reset();
        Volatile.Write(ref _claimed, 0);
        _go.Release();
    }

    /// <summary>Returns once the work is done; does it here when the thread has not started it. Rethrows its fault.</summary>
    public void Finish()
    {
        if (Interlocked.Exchange(ref _claimed, 1) == 0) _work!();
        else
        {
            _done.Wait();
            DoneBeside++;
            if (_fault is { } fault)
            {
                _fault = null;
                ExceptionDispatchInfo.Throw(fault);
            }
        }
        _work = null;
    }

    private void Run()
    {
        while (true)
        {
            _go.Wait();
            if (_stopping) return;
            if (Interlocked.Exchange(ref _claimed, 1) != 0) continue; // the main thread took it
            try
            {
                _work!();
            }
            catch (Exception ex)
            {
                _fault = ex;
            }
            _done.Set();
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _go.Release();
        _thread.Join();
        _go.Dispose();
        _done.Dispose();
    }
}
