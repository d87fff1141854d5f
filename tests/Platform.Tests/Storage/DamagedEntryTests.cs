/*
 * Checks how the store copes with damaged values and with files or folders in its way. Tests
 * prepare the disk first, then call Open and read keys, since damage is found in what is already
 * there. Log entries from all stores opened in a test gather in _capture, so a warning count
 * covers the reopened store too.
 */
namespace CannonClash.Platform.Tests.Storage;

public sealed class DamagedEntryTests : StoreFolderTest
{
    /// <summary>
    /// Evaluated afresh at each use, so it also sees warnings logged since the last check.
    /// </summary>
    private IEnumerable<LogEntry> Warnings => _capture.Entries.Where(e => e.Level == LogLevel.Warning);

    [Theory]
    [InlineData("1e39")]          // beyond the float range: the first save used to throw
    [InlineData("-1e39")]
    [InlineData("1e308")]
    [InlineData("99999999999")]   // beyond the integer range
    [InlineData("2.7")]           // not a whole number
    [InlineData("\"2\"")]         // a string where a whole number belongs
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("[2]")]
    [InlineData("{\"v\": 2}")]
    public void ADamagedEntryWarnsOnceKeepsTheFileAsideAndLeavesTheOtherKeys(string damaged)
    {
        var contents = $"{{\"Level_\": {damaged}, \"LevelShow_\": 5, \"Haptic_\": 0}}";
        File.WriteAllText(FilePath, contents);
        var store = Open();

        // The damaged entry reads as the default, 0 here because none is passed.
        Assert.Equal(0, store.GetInt("Level_"));
        Assert.Equal(0, store.GetInt("Level_")); // read again: no second warning
        Assert.Equal(5, store.GetInt("LevelShow_", 1));
        // The stored 0 differs from the default of 1, which proves that the value was really read.
        Assert.Equal(0, store.GetInt("Haptic_", 1));
        var warning = Assert.Single(Warnings);
        Assert.Contains("'Level_'", warning.Message);
        Assert.Equal(["Level_"], store.DamagedKeys);
        Assert.NotNull(store.QuarantinedFile);
        // The copy must match the damaged text exactly, so the lost value can still be recovered
        // by hand.
        Assert.Equal(contents, File.ReadAllText(store.QuarantinedFile!));

        Assert.True(store.Save());
        var reopened = Open();
        // Saving leaves the damaged key out, so the reopened file is sound and the warning count
        // stays at one.
        Assert.False(reopened.HasKey("Level_"));
        Assert.Equal((5, 0), (reopened.GetInt("LevelShow_", 1), reopened.GetInt("Haptic_", 1)));
        Assert.Single(Warnings);
    }

    [Fact]
    public void TwoDamagedEntriesWarnOnceEachAndTheFileIsKeptAsideOnce()
    {
        File.WriteAllText(FilePath, "{\"Level_\": \"two\", \"Haptic_\": 1e39, \"LevelShow_\": 3}");
        var store = Open();
        // The caller's default is returned for a damaged key, here 1.
        Assert.Equal(1, store.GetInt("Haptic_", 1));
        Assert.Equal(0, store.GetInt("Level_"));
        Assert.Equal(3, store.GetInt("LevelShow_", 1));
        Assert.Equal(2, Warnings.Count());
        Assert.Equal(FilePath + ".damaged", store.QuarantinedFile);
        // A second copy would get this name; both entries share the first one.
        Assert.False(File.Exists(FilePath + ".damaged-2"));
    }

    [Fact]
    public void AWholeNumberWrittenWithADecimalPointIsNoDamage()
    {
        File.WriteAllText(FilePath, "{\"Level_\": 4.0}");
        var store = Open();
        // The value decides, not the spelling: 4.0 is whole, whereas 2.7 counts as damage.
        Assert.Equal(4, store.GetInt("Level_"));
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void AFolderInPlaceOfTheFileIsMovedAsideAndSavesWorkAgain()
    {
        Directory.CreateDirectory(FilePath);
        File.WriteAllText(Path.Combine(FilePath, "inside.txt"), "x");
        var store = Open();
        Assert.Contains(FilePath, Assert.Single(Warnings).Message);
        // The folder is moved with its contents, which frees the path for the save below.
        Assert.True(File.Exists(Path.Combine(FilePath + ".damaged", "inside.txt")));
        store.SetInt("Level_", 3);
        Assert.True(store.Save());
        Assert.Equal(3, Open().GetInt("Level_"));
    }

    [Fact]
    public void ALeftoverTemporaryFolderCannotBlockASave()
    {
        // A folder now holds the .tmp name beside the store file; the save has to succeed without
        // logging an error.
        Directory.CreateDirectory(FilePath + ".tmp");
        var store = Open();
        store.SetInt("Level_", 8);
        Assert.True(store.Save());
        Assert.Equal(8, Open().GetInt("Level_"));
        Assert.DoesNotContain(_capture.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ASaveThatFailsReturnsFalseInsteadOfThrowing()
    {
        var store = Open();
        store.SetInt("Level_", 1);
        Assert.True(store.Save());
        Directory.Delete(_dir, recursive: true);
        // With a file in place of the folder, the store file has nowhere to go, although the same
        // store saved successfully a moment ago.
        File.WriteAllText(_dir, "a file where the folder was");
        try
        {
            store.SetInt("Level_", 2);
            Assert.False(store.Save());
            Assert.Contains(_capture.Entries, e => e.Level == LogLevel.Error);
        }
        finally
        {
            // Puts the folder back even when an assertion fails, so that _dir is a folder again
            // once the test ends.
            File.Delete(_dir);
            Directory.CreateDirectory(_dir);
        }
    }
}
