/*
 * Checks log rotation between runs and the single console warning for a log that cannot be opened.
 * xUnit builds a new instance for each case, so every case gets its own temporary folder, created
 * in the constructor and deleted in Dispose.
 */
namespace CannonClash.Platform.Tests.Services;

[Collection(ConsoleUsers.Name)]
public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cc-logs-" + Guid.NewGuid().ToString("N"));

    public LogFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Log(string name = "game.log") => Path.Combine(_dir, name);

    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(1, new[] { "run 5" })]
    [InlineData(3, new[] { "run 5", "run 4", "run 3" })]
    public void RotatingBeforeEachRunKeepsTheNewestEarlierLogs(int generations, string[] kept)
    {
        for (int run = 1; run <= 5; run++)
        {
            // In the first round there is no log yet, so rotating has to accept a missing file.
            FileLogSink.Rotate(Log(), generations);
            File.WriteAllText(Log(), $"run {run}");
        }
        // Moves run 5 aside as well: with 3 generations, game.1.log to game.3.log hold runs 5, 4
        // and 3. With 0 the log is simply removed.
        FileLogSink.Rotate(Log(), generations);
        Assert.False(File.Exists(Log()));
        for (int n = 1; n <= kept.Length; n++) Assert.Equal(kept[n - 1], File.ReadAllText(Log($"game.{n}.log")));
        Assert.False(File.Exists(Log($"game.{kept.Length + 1}.log")));
    }

    [Fact]
    public void ALogFileThatCannotBeOpenedGivesOneWarningOnTheConsole()
    {
        var oldErr = Console.Error;
        var error = new StringWriter();
        var path = Path.Combine(_dir, "a-file", "game.log");
        // A file takes the place of the folder the log needs, which makes opening fail.
        File.WriteAllText(Path.Combine(_dir, "a-file"), "");
        try
        {
            Console.SetError(error);
            using var sink = new FileLogSink(path);
            sink.Write(new LogEntry(LogLevel.Info, "dropped", 0));
            sink.Write(new LogEntry(LogLevel.Error, "dropped too", 0));
            Assert.NotNull(sink.OpenError);
        }
        finally
        {
            Console.SetError(oldErr);
        }
        // Two writes yield one line, so the warning is not repeated per entry.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, line);
        Assert.StartsWith("Warning:", line);
    }
}
