namespace CannonClash.Platform;

/// <summary>A number of particles a <see cref="ParticleSystem"/> emits at once, <see cref="Time"/> seconds into each cycle.</summary>
public struct ParticleBurst
{
    /// <summary>Seconds after the start of the cycle.</summary>
    public float Time;

    /// <summary>Particles emitted.</summary>
    public int Count;

    /// <summary>A burst of <paramref name="count"/> at <paramref name="time"/>.</summary>
    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}
