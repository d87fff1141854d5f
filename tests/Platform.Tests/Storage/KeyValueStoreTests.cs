/*
 * Checks KeyValueStore against real files: typed round trips, defaults, damaged input and the way
 * a save reaches the disk. The base class supplies a folder, a log with captured lines, and Open,
 * which builds a new store over the same path. xUnit makes a new instance per test, so no files or
 * log lines carry over. Set values stay in memory until Save, which is why the tests reopen the
 * store to see what was written. A file that can't be used is moved aside on opening, and the
 * store then starts from defaults.
 */
using System.Text;

namespace CannonClash.Platform.Tests.Storage;

public sealed class KeyValueStoreTests : StoreFolderTest
{
    [Fact]
    public void ValuesSurviveASaveAndAReopen()
    {
        var store = Open();
        store.SetInt("Level_", 7);
        store.SetInt("negative", int.MinValue);
        store.SetFloat("volume", 0.1f);
        // A whole-numbered float must still come back through GetFloat, whatever way it is written
        // in the file.
        store.SetFloat("whole", 2f);
        store.SetString("name", "Ünïcode \"quoted\"");
        Assert.True(store.Save());

        var again = Open();
        Assert.Equal(7, again.GetInt("Level_"));
        Assert.Equal(int.MinValue, again.GetInt("negative"));
        // Compared without a tolerance: the text in the file must carry enough digits to restore
        // the same float.
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.Equal(2f, again.GetFloat("whole"));
        Assert.Equal("Ünïcode \"quoted\"", again.GetString("name"));
        Assert.True(again.HasKey("Level_"));
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void MissingKeysAndMismatchedKindsReadAsTheDefaults()
    {
        var store = Open();
        Assert.False(File.Exists(FilePath));
        Assert.Equal(0, store.GetInt("Level_"));
        Assert.Equal(1, store.GetInt("LevelShow_", 1));
        Assert.Equal(1.5f, store.GetFloat("x", 1.5f));
        Assert.Equal("d", store.GetString("s", "d"));
        store.SetString("s", "text");
        store.SetFloat("f", 2.75f);
        store.SetInt("i", 3);
        // A value of another kind counts as missing here, so the caller's default comes back.
        // Numbers are the exception: the two kinds convert into each other below.
        Assert.Equal(5, store.GetInt("s", 5));
        Assert.Equal("d", store.GetString("i", "d"));
        // The fraction is dropped, not rounded: 2.75 reads as 2, where rounding would give 3.
        Assert.Equal(2, store.GetInt("f"));
        Assert.Equal(3f, store.GetFloat("i"));
        store.DeleteKey("i");
        Assert.False(store.HasKey("i"));
        store.DeleteAll();
        Assert.False(store.HasKey("s"));
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("nan", float.NaN));
        // Missing keys and mismatched kinds are normal reads and must not log anything.
        Assert.Empty(_capture.Entries);
        Assert.False(File.Exists(FilePath)); // nothing is written until a save
    }

    /// <summary>
    /// Damage covers more than broken JSON: an empty file, a root that is not an object, a nested
    /// or boolean value and a duplicate key all condemn the whole file.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Level_\": 3")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Level_\": {\"nested\": 1}}")]
    [InlineData("{\"Level_\": true}")]
    [InlineData("{\"Level_\": 1, \"Level_\": 2}")]
    [InlineData("\u0000\u0001\u0002")]
    public void ADamagedFileReadsAsDefaultsIsKeptAsideAndAWarningIsLogged(string contents)
    {
        File.WriteAllText(FilePath, contents);
        var store = Open();
        Assert.Equal(0, store.GetInt("Level_"));
        Assert.False(store.HasKey("Level_"));
        Assert.Equal(FilePath + ".damaged", store.QuarantinedFile);
        // The file set aside keeps its exact contents, so a player's progress can still be
        // recovered by hand.
        Assert.Equal(contents, File.ReadAllText(store.QuarantinedFile!));
        Assert.False(File.Exists(FilePath));
        var warning = Assert.Single(_capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(FilePath, warning.Message);

        // the next save writes a good file again
        store.SetInt("Level_", 2);
        Assert.True(store.Save());
        Assert.Equal(2, Open().GetInt("Level_"));
    }

    [Fact]
    public void InvalidUtf8IsDamageAndASecondDamagedFileDoesNotOverwriteTheFirst()
    {
        // 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue one. The JSON around it is
        // well formed, so the encoding alone makes this file damaged.
        File.WriteAllBytes(FilePath, [0x7B, 0x22, 0xC3, 0x28, 0x22, 0x3A, 0x31, 0x7D]); // {"\xC3(":1}
        Assert.Equal(FilePath + ".damaged", Open().QuarantinedFile);
        File.WriteAllText(FilePath, "garbage 2");
        // Each Open moves the bad file away, which frees the path for the next write. The suffix
        // counts on from 2 when the plain name is taken.
        Assert.Equal(FilePath + ".damaged-2", Open().QuarantinedFile);
        File.WriteAllText(FilePath, "garbage 3");
        Assert.Equal(FilePath + ".damaged-3", Open().QuarantinedFile);
        Assert.Equal("garbage 2", File.ReadAllText(FilePath + ".damaged-2"));
        Assert.Equal(3, _capture.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void AFileWithCommentsTrailingCommasAndAByteOrderMarkIsRead()
    {
        File.WriteAllText(FilePath, "{\n // progress\n \"Level_\": 4,\n \"LevelShow_\": 5,\n}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var store = Open();
        Assert.Equal((4, 5), (store.GetInt("Level_"), store.GetInt("LevelShow_")));
        Assert.Null(store.QuarantinedFile);
    }

    [Fact]
    public void ASaveReplacesTheFileByRenameSoAReaderOfTheOldFileSeesItWhole()
    {
        var store = Open();
        store.SetInt("Level_", 1);
        Assert.True(store.Save());
        var oldText = File.ReadAllText(FilePath);

        // The handle is opened before the second save and stays open across it. FileShare.Delete
        // is needed on Windows, where the file could not otherwise be replaced while it is being
        // read.
        using var reader = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        store.SetInt("Level_", 2);
        // Makes the new file far longer than the old one, so that an overwrite in place could not
        // go unnoticed.
        store.SetString("padding", new string('x', 10_000));
        Assert.True(store.Save());

        // an in-place rewrite would show the new bytes (or a cut file) through the old handle
        using (var sr = new StreamReader(reader)) Assert.Equal(oldText, sr.ReadToEnd());
        Assert.Equal(2, Open().GetInt("Level_"));
        // The folder holds just the store's file: no temporary file is left behind by the save.
        Assert.Equal([FilePath], Directory.GetFiles(_dir));
    }

    [Fact]
    public void AFailedSaveLeavesTheOldFileIntactAndReportsIt()
    {
        // a file name so long that the name of the temporary file beside it is refused by the file system
        var path = Path.Combine(_dir, new string('p', 240));
        var store = new KeyValueStore(path, _log);
        store.SetInt("Level_", 1);
        // Written directly, after the store was created, so the disk says 1 while the store's
        // memory goes on to 2.
        File.WriteAllText(path, "{\"Level_\": 1}");
        store.SetInt("Level_", 2);
        Assert.False(store.Save());
        // A new store has to read the disk, so 1 shows that the failed save did not touch the
        // file.
        Assert.Equal(1, new KeyValueStore(path, _log).GetInt("Level_"));
        Assert.Contains(_capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(path));
    }

    [Fact]
    public void ALeftoverTemporaryFileFromACrashIsIgnoredAndReplaced()
    {
        var store = Open();
        store.SetInt("Level_", 5);
        Assert.True(store.Save());
        File.WriteAllText(FilePath + ".tmp", "{\"Level_\": 9"); // a save cut short before its rename
        var reopened = Open();
        // The cut-off text holds 9, so reading 5 shows that the temporary file is not taken for a
        // newer save.
        Assert.Equal(5, reopened.GetInt("Level_"));
        Assert.Null(reopened.QuarantinedFile);
        reopened.SetInt("Level_", 6);
        Assert.True(reopened.Save());
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Equal(6, Open().GetInt("Level_"));
    }

    [Fact]
    public void AStoreWithoutAFileKeepsValuesInMemory()
    {
        var store = new KeyValueStore(null, _log);
        store.SetInt("a", 1);
        // With a null path there is nothing to write, and that counts as success, not as a failed
        // save.
        Assert.True(store.Save());
        Assert.Equal(1, store.GetInt("a"));
        Assert.Null(store.Path);
    }

    [Fact]
    public void SavingCreatesAMissingFolder()
    {
        // Two folder levels are missing, so creating just the last one would not be enough.
        var store = new KeyValueStore(Path.Combine(_dir, "sub", "deeper", "progress.json"), _log);
        store.SetInt("a", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new KeyValueStore(store.Path, _log).GetInt("a"));
    }
}
