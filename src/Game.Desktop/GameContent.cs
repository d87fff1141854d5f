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

    /// <summary>The build's scenes, checked file by file first so that a broken level never loads half-way.</summary>
    public static IReadOnlyList<ISceneSource> LoadBuild(string contentDirectory)
    {
        if (!Directory.Exists(contentDirectory)) throw new ContentException($"{contentDirectory}: no such content folder (pass --content DIR)");
        var library = Library(contentDirectory);
        var problems = ContentValidator.Validate(library);
        if (problems.Count > 0) throw new ContentException(string.Join(Environment.NewLine, problems.Select(p => p.ToString())));
        return library.LoadBuild();
    }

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
