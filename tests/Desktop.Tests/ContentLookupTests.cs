namespace CannonClash.Desktop.Tests;

/// <summary>Where the game looks for its content when no --content is given: beside it, in a macOS bundle, above a development build.</summary>
public sealed class ContentLookupTests
{
    [Theory]
    // the folder the executable is in, the build lists that exist, the content folder found ("" for none)
    [InlineData("game", "game/content", "game/content")]
    [InlineData("Cannon Clash.app/Contents/MacOS", "Cannon Clash.app/Contents/Resources/content", "Cannon Clash.app/Contents/Resources/content")]
    [InlineData("repo/src/Game.Desktop/bin/Release/net10.0", "repo/content", "repo/content")]
    [InlineData("game", "game/content|content", "game/content")]
    [InlineData("game/bin", "game/bin/empty", "")]
    public void TheContentIsFoundBesideTheGameInItsBundleOrAboveItsBuild(string executable, string buildLists, string expected)
    {
        using var folder = new TempFolder();
        string At(string relative) => Path.Combine(folder.Path, relative.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(At(executable));
        foreach (var content in buildLists.Split('|'))
        {
            Directory.CreateDirectory(At(content));
            // a folder without a build list is not content
            if (!content.EndsWith("empty", StringComparison.Ordinal)) File.WriteAllText(Path.Combine(At(content), "build.json"), "{\"scenes\":[]}");
        }
        Assert.Equal(expected == "" ? null : At(expected), GameApp.FindContent(At(executable)));
    }
}
