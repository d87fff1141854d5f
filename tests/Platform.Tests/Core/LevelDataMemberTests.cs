namespace CannonClash.Platform.Tests.Core;

/// <summary>Members of each kind of type a value may be written into.</summary>
public class MemberTargets : Component
{
    public float number;
    public object? anything;
    public Component? link;
    [LevelData] public Vector3Box Box { get; set; } = new();
}

/// <summary>A class-typed member value.</summary>
public sealed class Vector3Box
{
    public float x;
}

/// <summary>A member answers the same through reflection (its first uses) and through its compiled delegate (later ones).</summary>
public sealed class LevelDataMemberTests
{
    public static TheoryData<string, object?> Writes => new()
    {
        { nameof(MemberTargets.number), 2.5f },
        { nameof(MemberTargets.number), 3 },          // an int widens into a float
        { nameof(MemberTargets.number), null },       // null into a struct member clears it
        { nameof(MemberTargets.number), "text" },     // refused
        { nameof(MemberTargets.anything), "text" },
        { nameof(MemberTargets.anything), null },
        { nameof(MemberTargets.link), new MemberTargets() },
        { nameof(MemberTargets.link), "text" },       // refused
        { nameof(MemberTargets.Box), new Vector3Box { x = 1 } },
        { nameof(MemberTargets.Box), 7 },             // refused
    };

    private static string Outcome(Action act, Func<object?> read)
    {
        try
        {
            act();
            return "ok " + (read() is { } v ? $"{v.GetType().Name}:{v}" : "null");
        }
        catch (Exception ex)
        {
            return ex.GetType().Name;
        }
    }

    [Theory]
    [MemberData(nameof(Writes))]
    public void WritesAndReadsAnswerAlikeBeforeAndAfterTheMemberIsCompiled(string name, object? value)
    {
        // A member of its own, not the shared one of the type, so each case starts uncompiled.
        var member = typeof(MemberTargets).GetField(name) is { } field ? new LevelDataMember(field) : new LevelDataMember(typeof(MemberTargets).GetProperty(name)!);
        var early = new MemberTargets { number = 9 };
        string before = Outcome(() => member.SetValue(early, value), () => member.GetValue(early));
        Assert.Equal((false, false), member.IsCompiled);

        var warm = new MemberTargets();
        for (int i = 0; i <= LevelDataMember.CompileAfter; i++)
        {
            member.SetValue(warm, member.GetValue(warm));
        }
        Assert.Equal((true, true), member.IsCompiled);

        var late = new MemberTargets { number = 9 };
        Assert.Equal(before, Outcome(() => member.SetValue(late, value), () => member.GetValue(late)));
    }
}
