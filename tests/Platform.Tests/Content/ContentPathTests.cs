/*
 * Checks that content paths stay inside the content folder and that errors name the file and
 * member at fault. Every test gets a fresh temporary tree with a content folder and, beside it, an
 * outside folder holding a file that must not be reached. A test adds links or a build list to
 * that tree, then makes a new library over it and reads the exception or the loaded object.
 */
namespace CannonClash.Platform.Tests.Content;

/// <summary>Files are read only inside the content folder, whatever a file or a link says.</summary>
public sealed class ContentPathTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("content-paths-").FullName;

    public ContentPathTests()
    {
        Write("content/prefabs/inside.json", "{ \"name\": \"Inside\" }");
        // This is a sibling of the content folder, so "../outside/secret.json" points at a file
        // that exists. A refusal of that path therefore comes from the path rule and not from a
        // missing file.
        Write("outside/secret.json", "{ \"name\": \"Secret\" }");
        Write("content/scenes/start.json", "{ \"objects\": [] }");
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so no
    /// links or files carry over to the next case.
    /// </summary>
    public void Dispose() => Directory.Delete(_temp, recursive: true);

    private string Content => Path.Combine(_temp, "content");

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_temp, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private ContentLibrary Library() => ContentFixtures.Library(Content);

    [Fact]
    public void ALinkToAFileOutsideTheFolderIsRefused()
    {
        File.CreateSymbolicLink(Path.Combine(Content, "prefabs/leak.json"), Path.Combine(_temp, "outside/secret.json"));

        var ex = Assert.Throws<ContentException>(() => Library().LoadPrefab("prefabs/leak"));
        Assert.Contains("leads out of the content folder through a link", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ALinkedFolderOutsideIsRefusedToo()
    {
        Directory.CreateSymbolicLink(Path.Combine(Content, "prefabs/shared"), Path.Combine(_temp, "outside"));
        // The scene reaches the outside file through a linked folder in the middle of the path;
        // the last part is an ordinary file. Checking only the file itself for being a link would
        // miss this.
        Write("content/scenes/uses-link.json", "{ \"objects\": [ { \"prefab\": \"prefabs/shared/secret\" } ] }");

        var ex = Assert.Throws<ContentException>(() => Library().LoadSceneObjects("scenes/uses-link.json"));
        Assert.Equal("prefab", ex.Member);
        Assert.Contains("leads out of the content folder", ex.Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void LinksThatStayInsideTheFolderAreFollowed()
    {
        // The target is relative, so it is resolved from the folder of the link, which is prefabs,
        // and stays inside the content folder.
        File.CreateSymbolicLink(Path.Combine(Content, "prefabs/alias.json"), "inside.json");
        // Here the content root itself is the link. Comparing resolved file paths with an
        // unresolved root would wrongly refuse everything below it.
        Directory.CreateSymbolicLink(Path.Combine(_temp, "content-link"), Content);

        Assert.Equal("Inside", Library().LoadPrefab("prefabs/alias").Name);
        Assert.Equal("Inside", ContentFixtures.Library(Path.Combine(_temp, "content-link")).LoadPrefab("prefabs/inside").Name);
    }

    /// <summary>
    /// Each case gives the whole build file, the member the error must name, and a piece of its
    /// detail. The index counts from zero: with a good first entry and a missing second file, the
    /// member is scenes[1]. The four backslashes in the source become two in the JSON and one in
    /// the path that is read.
    /// </summary>
    [Theory]
    [InlineData("{ \"scenes\": [\"/etc/passwd.json\"] }", "scenes[0]", "is an absolute path")]
    [InlineData("{ \"scenes\": [\"../outside/secret.json\"] }", "scenes[0]", "may not use \".\" or \"..\"")]
    [InlineData("{ \"scenes\": [\"scenes/./start.json\"] }", "scenes[0]", "may not use \".\" or \"..\"")]
    [InlineData("{ \"scenes\": [\"scenes\\\\start.json\"] }", "scenes[0]", "uses '\\'")]
    [InlineData("{ \"scenes\": [\"scenes//start.json\"] }", "scenes[0]", "has an empty part")]
    [InlineData("{ \"scenes\": [\"scenes/start.json\", \"scenes/level9.json\"] }", "scenes[1]", "no scene file content/scenes/level9.json")]
    [InlineData("{ \"scenes\": [\"scenes/start.txt\"] }", "scenes[0]", "is not a .json file")]
    [InlineData("{ \"scenes\": [7] }", "scenes[0]", "expected a scene file path, got 7")]
    [InlineData("{ \"scenes\": [] }", "scenes", "expected a non-empty array")]
    [InlineData("{ \"levels\": [] }", "levels", "unknown key")]
    [InlineData("{ }", "scenes", "missing")]
    public void ABadBuildListNamesTheEntry(string build, string member, string detail)
    {
        Write("content/build.json", build);

        var ex = Assert.Throws<ContentException>(() => Library().LoadBuild());
        Assert.Equal("content/build.json", ex.File);
        Assert.Equal(member, ex.Member);
        Assert.Contains(detail, ex.Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void AFileThatCannotBeReadOrIsMissingIsNamed()
    {
        // A directory with a .json name exists but cannot be opened as a file, so this gets a read
        // error without changing any permissions.
        Directory.CreateDirectory(Path.Combine(Content, "scenes/folder.json"));

        var unreadable = Assert.Throws<ContentException>(() => Library().LoadSceneObjects("scenes/folder.json"));
        Assert.Equal("content/scenes/folder.json", unreadable.File);
        Assert.StartsWith("cannot read the file", unreadable.Detail, StringComparison.Ordinal);
        var missing = Assert.Throws<ContentException>(() => Library().LoadSceneObjects("scenes/nothing.json"));
        Assert.Equal("content/scenes/nothing.json: no such file", missing.Message);
    }

    [Fact]
    public void AMissingBuildListIsReportedByTheValidator()
    {
        // The constructor writes a prefab and a scene but no build list, so a single problem also
        // shows that those two files raise none.
        var problems = ContentValidator.Validate(Library());

        var problem = Assert.Single(problems);
        Assert.Equal("content/build.json: no such file", problem.Message);
    }
}
