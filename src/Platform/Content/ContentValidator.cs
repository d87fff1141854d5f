namespace CannonClash.Platform;

/// <summary>
/// Checks a content folder the way the game would load it, and more: the build list, every scene it names with
/// the prefabs and assets those reach, and then every scene, prefab and asset file in the folder, each on its own.
/// Called by the executable's validate command; it loads into a fresh copy of the library, so the caller's
/// loaded assets are not touched.
/// </summary>
public static class ContentValidator
{
    /// <summary>
    /// Every problem found, at least one for each faulty file (the first fault of that file), in the order the
    /// files were checked; empty when the content loads cleanly. A scene that fails because of a prefab names both.
    /// </summary>
    public static IReadOnlyList<ContentProblem> Validate(ContentLibrary library)
    {
        var fresh = library.CreateFresh();
        var problems = new List<ContentProblem>();
        var messages = new HashSet<string>(StringComparer.Ordinal);
        var checkedScenes = new HashSet<string>(StringComparer.Ordinal);

        void Report(ContentException ex)
        {
            if (messages.Add(ex.Message)) problems.Add(new ContentProblem(ex.File, ex.Message));
        }

        try
        {
            foreach (var scene in fresh.LoadBuild())
            {
                if (!checkedScenes.Add(scene.Path)) continue;
                try
                {
                    fresh.LoadSceneObjects(scene.Path);
                }
                catch (ContentException ex)
                {
                    Report(ex);
                }
            }
        }
        catch (ContentException ex)
        {
            Report(ex);
        }

        foreach (var relative in JsonFiles(fresh.ContentDirectory))
        {
            if (relative == ContentLibrary.BuildFileName || checkedScenes.Contains(relative)) continue;
            int slash = relative.IndexOf('/', StringComparison.Ordinal);
            if (slash < 0) continue;
            var folder = relative[..slash];
            try
            {
                if (folder == ContentLibrary.SceneFolder) fresh.LoadSceneObjects(relative);
                else if (fresh.AssetKinds.Contains(folder)) fresh.LoadAssetCore(relative[..^".json".Length]);
            }
            catch (ContentException ex)
            {
                Report(ex);
            }
            catch (ContentValueException ex)
            {
                Report(new ContentException(fresh.DisplayPath(relative), null, null, ex.Message, ex));
            }
        }
        return problems;
    }

    /// <summary>Every .json file under <paramref name="root"/>, relative with '/', in a stable order; links are listed, not entered.</summary>
    private static List<string> JsonFiles(string root)
    {
        var found = new List<string>();
        if (!Directory.Exists(root)) return found;
        var pending = new Stack<string>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var dir = pending.Pop();
            foreach (var entry in new DirectoryInfo(dir).EnumerateFileSystemInfos())
            {
                if (entry is DirectoryInfo sub)
                {
                    if (sub.LinkTarget == null) pending.Push(sub.FullName);
                }
                else if (entry.Name.EndsWith(".json", StringComparison.Ordinal))
                {
                    found.Add(Path.GetRelativePath(root, entry.FullName).Replace(Path.DirectorySeparatorChar, '/'));
                }
            }
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }
}
