namespace CannonClash.Platform;

/// <summary>
/// Marks a private field, or a settable property, as level data: a value that level files set by name and
/// that a copy of a template carries over. Public instance fields are level data without the mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class LevelDataAttribute : Attribute
{
}

/// <summary>Keeps a public field out of level data: it is runtime state, never loaded or copied.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class RuntimeStateAttribute : Attribute
{
}
