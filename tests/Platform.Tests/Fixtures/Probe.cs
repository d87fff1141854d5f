namespace CannonClash.Platform.Tests.Fixtures;

/// <summary>
/// A component that writes every lifecycle call into <see cref="Events"/> as "Label.Hook", and runs the optional
/// action of that hook afterwards, so a test can make it do things at exact points of the frame.
/// </summary>
public class Probe : Component
{
    public EventLog Events = new();
    public string Label = "probe";
    public Action<Probe>? OnAwaking, OnEnabling, OnStarting, OnUpdating, OnLateUpdating, OnFixedUpdating, OnDisabling, OnDestroying;

    protected internal override void Awake() { Events.Add(Label + ".Awake"); OnAwaking?.Invoke(this); }
    protected internal override void OnEnable() { Events.Add(Label + ".OnEnable"); OnEnabling?.Invoke(this); }
    protected internal override void Start() { Events.Add(Label + ".Start"); OnStarting?.Invoke(this); }
    protected internal override void Update() { Events.Add(Label + ".Update"); OnUpdating?.Invoke(this); }
    protected internal override void LateUpdate() { Events.Add(Label + ".LateUpdate"); OnLateUpdating?.Invoke(this); }
    protected internal override void FixedUpdate() { Events.Add(Label + ".FixedUpdate"); OnFixedUpdating?.Invoke(this); }
    protected internal override void OnDisable() { Events.Add(Label + ".OnDisable"); OnDisabling?.Invoke(this); }
    protected internal override void OnDestroy() { Events.Add(Label + ".OnDestroy"); OnDestroying?.Invoke(this); }

    /// <summary>Method that invoke-by-name tests call.</summary>
    public void Ping() => Events.Add(Label + ".Ping");
}

/// <summary>A component with no hooks of its own (for component queries).</summary>
public sealed class Marker : Component
{
    public int Value;
}

/// <summary>A second marker type, to tell look-ups apart.</summary>
public sealed class OtherMarker : Component
{
}
