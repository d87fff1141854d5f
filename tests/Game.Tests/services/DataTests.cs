/*
 * Tests the static Data properties as a view of the current engine's store, covering defaults,
 * reading of odd stored values and saving. GameStatics.Host enters an engine on the test's thread,
 * which the properties need; tests then compare them with the raw store or with progress.json.
 */
using System.Text.Json;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.Services;

public class DataTests : GameStateTest
{
    [Fact]
    public void FirstRunReadsTheDefaults()
    {
        var host = GameStatics.Host(_ => { });
        Assert.Equal(0, Data.Level);
        Assert.Equal(1, Data.LevelShow);
        Assert.True(Data.Haptic);
        // Reading a default must not store it, so a first run stays recognisable by the missing
        // key.
        Assert.False(host.Engine.Store.HasKey("Level_"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void HapticReadsOnOnlyForOne(int stored, bool expected)
    {
        var host = GameStatics.Host(_ => { });
        host.Engine.Store.SetInt("Haptic_", stored);
        Assert.Equal(expected, Data.Haptic);
    }

    [Theory]
    [InlineData(-4, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(37, 37)]
    [InlineData(int.MaxValue, int.MaxValue - 1)]
    public void TheShownLevelReadsWithinOneAndOneBelowTheIntegerLimitAndTheStoredValueStays(int stored, int shown)
    {
        var host = GameStatics.Host(_ => { });
        host.Engine.Store.SetInt("LevelShow_", stored);
        Assert.Equal(shown, Data.LevelShow);
        Assert.Equal(stored, host.Engine.Store.GetInt("LevelShow_"));

        // The increment reads the limited value and stores the sum: -4 reads as 1 and stores 2,
        // while int.MaxValue reads as one less and stores int.MaxValue again.
        Data.LevelShow += 1; // what a win does: never overflows to a negative number
        Assert.Equal(shown + 1, host.Engine.Store.GetInt("LevelShow_"));
        Assert.InRange(Data.LevelShow, 2, int.MaxValue - 1);
    }

    [Fact]
    public void EveryWriteUsesTheLiteralKeysAndIsOnDiskAtOnce()
    {
        using var folder = new TempFolder();
        var host = GameStatics.Host(_ => { }, dataDirectory: folder.Path);
        // The stored 2 reads as off, so setting true has to replace it with 1.
        host.Engine.Store.SetInt("Haptic_", 2);
        Data.Haptic = true;
        Data.Level = 7;
        Data.LevelShow = 12;

        // Read the file itself, not the store in memory: each property write must have saved it.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder.Path, "progress.json")));
        var root = doc.RootElement;
        Assert.Equal(7, root.GetProperty("Level_").GetInt32());
        Assert.Equal(12, root.GetProperty("LevelShow_").GetInt32());
        Assert.Equal(1, root.GetProperty("Haptic_").GetInt32());

        Data.Haptic = false;
        using var doc2 = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder.Path, "progress.json")));
        Assert.Equal(0, doc2.RootElement.GetProperty("Haptic_").GetInt32());
    }

    [Fact]
    public void WithoutAnEngineTheFacadeRefusesClearly()
    {
        // A test host made on another thread is not current here.
        Exception? error = null;
        // Engines are entered per thread, so a new thread has none. The exception is caught inside
        // it, since an unhandled one would end the process, and Join makes the result ready to
        // check.
        var thread = new Thread(() =>
        {
            try { _ = Data.Level; }
            catch (Exception ex) { error = ex; }
        });
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(error);
    }
}
