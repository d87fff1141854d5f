using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// A rigid body: the colliders on its object and on descendants without a body of their own make up its shape.
/// Dynamic unless <see cref="IsKinematic"/>; kinematic bodies follow their transform.
/// </summary>
/// <remarks>
/// While enabled on an active object of an engine with a physics world, the body is simulated and every property
/// below writes through at once (also from contact handlers and routines): a velocity set is what the next step
/// starts from, and reading it returns what the simulation has. Otherwise the values are kept and applied when the
/// body joins the simulation; leaving it keeps the last velocities.
/// </remarks>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private RigidbodyConstraints _constraints;
    private float _drag;
    private bool _continuousCollision;

    /// <summary>The world the body is registered with, or null.</summary>
    internal PhysicsWorld? World;

    /// <summary>The simulated body while registered, or null.</summary>
    internal BodyEntry? Entry;

    /// <summary>
    /// The simulated body kept parked while the object is inactive (out of contact, asleep), or null. Enabling the
    /// body again in the same world takes it back instead of making a new one.
    /// </summary>
    internal BodyEntry? Parked;

    /// <summary>The world <see cref="Parked"/> belongs to.</summary>
    internal PhysicsWorld? ParkedIn;

    /// <summary>Linear velocity kept while the body is not simulated.</summary>
    internal Vector3 StoredVelocity;

    /// <summary>Whether the library refused the body; it stays out until it is enabled again.</summary>
    internal bool Faulted;

    /// <summary>Angular velocity kept while the body is not simulated.</summary>
    internal Vector3 StoredAngularVelocity;

    /// <summary>Mass in kilograms (values at or below zero count as a tiny positive mass).</summary>
    [LevelData]
    public float Mass
    {
        get => _mass;
        set
        {
            if (_mass == value) return;
            _mass = value;
            World?.BodyMassChanged(this);
        }
    }

    /// <summary>
    /// Whether the body is moved only by its transform (true) or by the simulation (false). Becoming kinematic stops
    /// the body; a kinematic body reports no contacts with static colliders or other kinematic bodies.
    /// </summary>
    [LevelData]
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.BodyMotionChanged(this);
        }
    }

    /// <summary>Whether world gravity acts on the body (never while its position Y is frozen).</summary>
    [LevelData]
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            World?.BodyConstraintsChanged(this);
        }
    }

    /// <summary>
    /// Per-axis freeze flags. Frozen rotation axes are locked by the solver; frozen position axes are held at the
    /// position the body had when they were frozen (or was last moved to by its transform), with no velocity along them.
    /// </summary>
    [LevelData]
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            World?.BodyConstraintsChanged(this);
        }
    }

    /// <summary>Linear damping per second (the velocity loses about <c>Drag * dt</c> of itself per step).</summary>
    [LevelData]
    public float Drag
    {
        get => _drag;
        set
        {
            if (_drag == value) return;
            _drag = value;
            World?.BodyDampingChanged(this);
        }
    }

    /// <summary>Whether continuous collision detection guards this (small, fast) body against tunnelling.</summary>
    [LevelData]
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            if (_continuousCollision == value) return;
            _continuousCollision = value;
            if (Entry != null) Entry.Body.EnableCcd = value;
        }
    }

    /// <summary>
    /// Linear velocity in world units per second. A kinematic body's velocity reads as zero and writes are ignored:
    /// it moves only with its transform.
    /// </summary>
    public Vector3 Velocity
    {
        get
        {
            if (Entry == null) return StoredVelocity;
            return _isKinematic ? Vector3.Zero : Entry.Body.Velocity.ToNumerics();
        }
        set
        {
            if (Entry == null) StoredVelocity = value;
            else if (!_isKinematic) Entry.Body.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second (zero and ignored while kinematic).</summary>
    public Vector3 AngularVelocity
    {
        get
        {
            if (Entry == null) return StoredAngularVelocity;
            return _isKinematic ? Vector3.Zero : Entry.Body.AngularVelocity.ToNumerics();
        }
        set
        {
            if (Entry == null) StoredAngularVelocity = value;
            else if (!_isKinematic) Entry.Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>World position of the body (its object's position); setting it moves the body before the next step.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => PhysicsWorld.Of(SceneObject.Engine)?.RegisterBody(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => World?.UnregisterBody(this);

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        World?.UnregisterBody(this);
        ParkedIn?.DropParked(this);
    }
}
