namespace CannonClash.Platform;

/// <summary>
/// Named animation parameters (floats, integers, bools, triggers) that a figure's state machine reads. A trigger
/// stays set until the state machine consumes it; <see cref="TriggerCount"/> counts how often each was fired.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _triggerCounts = new(StringComparer.Ordinal);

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

    /// <summary>Fires a trigger.</summary>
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
}
