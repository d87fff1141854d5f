/*
 * Builds a temporary content folder from the shipped prefabs, materials and start-up scene plus
 * the fixture levels, then checks that broken levels are refused and complete ones accepted. The
 * constructor writes a build list with the start-up scene at index 0 and the fixtures after it in
 * ordinal order, so a test starts a level by 1 + IndexOf(name). Validation and a real start in a
 * headless host are run on the same files, and their messages are compared. The last test checks
 * the shipped content itself instead of the copy.
 */
using System.Runtime.CompilerServices;
using CannonClash.Game.Tests.EndToEnd;
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.Match;

/// <summary>
/// Level scenes that lack what a match needs are refused, by the validator and by a start alike, with one message
/// naming the file, the object and the member. The fixture levels use the shipped prefabs and materials.
/// </summary>
public sealed class LevelRequirementsTests : IDisposable
{
    private readonly string _folder;
    /// <summary>
    /// Level names in build order; IndexOf depends on this matching the scene list written to
    /// build.json.
    /// </summary>
    private readonly IReadOnlyList<string> _levels;

    public LevelRequirementsTests()
    {
        var shipped = RealContentRun.ContentDirectory();
        _folder = Directory.CreateTempSubdirectory("cannon-clash-levels-").FullName;
        foreach (var sub in new[] { "prefabs", "materials" }) CopyFolder(Path.Combine(shipped, sub), Path.Combine(_folder, sub));
        Directory.CreateDirectory(Path.Combine(_folder, "scenes"));
        File.Copy(Path.Combine(shipped, "scenes", "Startup.json"), Path.Combine(_folder, "scenes", "Startup.json"));
        var levels = new List<string>();
        // GetFiles promises no order, so the names are sorted to give the same build indexes on
        // each machine.
        foreach (var file in Directory.GetFiles(FixtureFolder()).Order(StringComparer.Ordinal))
        {
            File.Copy(file, Path.Combine(_folder, "scenes", Path.GetFileName(file)));
            levels.Add(Path.GetFileNameWithoutExtension(file));
        }
        _levels = levels;
        // A scene file the build does not list is no level: it is loaded and checked as a file, nothing more.
        File.WriteAllText(Path.Combine(_folder, "scenes", "loose.json"), "{ \"objects\": [] }");
        var scenes = new[] { "scenes/Startup.json" }.Concat(levels.Select(l => $"scenes/{l}.json"));
        File.WriteAllText(Path.Combine(_folder, "build.json"), "{ \"scenes\": [" + string.Join(", ", scenes.Select(s => "\"" + s + "\"")) + "] }");
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own folder
    /// and removes it here.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The form in which the validator names a file: the content folder's own name, then the path
    /// inside it with forward slashes.
    /// </summary>
    private string Display(string level) => $"{Path.GetFileName(_folder)}/scenes/{level}.json";

    private ContentLibrary Library() => new(_folder, typeof(GameController).Assembly);

    /// <summary>
    /// The object path is null where something is missing from the scene as a whole, and set where
    /// a particular object is at fault. For two controllers it names the second, while the detail
    /// names the first.
    /// </summary>
    [Theory]
    [InlineData("empty", null, "GameController", "a level needs a match controller")]
    [InlineData("no-arena", null, "GameController", "a level needs a match controller")]
    [InlineData("two-controllers", "Second Arena/GameController", "GameController", "a level has exactly one match controller; \"Arena/GameController\" has one already")]
    [InlineData("no-grounds", null, "Ground", "a level needs at least one ground")]
    [InlineData("zero-fill", "Grounds/G1", "Ground.alan", "0: a ground's fill count must be above 0")]
    [InlineData("no-ball-parent", "Grounds/G1", "Ground.ballParent", "required: the game cannot run without it")]
    [InlineData("no-enemy-cannon", null, "BomberController", "a level needs the enemy's cannon")]
    [InlineData("inactive-player-cannon", null, "BomberController", "a level needs the player's cannon")]
    [InlineData("no-pools", null, "PoolController", "a level needs its pools")]
    public void ALevelWithoutWhatAMatchNeedsIsRefused(string level, string? objectPath, string member, string detail)
    {
        // Single demands exactly one problem for the file, so a fixture level must break one
        // requirement and meet the others.
        var problem = Assert.Single(ContentValidator.Validate(Library()), p => p.File == Display(level));

        using var host = new HeadlessHost(build: Library().LoadBuild()).Drive();
        var ex = Assert.Throws<ContentException>(() => host.Start(1 + IndexOf(level)));

        Assert.Equal(problem.Message, ex.Message);
        Assert.Equal(objectPath, ex.ObjectPath);
        Assert.Equal(member, ex.Member);
        Assert.Contains(detail, ex.Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void OnlyTheBrokenLevelsAreReported()
    {
        // The sequences are compared whole, so a level reported twice fails just as one reported
        // wrongly or not at all.
        var reported = ContentValidator.Validate(Library()).Select(p => p.File).Order(StringComparer.Ordinal);

        // Not the start-up scene (index 0), not the loose scene, not the complete level.
        Assert.Equal(_levels.Where(l => l != "complete").Select(Display).Order(StringComparer.Ordinal), reported);
    }

    [Fact]
    public void TheCompleteFixtureLevelStartsCleanly()
    {
        using var host = new HeadlessHost(build: Library().LoadBuild()).Drive();
        // Physics, analytics and haptics are attached before the start, since this level really
        // plays: 60 frames must pass without a warning in the log.
        PhysicsWorld.Attach(host.Engine);
        host.Engine.SetService(new AnalyticsSink(null));
        host.Engine.SetService<IHapticsDevice>(new RecordingHapticsDevice());
        host.Start(1 + IndexOf("complete"));

        Assert.NotNull(GameController.sharedInstance);
        Assert.Single(GameController.sharedInstance!.Grounds);
        host.Run(60);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void EveryShippedLevelMeetsTheRequirements()
    {
        var library = new ContentLibrary(RealContentRun.ContentDirectory(), typeof(GameController).Assembly);
        // Without this check, an empty problem list could also mean that the level requirements
        // were never applied.
        Assert.Contains(library.SceneRequirements, r => r is LevelRequirements);
        Assert.Empty(ContentValidator.Validate(library));
    }

    /// <summary>
    /// An unknown name throws, so a misspelt level cannot start some other scene by accident.
    /// </summary>
    private int IndexOf(string level)
    {
        int i = 0;
        foreach (var l in _levels)
        {
            if (l == level) return i;
            i++;
        }
        throw new ArgumentException(level);
    }

    /// <summary>
    /// Copies the files directly in the folder and leaves out subfolders.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    /// <summary>
    /// The compiler fills in the path of this source file, so the fixtures are read from the source
    /// tree, which must still be at that path when the tests run. Callers must leave the argument
    /// out.
    /// </summary>
    private static string FixtureFolder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", "levels");
}
