namespace CannonClash.Tools.Tests;

/// <summary>Tests that write to or capture the console run one at a time (the console is the process's).</summary>
[CollectionDefinition(Name)]
public sealed class ConsoleUsers
{
    public const string Name = "console";
}
