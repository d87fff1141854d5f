using System.Reflection;

namespace CannonClash.Platform.Tests.Core;

/// <summary>A component with one member of each kind the level-data rule has to decide on.</summary>
public class MemberKinds : Component
{
    public int publicField;
#pragma warning disable CS0649 // set by files and copies through reflection only
    [LevelData] private int markedPrivate;
    private int plainPrivate;
#pragma warning restore CS0649
    public int PublicProperty { get; set; }
    [LevelData] public int MarkedProperty { get; set; }
    [LevelData] private int MarkedPrivateProperty { get; set; }
#pragma warning disable CA2211 // a static field is one of the member kinds under test
    public static int staticField;
#pragma warning restore CA2211
    public readonly int readonlyField;
    [RuntimeState] public int runtimeField;
#pragma warning disable CS0067 // never raised: only its backing field matters here
    public event Action? Changed;
#pragma warning restore CS0067

    /// <summary>Reads what every field holds, so the compiler sees the private ones used.</summary>
    public override string ToString() => $"{markedPrivate} {plainPrivate} {MarkedPrivateProperty}";
}

/// <summary>The one rule for level data answers the same when a file sets a member and when a template is copied.</summary>
public sealed class MemberRuleTests : IDisposable
{
    private const BindingFlags Any = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
    private readonly string _folder = Directory.CreateTempSubdirectory("members-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string, bool> Kinds => new()
    {
        { "publicField", true },
        { "markedPrivate", true },
        { "plainPrivate", false },
        { "PublicProperty", false },
        { "MarkedProperty", true },
        { "MarkedPrivateProperty", true },
        { "staticField", false },
        { "readonlyField", false },
        { "runtimeField", false },
        { "Changed", false },
    };

    private static object? Read(object target, string name) =>
        typeof(MemberKinds).GetField(name, Any) is { } f ? f.GetValue(target) : typeof(MemberKinds).GetProperty(name, Any)!.GetValue(target);

    private static void Write(object target, string name, object? value)
    {
        if (typeof(MemberKinds).GetField(name, Any) is { } f) f.SetValue(target, value);
        else typeof(MemberKinds).GetProperty(name, Any)!.SetValue(target, value);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void LoadingAndCopyingTakeTheSameMembers(string member, bool isLevelData)
    {
        var descriptor = ComponentDescriptor.Of(typeof(MemberKinds));
        Assert.Equal(isLevelData, descriptor.FindMember(member) != null);
        // The loader's list and the copier's plan are one list.
        Assert.Equal(descriptor.Members.Select(m => m.Name), DataMembers.Of(typeof(MemberKinds)).Select(m => m.Name));
        Assert.Equal(descriptor.Members.Select(m => m.Name), descriptor.CopyPlan.Select(s => s.Member.Name));

        // Loading: a file may set the member exactly when it is level data.
        Directory.CreateDirectory(Path.Combine(_folder, "prefabs"));
        File.WriteAllText(Path.Combine(_folder, "prefabs", "kinds.json"),
            $$"""{ "name": "Kinds", "components": [ { "type": "MemberKinds", "{{member}}": 7 } ] }""");
        var library = new ContentLibrary(_folder, typeof(MemberKinds).Assembly);
        if (isLevelData) Assert.Equal(7, Read(library.LoadPrefab("kinds").GetComponent<MemberKinds>()!, member));
        else Assert.Throws<ContentException>(() => library.LoadPrefab("kinds"));

        // Copying: a copy carries the member over exactly when it is level data (statics are shared either way).
        if (typeof(MemberKinds).GetField(member, Any) is { IsStatic: true }) return;
        var template = new SceneObject("Template");
#pragma warning disable CA2263 // the copy goes through the Type overload that files use
        var source = (MemberKinds)template.AddComponent(typeof(MemberKinds));
#pragma warning restore CA2263
        object value = member == "Changed" ? new Action(() => { }) : 9;
        Write(source, member, value);
        var copy = ObjectCopier.Copy(template).GetComponent<MemberKinds>()!;
        if (isLevelData) Assert.Equal(value, Read(copy, member));
        else Assert.NotEqual(value, Read(copy, member));
    }
}
