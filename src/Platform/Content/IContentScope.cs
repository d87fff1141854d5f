using System.Text.Json;

namespace CannonClash.Platform;

/// <summary>What a value being read may refer to: the library's assets and, in scene and prefab files, the file's objects.</summary>
internal interface IContentScope
{
    /// <summary>The library that resolves asset names.</summary>
    ContentLibrary Library { get; }

    /// <summary>
    /// The object, transform or component that <paramref name="node"/> ({"ref": path, "component": type}) names,
    /// as <paramref name="target"/>. Throws <see cref="ContentValueException"/> when there is none.
    /// </summary>
    object ResolveReference(JsonElement node, Type target);
}
