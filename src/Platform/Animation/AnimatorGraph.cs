namespace CannonClash.Platform;

/// <summary>The kinds of animation parameter.</summary>
public enum AnimatorParameterKind
{
    Float,
    Int,
    Bool,
    /// <summary>Set by firing, cleared when a transition takes it.</summary>
    Trigger,
}

/// <summary>One declared parameter with its starting value (for bools, non-zero is true; triggers start clear).</summary>
public readonly record struct AnimatorParameter(string Name, AnimatorParameterKind Kind, float Default = 0f);

/// <summary>One state: how long its clip lasts (one loop for looping states) and whether it loops.</summary>
public readonly record struct AnimatorState(string Name, float Length, bool Loops);

/// <summary>
/// A way from some states to another. It is taken when the animator is in one of <see cref="From"/> (any state when
/// null) and not in one of <see cref="NotFrom"/>, its clip has played through if <see cref="AtEnd"/> (the time
/// beyond carries over), the bool <see cref="Bool"/> equals <see cref="BoolValue"/> if named, and the trigger
/// <see cref="Trigger"/> is set if named (taking the transition clears it).
/// </summary>
public sealed record AnimatorTransition(string To)
{
    public IReadOnlyList<string>? From { get; init; }
    public IReadOnlyList<string>? NotFrom { get; init; }
    public string? Trigger { get; init; }
    public string? Bool { get; init; }
    public bool BoolValue { get; init; } = true;
    public bool AtEnd { get; init; }
}

/// <summary>
/// The parameters, states and transitions an <see cref="Animator"/> runs: whatever the game or a level defines.
/// The first state is where the animator starts; transitions are tried in order and the first that holds is taken.
/// Immutable and shared by every animator that runs it.
/// </summary>
public sealed class AnimatorGraph
{
    private readonly Transition[] _transitions;

    /// <summary>A transition as the animator tries it: parameters by id (-1 for none).</summary>
    internal readonly record struct Transition(ulong FromMask, int To, int TriggerId, int BoolId, bool BoolValue, bool AtEnd);

    /// <summary>A graph; throws when a transition names a state that is not declared or there are more than 64 states.</summary>
    public AnimatorGraph(IEnumerable<AnimatorParameter> parameters, IEnumerable<AnimatorState> states, IEnumerable<AnimatorTransition> transitions)
    {
        Parameters = parameters.ToArray();
        States = states.ToArray();
        if (States.Count is 0 or > 64) throw new ArgumentException("a graph has 1 to 64 states", nameof(states));
        Transitions = transitions.ToArray();
        _transitions = Transitions.Select(t => new Transition(
            Mask(t.From) & ~(t.NotFrom == null ? 0UL : Mask(t.NotFrom)), IndexOf(t.To),
            t.Trigger == null ? -1 : Animator.ParameterId(t.Trigger), t.Bool == null ? -1 : Animator.ParameterId(t.Bool), t.BoolValue, t.AtEnd)).ToArray();
    }

    /// <summary>The declared parameters.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    /// <summary>The states; the first is the starting one.</summary>
    public IReadOnlyList<AnimatorState> States { get; }

    /// <summary>The transitions, in the order they are tried.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    internal ReadOnlySpan<Transition> Compiled => _transitions;

    /// <summary>The index of the state called <paramref name="state"/>; throws when there is none.</summary>
    public int IndexOf(string state)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].Name == state) return i;
        throw new ArgumentException($"no state \"{state}\"", nameof(state));
    }

    private ulong Mask(IReadOnlyList<string>? names)
    {
        if (names == null) return States.Count == 64 ? ulong.MaxValue : (1UL << States.Count) - 1;
        ulong mask = 0;
        foreach (var n in names) mask |= 1UL << IndexOf(n);
        return mask;
    }
}
