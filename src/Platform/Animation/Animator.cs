using System.Collections.Concurrent;

namespace CannonClash.Platform;

/// <summary>
/// Named animation parameters (floats, integers, bools, triggers) and a small state machine that reads them, as
/// its <see cref="AnimatorGraph"/> defines: the engine knows no parameter or state by name. A trigger stays set until
/// a transition consumes it; <see cref="TriggerCount"/> counts how often each was fired. While the component is
/// disabled nothing advances and the figure it poses stands in its rest pose; parameters can be set at any time and
/// are kept. Subclasses give the graph and turn a state and its time into a pose. Every parameter name has a
/// process-wide id (<see cref="ParameterId"/>): code that sets a parameter every frame passes the id and skips the
/// lookup of the name.
/// </summary>
/// <remarks>
/// The machine advances once per frame in the after-frame step, so triggers fired during the frame's updates and
/// routines take effect in the same frame. Each step takes at most one transition, the first of the graph's that
/// holds. Each change cross-fades from the pose shown at that moment over <see cref="CrossFade"/> seconds, starting
/// with the next step (the step that makes the change still shows the old pose). Without a graph the animator only
/// keeps parameters and the pose stays at rest.
/// </remarks>
public class Animator : Component
{
    private static readonly ConcurrentDictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static int s_idCount;

    // The values by parameter id, each kind on its own (one name may be a float and a bool at once); an id past the
    // end was never set here.
    private float[] _floats = [];
    private int[] _ints = [];
    private bool[] _bools = [];
    private bool[] _triggers = [];
    private int[] _triggerCounts = [];
    private int _state;
    private float _stateTime;
    private float _fadeTime = float.MaxValue;
    private FigurePose _fadeFrom;
    private FigurePose _pose;

    /// <summary>An animator without a graph: it keeps parameters and stands at rest.</summary>
    public Animator()
    {
    }

    /// <summary>
    /// An animator running <paramref name="graph"/>, its parameters already declared at their defaults, so setting
    /// them during play never grows a table.
    /// </summary>
    protected Animator(AnimatorGraph graph)
    {
        Graph = graph;
        foreach (var p in graph.Parameters)
        {
            int id = ParameterId(p.Name);
            switch (p.Kind)
            {
                case AnimatorParameterKind.Float: Slot(ref _floats, id) = p.Default; break;
                case AnimatorParameterKind.Int: Slot(ref _ints, id) = (int)p.Default; break;
                case AnimatorParameterKind.Bool: Slot(ref _bools, id) = p.Default != 0; break;
                default:
                    Slot(ref _triggers, id) = false;
                    Slot(ref _triggerCounts, id) = 0;
                    break;
            }
        }
        // Room for what the transitions read, so that stepping the machine never grows a table either.
        foreach (ref readonly var t in graph.Compiled)
        {
            if (t.BoolId >= 0) Slot(ref _bools, t.BoolId) = GetBool(t.BoolId);
            if (t.TriggerId >= 0) Slot(ref _triggers, t.TriggerId) = IsTriggerSet(t.TriggerId);
        }
    }

    /// <summary>
    /// The id of the parameter called <paramref name="name"/>, the same for every animator of the process (made on the
    /// first call for a name), for the setters and getters that take ids.
    /// </summary>
    public static int ParameterId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return s_ids.TryGetValue(name, out int id) ? id : s_ids.GetOrAdd(name, static _ => Interlocked.Increment(ref s_idCount) - 1);
    }

    /// <summary>The id of <paramref name="name"/> if some animator has used the name; -1 otherwise (nothing is set under it).</summary>
    private static int KnownId(string name) => s_ids.TryGetValue(name, out int id) ? id : -1;

    /// <summary>The value slot of <paramref name="id"/>, growing the table to hold it.</summary>
    private static ref T Slot<T>(ref T[] values, int id)
    {
        if ((uint)id >= (uint)values.Length)
        {
            if (id < 0 || id >= Volatile.Read(ref s_idCount)) throw new ArgumentOutOfRangeException(nameof(id), id, "not a parameter id");
            Array.Resize(ref values, Math.Max(id + 1, Volatile.Read(ref s_idCount)));
        }
        return ref values[id];
    }

    private static T Value<T>(T[] values, int id) => (uint)id < (uint)values.Length ? values[id] : default!;

    /// <summary>The graph the machine runs, or null.</summary>
    public AnimatorGraph? Graph { get; }

    /// <summary>Playback speed factor (1 = clips at their own length).</summary>
    [LevelData]
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds over which a state change blends from the old pose to the new state.</summary>
    [LevelData]
    public float CrossFade { get; set; } = 0.12f;

    /// <summary>The index of the current state in the graph's states.</summary>
    public int StateIndex => _state;

    /// <summary>The name of the current state, or null without a graph.</summary>
    public string? StateName => Graph?.States[_state].Name;

    /// <summary>Seconds (scaled, times <see cref="Speed"/>) since the current state was entered.</summary>
    public float StateTime => _stateTime;

    /// <summary>Clip lengths since the current state was entered (looping states pass 1, 2, ...).</summary>
    public float NormalizedTime => Graph == null ? 0f : _stateTime / Graph.States[_state].Length;

    /// <summary>The pose the state machine produced in its last step (the rest pose before the first).</summary>
    public FigurePose Pose => _pose;

    /// <summary>Whether the current state is called <paramref name="stateName"/>.</summary>
    public bool IsInState(string stateName) => string.Equals(StateName, stateName, StringComparison.Ordinal);

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => SetFloat(ParameterId(name), value);

    /// <summary>Sets the float parameter of id <paramref name="id"/> (see <see cref="ParameterId"/>).</summary>
    public void SetFloat(int id, float value) => Slot(ref _floats, id) = value;

    /// <summary>A float parameter (0 when never set).</summary>
    public float GetFloat(string name) => GetFloat(KnownId(name));

    /// <summary>The float parameter of id <paramref name="id"/> (0 when never set).</summary>
    public float GetFloat(int id) => Value(_floats, id);

    /// <summary>Sets an integer parameter.</summary>
    public void SetInteger(string name, int value) => SetInteger(ParameterId(name), value);

    /// <summary>Sets the integer parameter of id <paramref name="id"/>.</summary>
    public void SetInteger(int id, int value) => Slot(ref _ints, id) = value;

    /// <summary>An integer parameter (0 when never set).</summary>
    public int GetInteger(string name) => GetInteger(KnownId(name));

    /// <summary>The integer parameter of id <paramref name="id"/> (0 when never set).</summary>
    public int GetInteger(int id) => Value(_ints, id);

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => SetBool(ParameterId(name), value);

    /// <summary>Sets the bool parameter of id <paramref name="id"/>.</summary>
    public void SetBool(int id, bool value) => Slot(ref _bools, id) = value;

    /// <summary>A bool parameter (false when never set).</summary>
    public bool GetBool(string name) => GetBool(KnownId(name));

    /// <summary>The bool parameter of id <paramref name="id"/> (false when never set).</summary>
    public bool GetBool(int id) => Value(_bools, id);

    /// <summary>Fires a trigger: it stays set until a transition consumes it.</summary>
    public void SetTrigger(string name) => SetTrigger(ParameterId(name));

    /// <summary>Fires the trigger of id <paramref name="id"/>.</summary>
    public void SetTrigger(int id)
    {
        Slot(ref _triggers, id) = true;
        Slot(ref _triggerCounts, id)++;
    }

    /// <summary>Clears a trigger that was not consumed yet.</summary>
    public void ResetTrigger(string name) => Slot(ref _triggers, ParameterId(name)) = false;

    /// <summary>Whether a trigger is set and not consumed yet.</summary>
    public bool IsTriggerSet(string name) => IsTriggerSet(KnownId(name));

    private bool IsTriggerSet(int id) => Value(_triggers, id);

    /// <summary>Consumes a set trigger: true if it was set.</summary>
    public bool ConsumeTrigger(string name) => ConsumeTrigger(KnownId(name));

    private bool ConsumeTrigger(int id)
    {
        if (!Value(_triggers, id)) return false;
        _triggers[id] = false;
        return true;
    }

    /// <summary>How many times <paramref name="name"/> was fired in the animator's life.</summary>
    public int TriggerCount(string name) => Value(_triggerCounts, KnownId(name));

    /// <inheritdoc />
    protected internal override void LateUpdate() => Advance(Time.DeltaTime);

    /// <summary>
    /// Moves the machine on by <paramref name="deltaTime"/> scaled seconds (times <see cref="Speed"/>): takes at most
    /// one transition, then samples the pose. The engine calls it once per frame; tests may call it directly.
    /// </summary>
    public void Advance(float deltaTime)
    {
        if (Graph == null) return;
        float dt = MathF.Max(0f, deltaTime * Speed);
        _stateTime += dt;
        _fadeTime += dt;
        var current = Graph.States[_state];
        foreach (ref readonly var t in Graph.Compiled)
        {
            if ((t.FromMask & (1UL << _state)) == 0) continue;
            if (t.AtEnd && (current.Loops || _stateTime < current.Length)) continue;
            if (t.BoolId >= 0 && GetBool(t.BoolId) != t.BoolValue) continue;
            if (t.TriggerId >= 0 && !ConsumeTrigger(t.TriggerId)) continue;
            Enter(t.To, t.AtEnd ? _stateTime - current.Length : 0);
            break;
        }
        _pose = SamplePose(_state, NormalizedTime);
        if (_fadeTime < CrossFade) _pose = FigurePose.Lerp(_fadeFrom, _pose, _fadeTime / CrossFade);
    }

    private void Enter(int state, float time)
    {
        _fadeFrom = _pose;
        _fadeTime = time;
        _state = state;
        _stateTime = time;
        StateEntered(state);
    }

    /// <summary>Called when the machine enters <paramref name="state"/> (to latch parameters the clip reads).</summary>
    protected virtual void StateEntered(int state)
    {
    }

    /// <summary>The pose of <paramref name="state"/> at <paramref name="normalizedTime"/> clip lengths; the rest pose here.</summary>
    protected virtual FigurePose SamplePose(int state, float normalizedTime) => default;
}
