namespace CannonClash.Platform;

/// <summary>
/// Named animation parameters (floats, integers, bools, triggers) and a small state machine that reads them, as
/// its <see cref="AnimatorGraph"/> defines: the engine knows no parameter or state by name. A trigger stays set until
/// a transition consumes it; <see cref="TriggerCount"/> counts how often each was fired. While the component is
/// disabled nothing advances and the figure it poses stands in its rest pose; parameters can be set at any time and
/// are kept. Subclasses give the graph and turn a state and its time into a pose.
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
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _triggerCounts = new(StringComparer.Ordinal);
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
            switch (p.Kind)
            {
                case AnimatorParameterKind.Float: _floats[p.Name] = p.Default; break;
                case AnimatorParameterKind.Int: _ints[p.Name] = (int)p.Default; break;
                case AnimatorParameterKind.Bool: _bools[p.Name] = p.Default != 0; break;
                default:
                    _triggers[p.Name] = false;
                    _triggerCounts[p.Name] = 0;
                    break;
            }
        }
    }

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
    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>A float parameter (0 when never set).</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    /// <summary>Sets an integer parameter.</summary>
    public void SetInteger(string name, int value) => _ints[name] = value;

    /// <summary>An integer parameter (0 when never set).</summary>
    public int GetInteger(string name) => _ints.GetValueOrDefault(name);

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => _bools[name] = value;

    /// <summary>A bool parameter (false when never set).</summary>
    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    /// <summary>Fires a trigger: it stays set until a transition consumes it.</summary>
    public void SetTrigger(string name)
    {
        _triggers[name] = true;
        _triggerCounts[name] = _triggerCounts.GetValueOrDefault(name) + 1;
    }

    /// <summary>Clears a trigger that was not consumed yet.</summary>
    public void ResetTrigger(string name) => _triggers[name] = false;

    /// <summary>Whether a trigger is set and not consumed yet.</summary>
    public bool IsTriggerSet(string name) => _triggers.GetValueOrDefault(name);

    /// <summary>Consumes a set trigger: true if it was set.</summary>
    public bool ConsumeTrigger(string name)
    {
        if (!_triggers.GetValueOrDefault(name)) return false;
        _triggers[name] = false;
        return true;
    }

    /// <summary>How many times <paramref name="name"/> was fired in the animator's life.</summary>
    public int TriggerCount(string name) => _triggerCounts.GetValueOrDefault(name);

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
            if (t.Bool != null && GetBool(t.Bool) != t.BoolValue) continue;
            if (t.Trigger != null && !ConsumeTrigger(t.Trigger)) continue;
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
