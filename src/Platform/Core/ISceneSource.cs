namespace CannonClash.Platform;

/// <summary>One entry of the build's scene list: something that fills a fresh scene with its objects.</summary>
public interface ISceneSource
{
    /// <summary>The scene's name.</summary>
    string Name { get; }

    /// <summary>
    /// Creates the scene's objects in <paramref name="scene"/>. The scene is not live yet: no lifecycle runs until
    /// this returns, so objects may reference each other freely. Throw to refuse the load; nothing of it is kept.
    /// </summary>
    void Populate(Scene scene);
}

/// <summary>A scene built by code.</summary>
public sealed class CodeScene : ISceneSource
{
    private readonly Action<Scene> _build;

    /// <summary>A scene called <paramref name="name"/> that <paramref name="build"/> fills.</summary>
    public CodeScene(string name, Action<Scene> build)
    {
        Name = name;
        _build = build;
    }

    /// <inheritdoc />
    public string Name { get; }

    /// <inheritdoc />
    public void Populate(Scene scene) => _build(scene);
}
