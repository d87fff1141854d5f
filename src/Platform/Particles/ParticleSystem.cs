using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// A particle effect simulated in the engine (in the after-frame step, on scaled time) and drawn by the backend
/// as soft round spots. A cycle lasts <see cref="Duration"/> seconds: particles come from <see cref="RateOverTime"/>
/// and from the <see cref="Bursts"/>; a looping system starts the next cycle, a one-shot one stops emitting and
/// finishes once its last particle is gone. It plays on every activation when <see cref="PlayOnAwake"/> is set;
/// deactivating it clears it.
/// </summary>
public sealed class ParticleSystem : Component, IRegistered
{
    private const float Gravity = 9.81f;
    [ThreadStatic] private static List<ParticleSystem>? _childScratch;

    private Particle[] _particles = [];
    private int _alive;
    private float _cycleTime;
    private float _rateCarry;
    private ulong _burstsFired;
    private uint _rng = 0x2545F491;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>Start playing whenever the object becomes active.</summary>
    [LevelData] public bool PlayOnAwake { get; set; } = true;

    /// <summary>Whether a finished cycle starts the next one.</summary>
    [LevelData] public bool Looping { get; set; } = true;

    /// <summary>Seconds per cycle.</summary>
    [LevelData] public float Duration { get; set; } = 5f;

    /// <summary>
    /// Most particles alive at once; further births are dropped. Setting it makes room for that many at once (a level
    /// sets it while it loads), so that no burst in the middle of play has to.
    /// </summary>
    [LevelData]
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = value;
            if (_particles.Length < value) Array.Resize(ref _particles, value);
        }
    }

    private int _maxParticles = 500;

    /// <summary>Lifetime range in seconds (x the least, y the most; each particle draws uniformly between).</summary>
    [LevelData] public Vector2 StartLifetime { get; set; } = new(1f, 1f);

    /// <summary>Speed range in units per second at birth.</summary>
    [LevelData] public Vector2 StartSpeed { get; set; } = new(5f, 5f);

    /// <summary>Diameter range at birth in world units.</summary>
    [LevelData] public Vector2 StartSize { get; set; } = new(0.3f, 0.3f);

    /// <summary>Colour at birth.</summary>
    [LevelData] public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's birth colour is a random blend between <see cref="StartColor"/> and this.</summary>
    [LevelData] public Color? StartColor2 { get; set; }

    /// <summary>Tint reached at the end of a particle's life (the default fades it out).</summary>
    [LevelData] public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Size factor reached at the end of a particle's life.</summary>
    [LevelData] public float EndSize { get; set; } = 1f;

    /// <summary>Multiple of 9.81 units/s² pulling particles down.</summary>
    [LevelData] public float GravityModifier { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    [LevelData] public float Drag { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    [LevelData] public float RateOverTime { get; set; } = 10f;

    /// <summary>Bursts of each cycle (at most 64).</summary>
    [LevelData] public ParticleBurst[] Bursts { get; set; } = [];

    /// <summary>Where particles start and which way they fly.</summary>
    [LevelData] public ParticleShape Shape { get; set; } = ParticleShape.Sphere;

    /// <summary>Radius of the birth area (the cone's base).</summary>
    [LevelData] public float ShapeRadius { get; set; }

    /// <summary>Half-angle of the cone in degrees.</summary>
    [LevelData] public float ShapeAngle { get; set; } = 25f;

    /// <summary>Particles stay where they were born (true) or move with the object (false).</summary>
    [LevelData] public bool SimulateInWorldSpace { get; set; } = true;

    /// <summary>Whether the effect is playing: from <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot cycle ended and its last particle died.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Whether the effect is emitting new particles.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Whether the effect is playing or still has live particles.</summary>
    public bool IsAlive => IsPlaying || _alive > 0;

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => _alive;

    /// <summary>The live particles (positions in world space, or local when not <see cref="SimulateInWorldSpace"/>).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    /// <summary>Starts emitting from the start of a cycle (children too); no effect on a system already playing.</summary>
    public void Play(bool withChildren = true)
    {
        if (!IsPlaying)
        {
            IsPlaying = true;
            IsEmitting = true;
            _cycleTime = 0;
            _rateCarry = 0;
            _burstsFired = 0;
        }
        if (withChildren) ForChildren(static p => p.Play(false));
    }

    /// <summary>Stops emitting (children too); live particles finish their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        IsEmitting = false;
        IsPlaying = false;
        if (withChildren) ForChildren(static p => p.Stop(false));
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _alive = 0;

    /// <summary>The world position of <paramref name="p"/>.</summary>
    public Vector3 WorldPosition(in Particle p) => SimulateInWorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    /// <summary>The colour of <paramref name="p"/> at its age.</summary>
    public Color ColorOf(in Particle p)
    {
        var tint = Color.Lerp(Color.White, EndColor, p.NormalizedAge);
        return new Color(p.StartColor.R * tint.R, p.StartColor.G * tint.G, p.StartColor.B * tint.B, p.StartColor.A * tint.A);
    }

    /// <summary>The diameter of <paramref name="p"/> at its age.</summary>
    public float SizeOf(in Particle p) => p.StartSize * (1f + (EndSize - 1f) * p.NormalizedAge);

    private void ForChildren(Action<ParticleSystem> action)
    {
        var list = _childScratch ??= new List<ParticleSystem>();
        list.Clear();
        SceneObject.GetComponentsInChildren(list, includeInactive: true);
        // the actions never come back here (they run without children), so the shared list stays intact
        foreach (var p in list)
            if (p != this) action(p);
        list.Clear();
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        _rng = Engine.NextParticleSeed() | 1u;
        // A system that kept the default maximum gets its room now.
        if (_particles.Length < _maxParticles) Array.Resize(ref _particles, _maxParticles);
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        RenderRegistry.Of(Engine).Particles.Add(this);
        if (PlayOnAwake) Play(false);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (SceneObject.Engine is { } engine) RenderRegistry.Of(engine).Particles.Remove(this);
        IsPlaying = false;
        IsEmitting = false;
        _alive = 0;
    }

    /// <inheritdoc />
    protected internal override void LateUpdate() => Simulate(Time.DeltaTime);

    /// <summary>
    /// Ages and moves the live particles by <paramref name="deltaTime"/> seconds, then emits what the rate and the
    /// bursts call for. The engine calls it once per frame; tests may call it directly.
    /// </summary>
    public void Simulate(float deltaTime)
    {
        float dt = MathF.Max(0f, deltaTime);
        var gravity = new Vector3(0, -Gravity * GravityModifier * dt, 0);
        float keep = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (IsEmitting) Emit(dt);
        if (IsPlaying && !IsEmitting && _alive == 0) IsPlaying = false;
    }

    private void Emit(float dt)
    {
        _cycleTime += dt;
        _rateCarry += RateOverTime * dt;
        int fromRate = (int)_rateCarry;
        _rateCarry -= fromRate;
        for (int i = 0; i < fromRate; i++) Spawn();
        FireBursts();
        while (_cycleTime >= Duration && IsEmitting)
        {
            if (!Looping)
            {
                IsEmitting = false;
                break;
            }
            _cycleTime -= MathF.Max(Duration, 1e-3f);
            _burstsFired = 0;
            FireBursts();
        }
    }

    private void FireBursts()
    {
        var bursts = Bursts;
        int n = Math.Min(bursts.Length, 64);
        for (int b = 0; b < n; b++)
        {
            ulong bit = 1UL << b;
            if ((_burstsFired & bit) != 0 || bursts[b].Time > _cycleTime || bursts[b].Time > Duration) continue;
            _burstsFired |= bit;
            for (int i = 0; i < bursts[b].Count; i++) Spawn();
        }
    }

    private void Spawn()
    {
        int max = Math.Max(0, MaxParticles);
        if (_alive >= max) return;
        if (_particles.Length < max) Array.Resize(ref _particles, max);
        var (offset, direction) = ShapeSample();
        var rotation = Transform.Rotation;
        ref var p = ref _particles[_alive++];
        var localStart = offset;
        p.Position = SimulateInWorldSpace ? Transform.Position + Vector3.Transform(localStart, rotation) : localStart;
        var velocity = direction * Range(StartSpeed);
        p.Velocity = SimulateInWorldSpace ? Vector3.Transform(velocity, rotation) : velocity;
        p.Age = 0;
        p.Lifetime = MathF.Max(1e-3f, Range(StartLifetime));
        p.StartSize = Range(StartSize);
        p.StartColor = StartColor2 is { } second ? Color.Lerp(StartColor, second, Next01()) : StartColor;
    }

    private (Vector3 Offset, Vector3 Direction) ShapeSample()
    {
        switch (Shape)
        {
            case ParticleShape.Cone:
                {
                    float angle = Next01() * MathF.Tau;
                    float r = MathF.Sqrt(Next01());
                    var radial = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
                    float tilt = ShapeAngle * MathF.PI / 180f * r;
                    var dir = Vector3.Normalize(new Vector3(0, MathF.Cos(tilt), 0) + radial * MathF.Sin(tilt));
                    return (radial * (ShapeRadius * r), dir);
                }
            default:
                {
                    var dir = RandomUnit();
                    if (Shape == ParticleShape.Hemisphere) dir.Y = MathF.Abs(dir.Y);
                    return (dir * (ShapeRadius * MathF.Cbrt(Next01())), dir);
                }
        }
    }

    private Vector3 RandomUnit()
    {
        float z = Next01() * 2f - 1f;
        float a = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    private float Range(Vector2 range) => range.X + (range.Y - range.X) * Next01();

    private float Next01()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
