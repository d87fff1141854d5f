namespace CannonClash.Platform;

/// <summary>
/// A particle effect: bursts of particles with a lifetime, speed, gravity, colours and sizes. It plays on activation
/// when <see cref="PlayOnAwake"/> is set; <see cref="Stop"/> stops emitting and lets live particles fade.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Start playing whenever the object becomes active.</summary>
    [LevelData]
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Whether the effect is emitting or has live particles.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Whether the effect is emitting.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Starts emitting (children too).</summary>
    public void Play(bool withChildren = true)
    {
        IsPlaying = true;
        IsEmitting = true;
        if (withChildren) ForChildren(static p => p.Play(false));
    }

    /// <summary>Stops emitting (children too); live particles finish their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        IsEmitting = false;
        IsPlaying = false;
        if (withChildren) ForChildren(static p => p.Stop(false));
    }

    private void ForChildren(Action<ParticleSystem> action)
    {
        var list = new List<ParticleSystem>();
        SceneObject.GetComponentsInChildren(list, includeInactive: true);
        foreach (var p in list)
            if (p != this) action(p);
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play(false);
    }
}
