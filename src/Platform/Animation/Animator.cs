namespace CannonClash.Platform;

/// <summary>
/// Named animation parameters (floats, integers, bools, triggers) and the figure's small state machine that reads
/// them. A trigger stays set until a transition consumes it; <see cref="TriggerCount"/> counts how often each was
/// fired. While the component is disabled nothing advances and the figure it poses stands in its rest pose;
/// parameters can be set at any time and are kept.
/// </summary>
/// <remarks>
/// The machine advances once per frame in the after-frame step, so triggers fired during the frame's updates and
/// routines take effect in the same frame. Transitions, first match wins:
/// trigger "dance" from any state but Dance → Dance (for good);
/// trigger "Upgrade" from Idle, Run or Punch → Upgrade;
/// trigger "Punch" from Idle or Run → Punch;
/// a finished Punch or Upgrade → Run if "Run" is set, else Idle;
/// Idle → Run when "Run" is set; Run → Idle when it is cleared.
/// Each change cross-fades from the pose shown at that moment over <see cref="CrossFade"/> seconds, starting with
/// the next step (the step that makes the change still shows the old pose).
/// </remarks>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _triggerCounts = new(StringComparer.Ordinal);
    private FigureState _state = FigureState.Idle;
    private float _stateTime;
    private float _fadeTime = float.MaxValue;
    private FigurePose _fadeFrom;
    private FigurePose _pose;
    private int _punchHand;

    /// <summary>
    /// An animator with the figure's parameters already declared at their defaults ("Run" false, "danceId" and
    /// "PunchRange" 0, "DanceRange" and "IdleRange" 0, the triggers "Punch", "dance" and "Upgrade" clear), so setting
    /// them during play never grows a table.
    /// </summary>
    public Animator()
    {
        _bools["Run"] = false;
        _ints["danceId"] = 0;
        _ints["PunchRange"] = 0;
        _floats["DanceRange"] = 0f;
        _floats["IdleRange"] = 0f;
        foreach (var trigger in (ReadOnlySpan<string>)["Punch", "dance", "Upgrade"])
        {
            _triggers[trigger] = false;
            _triggerCounts[trigger] = 0;
        }
    }

    /// <summary>Playback speed factor (1 = clips at their own length).</summary>
    [LevelData]
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds over which a state change blends from the old pose to the new state.</summary>
    [LevelData]
    public float CrossFade { get; set; } = 0.12f;

    /// <summary>The current state.</summary>
    public FigureState State => _state;

    /// <summary>Seconds (scaled, times <see cref="Speed"/>) since the current state was entered.</summary>
    public float StateTime => _stateTime;

    /// <summary>Clip lengths since the current state was entered (looping states pass 1, 2, ...).</summary>
    public float NormalizedTime => _stateTime / FigureAnimation.Length(_state);

    /// <summary>The pose the state machine produced in its last step (the rest pose before the first).</summary>
    public FigurePose Pose => _pose;

    /// <summary>Whether the current state is called <paramref name="stateName"/> ("Idle", "Run", "Punch", "Dance", "Upgrade").</summary>
    public bool IsInState(string stateName) => string.Equals(_state.ToString(), stateName, StringComparison.Ordinal);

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
        float dt = MathF.Max(0f, deltaTime * Speed);
        _stateTime += dt;
        _fadeTime += dt;
        bool run = GetBool("Run");
        if (_state != FigureState.Dance && ConsumeTrigger("dance")) Enter(FigureState.Dance, 0);
        else if (_state is FigureState.Idle or FigureState.Run or FigureState.Punch && ConsumeTrigger("Upgrade")) Enter(FigureState.Upgrade, 0);
        else if (_state is FigureState.Idle or FigureState.Run && ConsumeTrigger("Punch")) Enter(FigureState.Punch, 0);
        else if (!FigureAnimation.Loops(_state) && _stateTime >= FigureAnimation.Length(_state))
            Enter(run ? FigureState.Run : FigureState.Idle, _stateTime - FigureAnimation.Length(_state));
        else if (_state == FigureState.Idle && run) Enter(FigureState.Run, 0);
        else if (_state == FigureState.Run && !run) Enter(FigureState.Idle, 0);
        _pose = SampleCurrent();
        if (_fadeTime < CrossFade) _pose = FigurePose.Lerp(_fadeFrom, _pose, _fadeTime / CrossFade);
    }

    private void Enter(FigureState state, float time)
    {
        _fadeFrom = _pose;
        _fadeTime = time;
        _state = state;
        _stateTime = time;
        if (state == FigureState.Punch) _punchHand = GetInteger("PunchRange");
    }

    private FigurePose SampleCurrent()
    {
        float t = NormalizedTime;
        return _state switch
        {
            FigureState.Idle => FigureAnimation.Sample(FigureState.Idle, (int)MathF.Round(GetFloat("IdleRange")), t),
            FigureState.Punch => FigureAnimation.Sample(FigureState.Punch, _punchHand, t),
            FigureState.Dance => FigureAnimation.Sample(FigureState.Dance, GetInteger("danceId"), t, 0.2f * GetFloat("DanceRange")),
            _ => FigureAnimation.Sample(_state, 0, t),
        };
    }
}
