using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.FrontDoorTests;

/// <summary>The best stars per level: only a better count is kept, across restarts, and a damaged store reads as no stars.</summary>
public class StarRecordsTests : GameStateTest
{
    [Theory]
    // wins of one level in order, then which of them were a new best, and the best kept
    [InlineData(new[] { 1 }, new[] { true }, 1)]
    [InlineData(new[] { 2, 1, 2 }, new[] { true, false, false }, 2)]
    [InlineData(new[] { 1, 3, 2 }, new[] { true, true, false }, 3)]
    [InlineData(new[] { 3, 3 }, new[] { true, false }, 3)]
    [InlineData(new[] { 0, 4, -1 }, new[] { false, false, false }, 0)]
    public void OnlyABetterCountIsKept(int[] wins, bool[] newBest, int best)
    {
        using var host = new HeadlessHost();
        var store = host.Engine.Store;
        var seen = wins.Select(w => StarRecords.Record(store, 4, w)).ToArray();
        Assert.Equal(newBest, seen);
        Assert.Equal(best, StarRecords.Best(store, 4));
        Assert.Equal(best > 0, store.HasKey("Stars_5"));
        Assert.Equal(0, StarRecords.Best(store, 3));
    }

    [Fact]
    public void StarsOutliveTheRunAndADamagedFileLosesOnlyWhatIsDamaged()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "progress.json");
        KeyValueStore Open()
        {
            var host = new HeadlessHost(dataDirectory: folder.Path);
            var store = host.Engine.Store;
            host.Dispose();
            return store;
        }

        var first = Open();
        first.SetInt("Level_", 5);
        first.Save();
        StarRecords.Record(first, 0, 3);
        StarRecords.Record(first, 1, 2);
        StarRecords.MarkCampaignComplete(first);

        var again = Open();
        Assert.Equal(new[] { 3, 2, 0 }, new[] { StarRecords.Best(again, 0), StarRecords.Best(again, 1), StarRecords.Best(again, 2) });
        Assert.Equal(5, StarRecords.Total(again, 30));
        Assert.True(StarRecords.CampaignComplete(again));
        Assert.Equal(5, again.GetInt("Level_"));

        // Damaged entries: a string, a count no win gives, a number too big; the sound entry and the level survive.
        File.WriteAllText(path, """{ "Level_": 5, "Stars_1": 3, "Stars_2": "x", "Stars_3": 7, "Stars_4": 1e39, "Campaign_": true }""");
        var damaged = Open();
        Assert.Equal(new[] { 3, 0, 0, 0 }, Enumerable.Range(0, 4).Select(i => StarRecords.Best(damaged, i)).ToArray());
        Assert.False(StarRecords.CampaignComplete(damaged));
        Assert.Equal(5, damaged.GetInt("Level_"));
        Assert.True(StarRecords.Record(damaged, 2, 1), "a level whose entry was damaged takes a new best");

        // A file that is not JSON at all is kept aside and every level starts without stars.
        File.WriteAllText(path, "{ not json");
        var broken = Open();
        Assert.Equal(0, StarRecords.Total(broken, 30));
        Assert.True(File.Exists(path + ".damaged"));
    }
}
