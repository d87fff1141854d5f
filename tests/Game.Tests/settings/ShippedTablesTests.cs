/*
 * Runs the content validation twice: over the shipped folder, which must give no problems, and
 * over a temporary copy with one German entry cut out, so the shipped files are never altered.
 */
using CannonClash.Desktop;
using CannonClash.Game.Tests.EndToEnd;
using CannonClash.Game.Tests.Services;

namespace CannonClash.Game.Tests.Settings;

/// <summary>`validate` over the shipped string tables, and over a copy in which a translation went wrong.</summary>
public sealed class ShippedTablesTests
{
    [Fact]
    public void TheShippedTablesAreCompleteAndEveryOtherLanguageIsNamedInItsOwn()
    {
        Assert.Empty(GameContent.Validate(RealContentRun.ContentDirectory()));
        var strings = ShippedStrings.New();
        Assert.Equal(["en", "de", "es", "fr"], strings.Languages);
        // Names are looked up in the order of the list above, so a new language needs its entry at
        // the same position in both.
        Assert.Equal(["English", "Deutsch", "Español", "Français"], strings.Languages.Select(l => strings.In(l, "language.name")));
    }

    [Fact]
    public void AKeyMissingFromALanguageIsReportedWithItsFile()
    {
        using var data = new TempFolder();
        var source = RealContentRun.ContentDirectory();
        var content = Path.Combine(data.Path, "content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(source, file));
            // File.Copy does not create folders; this does nothing when the folder exists.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var german = Path.Combine(content, "lang", "de.json");
        var lines = File.ReadAllLines(german);
        // Drops whole lines, so an entry sharing this one's line would vanish too and add a second
        // problem below.
        File.WriteAllLines(german, lines.Where(l => !l.Contains("\"settings.back\"", StringComparison.Ordinal)));

        var problems = GameContent.Validate(content);
        Assert.Equal([$"{content}/lang/de.json: missing key 'settings.back'"], problems);
        Assert.Equal(1, GameApp.Validate(content));
    }
}
