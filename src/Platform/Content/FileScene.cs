namespace CannonClash.Platform;

/// <summary>
/// A scene of the build read from a scene file of the content folder. The file is read each time the scene is
/// loaded; prefabs and assets it names come from the library, loaded once.
/// </summary>
public sealed class FileScene : ISceneSource
{
    /// <summary>The scene in <paramref name="path"/> (relative to the content folder of <paramref name="library"/>).</summary>
    public FileScene(ContentLibrary library, string path)
    {
        Library = library;
        Path = path;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
    }

    /// <summary>The library that reads the file.</summary>
    public ContentLibrary Library { get; }

    /// <summary>The scene file, relative to the content folder (e.g. "scenes/level1.json").</summary>
    public string Path { get; }

    /// <summary>The scene's name: the file's name without ".json".</summary>
    public string Name { get; }

    /// <summary>
    /// Reads and checks the whole file first, then adds its root objects to <paramref name="scene"/>. A fault throws
    /// <see cref="ContentException"/> before the scene receives anything, so the running scene stays.
    /// </summary>
    public void Populate(Scene scene)
    {
        scene.AddRoots(Library.LoadSceneObjects(Path));
    }

    /// <inheritdoc />
    public override string ToString() => Path;
}
