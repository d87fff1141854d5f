/*
 * Exercises how ReplaySession names a new recording and clears out older ones to make room. Both
 * tests work in a throwaway data folder and ask DefaultRecordingPath for a path; one checks what
 * the call leaves on disk, the other that repeated calls differ. The returned path is only a name
 * until ReplayWriter.Create opens it.
 */
using CannonClash.Desktop.Replays;
using CannonClash.Game.Tests.Services;

namespace CannonClash.Game.Tests.Replays;

/// <summary>The window's own replays in the data folder: only the newest few are kept.</summary>
public sealed class ReplayFolderTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(9)]
    public void NewRecordingLeavesTheNewestReplaysAndRoomForItself(int existing)
    {
        using var data = new TempFolder();
        var folder = Path.Combine(data.Path, ReplaySession.FolderName);
        Directory.CreateDirectory(folder);
        for (int i = 0; i < existing; i++)
        {
            var file = Path.Combine(folder, $"old-{i}.replay");
            File.WriteAllText(file, "x");
            // Last-write times one hour apart make a higher index a newer file, whatever order the
            // files were written in.
            File.SetLastWriteTimeUtc(file, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddHours(i));
        }
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a replay");

        var path = ReplaySession.DefaultRecordingPath(data.Path);

        Assert.Equal(folder, Path.GetDirectoryName(path));
        Assert.False(File.Exists(path));
        // One place of KeptReplays is held for the coming recording. The survivors are the highest
        // indexes, so with 9 files and 3 kept they would be old-6 to old-8. Sorting by name
        // matches age only while the indexes have one digit.
        int kept = Math.Min(existing, ReplaySession.KeptReplays - 1);
        var left = Directory.GetFiles(folder, "*.replay").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(Enumerable.Range(existing - kept, kept).Select(i => $"old-{i}.replay"), left);
        Assert.True(File.Exists(Path.Combine(folder, "notes.txt")));
    }

    [Fact]
    public void RecordingsStartedInTheSameSecondGetFilesOfTheirOwn()
    {
        using var data = new TempFolder();
        var names = Enumerable.Range(0, 3).Select(_ => ReplaySession.DefaultRecordingPath(data.Path)).ToList();
        Assert.Equal(3, names.Distinct(StringComparer.Ordinal).Count());
        // Another process asking in the same second gets its own name, by its process id.
        Assert.All(names, n => Assert.Contains($"_{Environment.ProcessId}", Path.GetFileName(n), StringComparison.Ordinal));
        // And a name that is taken after all is never written over.
        var header = new ReplayHeader { GameVersion = "1", ContentHash = "c", Seed = 1, Store = [] };
        ReplayWriter.Create(names[0], header).Dispose();
        Assert.Throws<IOException>(() => ReplayWriter.Create(names[0], header, createNew: true));
    }
}
