namespace CannonClash.Platform;

/// <summary>
/// Marks a level-data member that the game cannot run without: every component of a scene file (also one inside a
/// prefab instance) must give it a value; null, or an empty string, is a content fault naming the file, the object
/// and the member. Prefab files on their own may leave it unset for the scenes that place them to fill in. The
/// content loader checks it, so the validator and the game refuse the same files.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class RequiredAttribute : Attribute
{
}
