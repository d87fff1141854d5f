namespace CannonClash.Platform.Tests.Animation;

/// <summary>An animator over a graph the engine has never heard of: a lamp that glows while "lit" and flickers on a "zap".</summary>
public sealed class LampAnimator : Animator
{
    public static readonly AnimatorGraph Lamp = new(
        [
            new("lit", AnimatorParameterKind.Bool),
            new("zap", AnimatorParameterKind.Trigger),
            new("brightness", AnimatorParameterKind.Float, 0.5f),
        ],
        [new("Dark", 1f, Loops: true), new("Glow", 2f, Loops: true), new("Flicker", 0.25f, Loops: false)],
        [
            new("Flicker") { NotFrom = ["Flicker"], Trigger = "zap" },
            new("Glow") { From = ["Flicker"], AtEnd = true, Bool = "lit" },
            new("Dark") { From = ["Flicker"], AtEnd = true },
            new("Glow") { From = ["Dark"], Bool = "lit" },
            new("Dark") { From = ["Glow"], Bool = "lit", BoolValue = false },
        ]);

    public LampAnimator() : base(Lamp)
    {
    }

    public readonly List<string> Entered = new();

    protected override void StateEntered(int state) => Entered.Add(Graph!.States[state].Name);

    // The pose carries the state and its time, so tests can read what was sampled.
    protected override FigurePose SamplePose(int state, float normalizedTime) =>
        new() { Bob = state, Twist = normalizedTime, Lean = GetFloat("brightness") };
}

public class AnimatorGraphTests
{
    private const float Step = 0.1f;

    [Fact]
    public void TheMachineFollowsTheGraphsOwnParametersAndStates()
    {
        var lamp = new LampAnimator { CrossFade = 0 };
        Assert.Equal(0.5f, lamp.GetFloat("brightness")); // declared default
        lamp.Advance(Step);
        Assert.Equal("Dark", lamp.StateName);
        lamp.SetBool("lit", true);
        lamp.Advance(Step);
        Assert.True(lamp.IsInState("Glow"));

        lamp.SetTrigger("zap");
        lamp.Advance(Step);
        Assert.Equal("Flicker", lamp.StateName);
        Assert.False(lamp.IsTriggerSet("zap")); // taken
        lamp.SetTrigger("zap");
        lamp.Advance(Step);
        Assert.Equal("Flicker", lamp.StateName); // not from Flicker: the trigger waits
        Assert.True(lamp.IsTriggerSet("zap"));
        lamp.ResetTrigger("zap");
        lamp.SetBool("lit", false);
        lamp.Advance(Step);
        Assert.Equal("Flicker", lamp.StateName); // 0.2 s into a 0.25 s one-shot
        lamp.Advance(Step); // 0.3 s: back to Dark, as "lit" is off, with the extra time carried over
        Assert.Equal("Dark", lamp.StateName);
        Assert.Equal(0.05f, lamp.StateTime, 1e-5f);
        Assert.Equal(["Glow", "Flicker", "Dark"], lamp.Entered);
        Assert.Equal(2, lamp.TriggerCount("zap"));
        Assert.Equal(0f, lamp.Pose.Bob); // sampled from Dark
        Assert.Equal(0.05f, lamp.Pose.Twist, 1e-5f);
    }

    [Fact]
    public void WithoutAGraphAnAnimatorKeepsParametersAndStandsAtRest()
    {
        var plain = new Animator();
        plain.SetInteger("anything", 3);
        plain.SetTrigger("go");
        plain.Advance(1f);
        Assert.Null(plain.StateName);
        Assert.Equal(3, plain.GetInteger("anything"));
        Assert.True(plain.IsTriggerSet("go"));
        Assert.Equal(default, plain.Pose);
    }

    /// <summary>
    /// A parameter set by name reads back by id and the other way round, on animators made before and after the name
    /// got its id; each kind keeps its own value under one name, and a number that is no id is refused.
    /// </summary>
    [Fact]
    public void ParametersByIdAndByNameAreTheSame()
    {
        var early = new Animator();
        string name = "by-id-" + Guid.NewGuid().ToString("N"); // a name no animator has used yet
        Assert.Equal(0, early.GetInteger(name));
        Assert.False(early.GetBool(name));
        int id = Animator.ParameterId(name);
        Assert.Equal(id, Animator.ParameterId(name));
        var late = new Animator();
        foreach (var a in new[] { early, late })
        {
            a.SetBool(id, true);
            a.SetInteger(name, 7);
            a.SetFloat(id, 2.5f);
            a.SetTrigger(id);
            a.SetTrigger(name);
            Assert.True(a.GetBool(name));
            Assert.Equal(7, a.GetInteger(id));
            Assert.Equal(2.5f, a.GetFloat(name));
            Assert.Equal(2, a.TriggerCount(name));
            Assert.True(a.ConsumeTrigger(name));
            Assert.False(a.IsTriggerSet(name));
            a.SetBool(name, false);
            Assert.False(a.GetBool(id));
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => late.SetBool(-1, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => late.SetInteger(int.MaxValue, 1));
    }

    [Fact]
    public void AGraphNamingAnUndeclaredStateIsRejected()
    {
        Assert.Throws<ArgumentException>(() => new AnimatorGraph([], [new("Only", 1f, true)], [new AnimatorTransition("Missing")]));
        Assert.Throws<ArgumentException>(() => new AnimatorGraph([], [new("Only", 1f, true)], [new AnimatorTransition("Only") { From = ["Nowhere"] }]));
    }
}
