using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// Base of everything attached to a <see cref="SceneObject"/>. The engine calls the hooks below in the order
/// documented on <see cref="Engine"/>; every hook is empty here, so a component overrides only what it needs.
/// </summary>
/// <remarks>
/// Lifecycle: <see cref="Awake"/> once, when the object is first active in a live scene (on load, on
/// instantiation, on being added to an active object, or on its first activation); then <see cref="OnEnable"/>
/// whenever the component becomes enabled and active; <see cref="Start"/> once, just before the component's
/// first per-frame call; <see cref="OnDisable"/> when it stops being enabled and active; <see cref="OnDestroy"/>
/// at the end of the frame in which it (or its object) was destroyed, if it had woken.
/// </remarks>
[DynamicallyAccessedMembers(ComponentDescriptor.ComponentMembers)]
public abstract class Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool DestroyedFlag;
    internal int RoutineCount;
    internal HookMask Hooks;
    internal CallSlot UpdateSlot, LateSlot, FixedSlot;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The engine running this component's scene. Throws for a component of a detached template.</summary>
    public Engine Engine => SceneObject.Engine ?? throw new InvalidOperationException($"'{SceneObject.Name}' is not in a running scene.");

    /// <summary>The clock values of the current frame.</summary>
    public GameTime Time => Engine.Time;

    /// <summary>The pointer and keys of the current frame.</summary>
    public InputState Input => Engine.Input;

    /// <summary>The engine's one seedable random source.</summary>
    public RandomSource Random => Engine.Random;

    /// <summary>The debug log.</summary>
    public DebugLog Log => Engine.Log;

    /// <summary>The tween manager.</summary>
    public TweenManager Tweens => Engine.Tweens;

    /// <summary>
    /// Whether the component takes part in per-frame calls. Turning it off calls <see cref="OnDisable"/> (if it was
    /// enabled and active); it does not stop the component's routines.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.Scene?.Engine?.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>True while the component is enabled and its object is active in a live scene.</summary>
    public bool IsActiveAndEnabled => _enabled && SceneObject != null && SceneObject.ActiveInHierarchy && SceneObject.Scene is { IsLive: true };

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed => DestroyedFlag || (SceneObject?.IsDestroyed ?? true);

    /// <summary>Called once when the component first becomes active in a live scene.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Called whenever the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Called once, just before the component's first per-frame call.</summary>
    protected internal virtual void Start() { }

    /// <summary>Called on every fixed step (0.02 s of scaled time), before the physics step.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Called once per frame.</summary>
    protected internal virtual void Update() { }

    /// <summary>Called once per frame after routines, async continuations and tweens.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Called when the component stops being enabled and active.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Called at the end of the frame in which the component or its object was destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Called after a physics step when a collider of this object (or of a body on this object) started touching
    /// another collider.
    /// </summary>
    protected internal virtual void OnContactBegin(Contact contact) { }

    /// <summary>Called after a physics step when a collider of this object entered a trigger, or a trigger of this object was entered.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called after a physics step (or on removal) when such an overlap ended.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>The first <typeparamref name="T"/> on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>The first <typeparamref name="T"/> on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Starts a routine owned by this component. Its first step runs at once, up to its first wait, before this
    /// call returns. It stops when the object is deactivated or destroyed; disabling the component does not stop it.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    /// <summary>Stops one routine of this component (no effect if it already ended).</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines() => SceneObject.Engine?.Routines.StopOwnedBy(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Engine.Invokes.Schedule(this, methodName, delay);

    /// <summary>Cancels the pending invokes of <paramref name="methodName"/> on this component.</summary>
    public void CancelInvoke(string methodName) => SceneObject.Engine?.Invokes.Cancel(this, methodName);

    /// <summary>Cancels every pending invoke on this component.</summary>
    public void CancelInvoke() => SceneObject.Engine?.Invokes.Cancel(this, null);

    /// <summary>Whether an invoke of <paramref name="methodName"/> is pending on this component.</summary>
    public bool IsInvoking(string methodName) => SceneObject.Engine?.Invokes.IsPending(this, methodName) ?? false;

    /// <summary>
    /// A task that completes on the main thread after <paramref name="milliseconds"/> of the engine's real-time
    /// clock. If this component's scene goes away first, it never completes, so code after the await never runs.
    /// </summary>
    public Task Delay(int milliseconds) => Engine.Async.Delay(this, milliseconds);

    /// <summary>Destroys <paramref name="obj"/> at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj) => obj?.Destroy();

    /// <summary>Removes <paramref name="component"/> from its object at the end of the frame.</summary>
    public static void Destroy(Component? component) => component?.SceneObject?.RemoveComponent(component);

    /// <summary>Copies <paramref name="template"/> into the active scene (see <see cref="SceneObject.Instantiate(SceneObject, Transform?)"/>).</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null) => Engine.Instantiate(template, parent);

    /// <summary>Copies <paramref name="template"/> into the active scene at a position and rotation.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation) => Engine.Instantiate(template, position, rotation);

    /// <inheritdoc />
    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}
