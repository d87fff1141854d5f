using System.Diagnostics.CodeAnalysis;

namespace CannonClash.Platform;

/// <summary>
/// What a scene must contain for the game to run it, checked by the content loader after a scene file is built and
/// before anything of it is used, so the validator and a start refuse the same files. The engine knows nothing of
/// what a game needs: the game names its checks on its assembly with <see cref="SceneRequirementAttribute"/> (found
/// when the assembly's component types are registered) or adds them with
/// <see cref="ContentLibrary.AddSceneRequirement"/>.
/// </summary>
public interface ISceneRequirement
{
    /// <summary>
    /// Checks one scene file's objects; throws the exception of <see cref="SceneContent.Fail"/> for the first
    /// thing missing. Called for every scene file, in and out of the build: look at <see cref="SceneContent.BuildIndex"/>
    /// to tell which kind of scene it is.
    /// </summary>
    void Check(SceneContent scene);
}

/// <summary>Names a <see cref="ISceneRequirement"/> type (with a parameterless constructor) that scenes of this assembly's game must meet.</summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class SceneRequirementAttribute : Attribute
{
    /// <summary>The requirement <paramref name="requirementType"/>.</summary>
    public SceneRequirementAttribute([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type requirementType) => RequirementType = requirementType;

    /// <summary>The type implementing <see cref="ISceneRequirement"/>.</summary>
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    public Type RequirementType { get; }
}

/// <summary>One loaded scene file as a <see cref="ISceneRequirement"/> sees it: detached objects, nothing running yet.</summary>
public sealed class SceneContent
{
    private readonly string _display;

    internal SceneContent(string display, string path, int buildIndex, IReadOnlyList<SceneObject> roots)
    {
        _display = display;
        Path = path;
        BuildIndex = buildIndex;
        Roots = roots;
    }

    /// <summary>The scene file, relative to the content folder ("scenes/Level1.json").</summary>
    public string Path { get; }

    /// <summary>The scene's index in the build's scene list, or -1 when the build does not list it.</summary>
    public int BuildIndex { get; }

    /// <summary>The scene's root objects.</summary>
    public IReadOnlyList<SceneObject> Roots { get; }

    /// <summary>Every <typeparamref name="T"/> of the scene (on objects active in the hierarchy unless <paramref name="includeInactive"/>), depth first.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var root in Roots) root.GetComponentsInChildren(found, includeInactive);
        return found;
    }

    /// <summary>The fault to throw: this file, the object (or none) and the member (or none), then <paramref name="detail"/>.</summary>
    public ContentException Fail(SceneObject? obj, string? member, string detail) => new(_display, obj?.Path, member, detail);
}
