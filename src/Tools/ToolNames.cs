namespace CannonClash.Tools;

/// <summary>Names the tools show in messages.</summary>
public static class ToolNames
{
    /// <summary>The tools' executable.</summary>
    public const string Executable = "CannonClash.Tools";
}
