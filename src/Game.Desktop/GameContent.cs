using CannonClash.Platform;

namespace CannonClash.Desktop;

/// <summary>The game's content folder, read with the game's component types and built-in meshes.</summary>
public static class GameContent
{
    private static ContentLibrary Library(string contentDirectory)
    {
        FigureMesh.Register();
        return new(contentDirectory, typeof(GameController).Assembly);
    }

    /// <summary>
    /// The build's scenes, checked file by file first so that a broken level never loads half-way. With
    /// <paramref name="checkCache"/> (a data folder) the check is skipped when that folder remembers this very content
    /// and game build as checked clean (<see cref="ContentCheckCache"/>), and a clean check is remembered there.
    /// </summary>
    public static IReadOnlyList<ISceneSource> LoadBuild(string contentDirectory, string? checkCache = null)
    {
        if (!Directory.Exists(contentDirectory)) throw new ContentException($"{contentDirectory}: no such content folder (pass --content DIR)");
        // the files are read and hashed on a worker while the component types are registered
        var fingerprinting = checkCache != null ? Task.Run(() => CheckFingerprint(contentDirectory)) : null;
        var library = Library(contentDirectory);
        CannonClash.Platform.Raylib.StartupTimes.Mark("content library");
        string? fingerprint = fingerprinting?.GetAwaiter().GetResult();
        CannonClash.Platform.Raylib.StartupTimes.Mark("content fingerprint");
        if (fingerprint == null || !ContentCheckCache.IsChecked(checkCache!, fingerprint))
        {
            var problems = ContentValidator.Validate(library);
            if (problems.Count > 0) throw new ContentException(string.Join(Environment.NewLine, problems.Select(p => p.ToString())));
            if (fingerprint != null) ContentCheckCache.Remember(checkCache!, fingerprint);
        }
        CannonClash.Platform.Raylib.StartupTimes.Mark("content check");
        return library.LoadBuild();
    }

    /// <summary>
    /// The fingerprint under which a clean check of <paramref name="contentDirectory"/> is remembered: its files and the
    /// assemblies whose code decides what the check finds (the engine's, the game's and this executable's).
    /// </summary>
    public static string CheckFingerprint(string contentDirectory) =>
        ContentCheckCache.Fingerprint(contentDirectory, [typeof(ContentLibrary).Assembly, typeof(GameController).Assembly, typeof(GameContent).Assembly]);

    /// <summary>Every problem of every file of the build, one line each.</summary>
    public static IReadOnlyList<string> Validate(string contentDirectory)
    {
        if (!Directory.Exists(contentDirectory)) return [$"{contentDirectory}: no such content folder"];
        try
        {
            var problems = ContentValidator.Validate(Library(contentDirectory)).Select(p => p.ToString()).ToList();
            var tableProblems = new List<string>();
            var strings = StringTable.Load(contentDirectory, tableProblems);
            problems.AddRange(tableProblems.Select(p => $"{contentDirectory}/{p}"));
            problems.AddRange(strings.Problems($"{contentDirectory}/{StringTable.FolderName}"));
            return problems;
        }
        catch (ContentException ex)
        {
            return [ex.Message];
        }
    }
}
