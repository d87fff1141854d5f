/*
 * Checks how gamepad connections are logged and how a pad mapping file is read. The first theory
 * expands a compact poll script into calls on one PadWatcher, then compares the captured log with
 * an expected string. The other tests cover PadMappings, first line by line, then with a whole
 * file in a temporary directory. Log builds a new log and sink for each call, so no entries carry
 * over between cases.
 */
namespace CannonClash.Platform.Tests.Input;

public class PadWatcherTests
{
    private static (DebugLog, CapturingLogSink) Log()
    {
        var log = new DebugLog(() => 0);
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        return (log, sink);
    }

    /// <summary>
    /// Polls written as "NAME*N" (pad NAME silent for N polls), "NAME+N" (reading something), "-*N" (no pad); the log
    /// lines come out as "I:text" or "W:" for the warning (whose text is checked apart).
    /// </summary>
    [Theory]
    [InlineData("Pad+1", "I:Gamepad connected: Pad")]
    [InlineData("Pad*59,Pad+1,Pad*500", "I:Gamepad connected: Pad")] // one sign of life is enough
    [InlineData("Pad*60", "I:Gamepad connected: Pad|W:")]
    [InlineData("Pad*300", "I:Gamepad connected: Pad|W:")] // once, not every poll
    [InlineData("Pad*60,-*1,Pad*60", "I:Gamepad connected: Pad|W:|I:Gamepad disconnected: Pad|I:Gamepad connected: Pad")] // once per name
    [InlineData("Pad*30,-*1,Pad*30", "I:Gamepad connected: Pad|I:Gamepad disconnected: Pad|I:Gamepad connected: Pad")] // silence counts per connection
    [InlineData("A+1,B*60", "I:Gamepad connected: A|I:Gamepad disconnected: A|I:Gamepad connected: B|W:")]
    [InlineData("-*100", "")]
    public void ConnectionsAreLoggedAndASilentPadIsWarnedAboutOnce(string polls, string expected)
    {
        var (log, sink) = Log();
        var watcher = new PadWatcher(log, "/data/gamecontrollerdb.txt");
        foreach (var poll in polls.Split(','))
        {
            // The first '*' or '+' splits the poll, so a pad name in the data must contain
            // neither. "Pad*59" gives mark 3, name "Pad" and 59 calls with false; "-*1" gives one
            // call with a null name.
            int mark = poll.IndexOfAny(['*', '+']);
            string? name = poll[..mark] == "-" ? null : poll[..mark];
            for (int i = 0; i < int.Parse(poll[(mark + 1)..]); i++) watcher.Observe(name, poll[mark] == '+');
        }
        // Warnings shrink to a bare "W:", which keeps their place in the order while the loop
        // below checks their wording by fragments.
        var lines = sink.Entries.Select(e => e.Level == LogLevel.Warning ? "W:" : "I:" + e.Message);
        Assert.Equal(expected, string.Join('|', lines));
        foreach (var w in sink.Entries.Where(e => e.Level == LogLevel.Warning))
        {
            Assert.Contains("not in the pad database", w.Message);
            Assert.Contains("/data/gamecontrollerdb.txt", w.Message);
        }
    }

    /// <summary>
    /// A constant, because attribute arguments must be; its GUID has 32 hex digits, the length that
    /// the rejected 31-digit case misses by one.
    /// </summary>
    private const string Good = "030000005e0400008e02000014010000,Some Pad,a:b0,b:b1,x:b2,y:b3,leftx:a0,lefty:a1,platform:Linux,";

    [Theory]
    [InlineData(Good, true)]
    [InlineData("030000005e0400008e0200001401000,Some Pad,a:b0", false)] // 31 digits
    [InlineData("030000005e0400008e02000014010zz0,Some Pad,a:b0", false)]
    [InlineData("030000005e0400008e02000014010000, ,a:b0", false)] // no name
    [InlineData("030000005e0400008e02000014010000,Some Pad", false)]
    [InlineData("030000005e0400008e02000014010000,Some Pad,platform", false)] // no element
    [InlineData("a:b0,b:b1", false)]
    public void AMappingLineIsAGuidANameAndElements(string line, bool mapping) => Assert.Equal(mapping, PadMappings.IsMapping(line));

    [Fact]
    public void TheMappingFileGivesItsMappingsAndNamesTheFirstBadLine()
    {
        var dir = Directory.CreateTempSubdirectory("pads");
        try
        {
            var path = Path.Combine(dir.FullName, PadMappings.FileName);
            var (log, sink) = Log();
            Assert.Null(PadMappings.Read(path, log)); // no file: nothing to add, nothing to say
            Assert.Empty(sink.Entries);

            // Comment and blank lines are skipped but still counted, so the first bad line is
            // number 4. The padded fifth line, ending in "\r\n", must come back trimmed, and the
            // sixth raises the bad count to 2 without a message of its own.
            File.WriteAllText(path, $"# my pads\n\n{Good}\nnot a mapping\n  {Good.Replace("Some Pad", "Other Pad")}  \r\nstill not\n");
            Assert.Equal($"{Good}\n{Good.Replace("Some Pad", "Other Pad")}", PadMappings.Read(path, log));
            Assert.Equal([$"{path}:4: not a pad mapping (GUID,name,mapping...); 2 such lines skipped.", $"Read 2 pad mappings from {path}."], sink.Messages);

            sink.Clear();
            File.WriteAllText(path, "# nothing yet\n");
            Assert.Null(PadMappings.Read(path, log));
            Assert.Empty(sink.Entries);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
