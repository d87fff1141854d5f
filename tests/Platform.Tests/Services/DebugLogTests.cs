/*
 * Checks that log lines reach the sinks with their level and frame number, and what the capturing,
 * file and console sinks do with them. Sinks are either attached to an engine's log or written to
 * directly. The console test swaps the process-wide writers and restores them, which is why the
 * class joins the ConsoleUsers collection defined at the end.
 */
namespace CannonClash.Platform.Tests.Services;

[Collection(ConsoleUsers.Name)]
public class DebugLogTests
{
    [Fact]
    public void LinesOfEveryLevelReachEverySinkWithTheFrameNumber()
    {
        using var host = World.Empty();
        host.Run(3);
        var extra = new CapturingLogSink();
        host.Engine.Log.AddSink(extra);
        host.Engine.Log.Info("awake");
        host.Engine.Log.Warning("careful");
        host.Engine.Log.Error("Zuno Error : Pooled Object is Null");
        Assert.Equal(
            [new LogEntry(LogLevel.Info, "awake", 3), new LogEntry(LogLevel.Warning, "careful", 3), new LogEntry(LogLevel.Error, "Zuno Error : Pooled Object is Null", 3)],
            extra.Entries);
        // Equality also requires that the three frames before the first message logged nothing to
        // the host's sink.
        Assert.Equal(extra.Entries, host.Log.Entries);
        host.Engine.Log.RemoveSink(extra);
        host.Engine.Log.Info("later");
        // The removed sink keeps its three entries but does not get "later".
        Assert.Equal(3, extra.Entries.Count);
        host.Log.Clear();
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void TheFileSinkAppendsOneLinePerEntry()
    {
        var path = Path.Combine(Path.GetTempPath(), "cc-log-" + Guid.NewGuid().ToString("N") + ".log");
        try
        {
            using (var sink = new FileLogSink(path))
            {
                sink.Write(new LogEntry(LogLevel.Info, "first", 1));
                sink.Write(new LogEntry(LogLevel.Error, "second", 2));
            }
            // Opening the path again must add to the two lines already there, not truncate them.
            using (var sink = new FileLogSink(path)) sink.Write(new LogEntry(LogLevel.Warning, "third", 9));
            var lines = File.ReadAllLines(path);
            Assert.Equal(3, lines.Length);
            Assert.Contains("Info", lines[0]);
            Assert.EndsWith("first", lines[0]);
            Assert.Contains("Error", lines[1]);
            Assert.EndsWith("third", lines[2]);
            // a sink on a path that cannot be opened is skipped rather than failing the game
            using var broken = new FileLogSink(Path.Combine(path, "not-a-folder", "x.log"));
            // Here path is an ordinary file, so nothing can be opened beneath it. Neither the
            // constructor nor Write may throw.
            broken.Write(new LogEntry(LogLevel.Info, "dropped", 0));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void TheConsoleSinkWritesInfoAndWarningsToOutputAndErrorsToError()
    {
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        var output = new StringWriter();
        var error = new StringWriter();
        try
        {
            Console.SetOut(output);
            Console.SetError(error);
            // Built after the redirection, so a sink that holds on to the console writers would
            // get the substitutes.
            var engine = new Engine(new EngineOptions { LogToConsole = true });
            engine.Log.Info("Game Ended : True");
            engine.Log.Warning("hm");
            engine.Log.Error("bad");
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
        // Info lines carry no prefix, while warnings and errors show their level in brackets.
        Assert.Equal($"Game Ended : True{Environment.NewLine}[Warning] hm{Environment.NewLine}", output.ToString());
        Assert.Equal($"[Error] bad{Environment.NewLine}", error.ToString());
    }
}

/// <summary>
/// Console.Out and Console.Error belong to the whole process. Tests in one collection run one after
/// another, and the flag also keeps them from running beside other collections.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleUsers
{
    public const string Name = "Console output";
}
