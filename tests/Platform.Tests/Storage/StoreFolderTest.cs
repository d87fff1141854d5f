namespace CannonClash.Platform.Tests.Storage;

/// <summary>A fresh folder per test for a store's file, with a log whose lines are captured.</summary>
public abstract class StoreFolderTest : IDisposable
{
    protected readonly string _dir = Path.Combine(Path.GetTempPath(), "cc-store-" + Guid.NewGuid().ToString("N"));
    protected readonly CapturingLogSink _capture = new();
    protected readonly DebugLog _log;

    protected StoreFolderTest()
    {
        Directory.CreateDirectory(_dir);
        _log = new DebugLog(() => 0);
        _log.AddSink(_capture);
    }

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
        GC.SuppressFinalize(this);
    }

    protected string FilePath => Path.Combine(_dir, "progress.json");

    protected KeyValueStore Open() => new(FilePath, _log);
}
