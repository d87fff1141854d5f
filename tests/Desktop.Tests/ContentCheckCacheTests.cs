/*
 * Checks when a start may skip the full content check: only while the fingerprint remembered in
 * the data folder equals that of the content. Each test copies the shipped content to a folder of
 * its own, breaks something there and reads the result from the exit code, 1 for a problem found
 * and 0 for a run that went through. The copy has to come first, since both the starts and the
 * fingerprints read it.
 */
namespace CannonClash.Desktop.Tests;

public sealed class ContentCheckCacheTests : IDisposable
{
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    private string Content => Path.Combine(_root.Path, "content");

    /// <summary>
    /// Not created by the fixture: a test that writes the remembered fingerprint by hand must
    /// create this folder first.
    /// </summary>
    private string Data => Path.Combine(_root.Path, "data");

    private string Remembered => Path.Combine(Data, ContentCheckCache.FileName);

    private EntryPoint.Outcome Start() => EntryPoint.Run("--headless", "--frames", "1", "--content", Content, "--data-dir", Data);

    private void CopyShippedContent()
    {
        var shipped = GameApp.DefaultContentDirectory();
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copying without overwrite throws when the target exists, so call this once per test
            // and before any edit.
            File.Copy(file, target);
        }
    }

    /// <summary>Edits made after a clean check, each of which the full check must find again.</summary>
    public static TheoryData<string, string, string> Edits => new()
    {
        // file, new text ("" deletes the file), a part of the file name the message names
        { "prefabs/Ground.json", "{ \"name\": \"Ground\", \"components\": [ { \"type\": \"NoSuchComponent\" } ] }", "Ground.json" },
        { "scenes/Extra.json", "{ \"objects\": [ { \"prefab\": \"prefabs/Missing\" } ] }", "Extra.json" },
        { "prefabs/Pools.json", "", "Pools" },
        { "materials/wall.json", "{ \"color\": ", "wall.json" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void AStartAfterACleanCheckChecksAgainWhenAnyFileChanged(string file, string text, string named)
    {
        CopyShippedContent();
        Assert.Equal(0, Start().ExitCode);
        // The clean start must have stored exactly this fingerprint; otherwise the second start
        // would check in full anyway and the test would prove nothing.
        Assert.Equal(GameContent.CheckFingerprint(Content), File.ReadAllText(Remembered).Trim());

        var path = Path.Combine(Content, file);
        if (text.Length == 0) File.Delete(path);
        else File.WriteAllText(path, text);
        var run = Start();

        Assert.Equal(1, run.ExitCode);
        Assert.Contains(named, run.Error);
    }

    [Fact]
    public void ContentWithProblemsIsNeverRememberedAndARememberedCheckIsSkipped()
    {
        CopyShippedContent();
        // A broken prefab that no level uses: only the full check sees it.
        File.WriteAllText(Path.Combine(Content, "prefabs", "Unused.json"), "{ \"name\": \"Unused\", \"components\": [ { \"type\": \"NoSuchComponent\" } ] }");
        var first = Start();
        Assert.Equal(1, first.ExitCode);
        Assert.Contains("Unused.json", first.Error);
        Assert.False(File.Exists(Remembered));

        // Had this very content once been checked clean, the start would trust that and load the build.
        Directory.CreateDirectory(Data);
        // Taken after the broken prefab was added, so it matches the content as it stands. Exit
        // code 0 can then only mean that the check was skipped; the value 0000 below matches
        // nothing and brings the error back.
        File.WriteAllText(Remembered, GameContent.CheckFingerprint(Content) + "\n");
        Assert.Equal(0, Start().ExitCode);
        File.WriteAllText(Remembered, "0000\n");
        Assert.Equal(1, Start().ExitCode);
    }

    [Fact]
    public void TheValidateCommandAlwaysChecksInFull()
    {
        CopyShippedContent();
        // No level uses this prefab, so loading the build would not reveal it and exit code 1 must
        // come from a full check.
        File.WriteAllText(Path.Combine(Content, "prefabs", "Unused.json"), "{ \"name\": \"Unused\", \"components\": [ { \"type\": \"NoSuchComponent\" } ] }");
        Directory.CreateDirectory(Data);
        File.WriteAllText(Remembered, GameContent.CheckFingerprint(Content) + "\n");
        Assert.Equal(1, EntryPoint.Run("validate", "--content", Content).ExitCode);
    }
}
