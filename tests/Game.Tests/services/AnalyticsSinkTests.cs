/*
 * Records events through AnalyticsSink and checks what ends up in analytics.jsonl and what stays
 * in the sink's Events list. A test that reads the file while its sink is open calls Flush first;
 * otherwise Dispose has to finish the writing. The first class covers line content, appending
 * across runs, and a missing or blocked folder. The second gives the sink a tiny channel capacity
 * and checks that a burst neither drops nor reorders events.
 */
using System.Text.Json;

namespace CannonClash.Game.Tests.Services;

/// <summary>
/// Classes in the same xUnit collection run one after another. That matters here because one test
/// swaps Console.Error, which the whole process shares.
/// </summary>
[Collection(ConsoleUsers.Name)]
public class AnalyticsSinkTests
{
    /// <summary>
    /// Clone detaches each element from its JsonDocument, so it stays valid on its own. Parse
    /// throws on a half-written line, so a torn write fails the test too.
    /// </summary>
    private static List<JsonElement> ReadLines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void EventsBecomeJsonLinesInTheDataFolderOnFlush()
    {
        using var folder = new TempFolder();
        using var sink = new AnalyticsSink(folder.Path);
        sink.Progression(ProgressionStatus.Start, "03", 1.25f);
        sink.Progression(ProgressionStatus.Complete, "03", 30.5f);
        sink.Design("Restart:04", 31f);

        Assert.True(sink.Flush());
        var lines = ReadLines(Path.Combine(folder.Path, "analytics.jsonl"));
        Assert.Equal(3, lines.Count);
        Assert.Equal(1.25, lines[0].GetProperty("time").GetDouble(), 5);
        Assert.Equal("progression", lines[0].GetProperty("kind").GetString());
        Assert.Equal("start", lines[0].GetProperty("status").GetString());
        Assert.Equal("03", lines[0].GetProperty("level").GetString());
        Assert.Equal("complete", lines[1].GetProperty("status").GetString());
        Assert.Equal("design", lines[2].GetProperty("kind").GetString());
        Assert.Equal("Restart:04", lines[2].GetProperty("id").GetString());
        // TryGetProperty must find nothing: a design event leaves the status out altogether, and a
        // null value would fail here.
        Assert.False(lines[2].TryGetProperty("status", out _));
        Assert.Null(sink.LastError);
    }

    [Fact]
    public void DisposeLosesNoEventAndLaterRunsAppend()
    {
        using var folder = new TempFolder();
        var sink = new AnalyticsSink(folder.Path);
        // There is no Flush before Dispose, so closing has to write whatever is still queued. The
        // level holds the loop index, which lets the order be checked below.
        for (int i = 0; i < 2000; i++) sink.Progression(ProgressionStatus.Fail, i.ToString(System.Globalization.CultureInfo.InvariantCulture), i);
        sink.Dispose();
        sink.Design("after close", 0); // kept in memory, never written

        using (var second = new AnalyticsSink(folder.Path))
        {
            second.Design("second run", 0);
        }

        var lines = ReadLines(Path.Combine(folder.Path, "analytics.jsonl"));
        // 2000 lines from the first sink plus one from the second; "after close" must not be among
        // them.
        Assert.Equal(2001, lines.Count);
        for (int i = 0; i < 2000; i++) Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), lines[i].GetProperty("level").GetString());
        Assert.Equal("second run", lines[2000].GetProperty("id").GetString());
        // The same number for a different reason: the 2000 events plus "after close", which memory
        // still accepts after Dispose.
        Assert.Equal(2001, sink.Events.Count);
    }

    [Fact]
    public void WithoutAFolderEventsStayInMemory()
    {
        using var sink = new AnalyticsSink(null);
        sink.Design("x", 0);
        Assert.Null(sink.FilePath);
        Assert.True(sink.Flush());
        Assert.Single(sink.Events);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenKeepsEventsInMemoryAndDoesNotHang()
    {
        using var folder = new TempFolder();
        // A file where the folder should be: the sink cannot create its folder.
        var blocked = Path.Combine(folder.Path, "blocked");
        File.WriteAllText(blocked, "");
        using var sink = new AnalyticsSink(blocked);
        sink.Design("x", 0);
        // Flush returns true even though nothing could be written, so the failure shows only in
        // LastError.
        Assert.True(sink.Flush());
        Assert.NotNull(sink.LastError);
        Assert.Single(sink.Events);
    }

    [Fact]
    public void AnAnalyticsFileThatCannotBeOpenedGivesOneWarningOnTheConsole()
    {
        using var folder = new TempFolder();
        var blocked = Path.Combine(folder.Path, "blocked");
        File.WriteAllText(blocked, "");
        var oldErr = Console.Error;
        var error = new StringWriter();
        try
        {
            Console.SetError(error);
            // Declared inside the try, the sink is disposed before the finally block restores
            // Console.Error, so output written while closing is captured as well.
            using var sink = new AnalyticsSink(blocked);
            sink.Design("x", 0);
            Assert.True(sink.Flush());
            // A second event and flush give the sink another chance to warn; the captured text
            // must still hold a single line.
            sink.Design("y", 1);
            Assert.True(sink.Flush());
        }
        finally
        {
            Console.SetError(oldErr);
        }
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(Path.Combine(blocked, AnalyticsSink.FileName), line);
    }
}

public class AnalyticsChannelTests
{
    [Theory]
    // channel capacity, events recorded in one burst
    [InlineData(1, 500)]
    [InlineData(8, 3000)]
    public void ABurstLargerThanTheChannelLosesNothingAndKeepsItsOrder(int capacity, int events)
    {
        using var folder = new TempFolder();
        using (var sink = new AnalyticsSink(folder.Path, capacity))
        {
            for (int i = 0; i < events; i++) sink.Design("e" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), i);
            Assert.True(sink.Flush());
            Assert.Equal(events, File.ReadAllLines(Path.Combine(folder.Path, AnalyticsSink.FileName)).Length);
            // Recorded after the Flush, so it is left to Dispose at the end of the block to write
            // it.
            sink.Design("last", events);
        }
        var ids = File.ReadAllLines(Path.Combine(folder.Path, AnalyticsSink.FileName))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()).ToList();
        // With 3000 events this expects e0 to e2999 and then "last", 3001 ids in exactly that
        // order.
        Assert.Equal(Enumerable.Range(0, events).Select(i => "e" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append("last"), ids);
    }
}
