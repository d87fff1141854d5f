using System.Reflection;

namespace CannonClash.Platform;

public sealed partial class ContentLibrary
{
    private readonly List<ISceneRequirement> _requirements = new();
    private readonly HashSet<Type> _requirementTypes = new();
    private readonly Dictionary<string, int> _buildIndex = new(StringComparer.Ordinal);

    /// <summary>The scene requirements every scene file is checked against, in the order they were added.</summary>
    public IReadOnlyList<ISceneRequirement> SceneRequirements => _requirements;

    /// <summary>Adds a check that every scene file must pass (see <see cref="ISceneRequirement"/>).</summary>
    public void AddSceneRequirement(ISceneRequirement requirement)
    {
        ArgumentNullException.ThrowIfNull(requirement);
        if (_requirementTypes.Add(requirement.GetType())) _requirements.Add(requirement);
    }

    /// <summary>Takes in the requirements that <paramref name="assembly"/> names with <see cref="SceneRequirementAttribute"/>.</summary>
    private void AddRequirementsOf(Assembly assembly)
    {
        foreach (var mark in assembly.GetCustomAttributes<SceneRequirementAttribute>())
        {
            var type = mark.RequirementType;
            if (!typeof(ISceneRequirement).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) == null)
                throw new ArgumentException($"{type.Name} is named as a scene requirement of {assembly.GetName().Name} but is no {nameof(ISceneRequirement)} with a parameterless constructor.", nameof(assembly));
            if (_requirementTypes.Contains(type)) continue;
            AddSceneRequirement((ISceneRequirement)Activator.CreateInstance(type)!);
        }
    }

    /// <summary>Remembers the build's order, so scene checks know which scene is which.</summary>
    private void RememberBuild(List<FileScene> scenes)
    {
        _buildIndex.Clear();
        for (int i = 0; i < scenes.Count; i++) _buildIndex.TryAdd(scenes[i].Path, i);
    }

    /// <summary>Runs every scene requirement on a freshly built scene file; the first fault throws.</summary>
    internal void CheckSceneRequirements(string display, string relative, IReadOnlyList<SceneObject> roots)
    {
        if (_requirements.Count == 0) return;
        var scene = new SceneContent(display, relative, _buildIndex.TryGetValue(relative, out int index) ? index : -1, roots);
        foreach (var requirement in _requirements) requirement.Check(scene);
    }

    /// <summary>Copies the requirements added by hand (those named by assemblies come with the assemblies).</summary>
    private void CopyRequirementsTo(ContentLibrary fresh)
    {
        foreach (var r in _requirements) fresh.AddSceneRequirement(r);
    }
}
