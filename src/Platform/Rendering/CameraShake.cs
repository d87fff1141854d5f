using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// A short decaying shake of the drawing camera, in the camera's own right/up plane. It moves only the picture,
/// never the camera's transform, so nothing in the game sees it. A new shake replaces the running one only if it
/// is stronger at that moment.
/// </summary>
public sealed class CameraShake
{
    private double _start = double.NegativeInfinity;
    private float _strength;
    private float _duration;

    /// <summary>Starts a shake of <paramref name="strength"/> world units lasting <paramref name="duration"/> seconds at time <paramref name="now"/>.</summary>
    public void Start(double now, float strength, float duration)
    {
        if (strength <= 0 || duration <= 0) return;
        if (StrengthAt(now) >= strength) return;
        _start = now;
        _strength = strength;
        _duration = duration;
    }

    /// <summary>The envelope at <paramref name="now"/>: the peak distance the camera may be moved, falling to 0 at the end.</summary>
    public float StrengthAt(double now)
    {
        double t = now - _start;
        if (t < 0 || t >= _duration) return 0f;
        float k = 1f - (float)(t / _duration);
        return _strength * k * k;
    }

    /// <summary>The camera offset at <paramref name="now"/> (x along the camera's right, y along its up); zero when idle.</summary>
    public Vector2 OffsetAt(double now)
    {
        float s = StrengthAt(now);
        if (s <= 0) return Vector2.Zero;
        float t = (float)(now - _start);
        // two unrelated frequencies so the motion does not look like a straight line
        return new Vector2(MathF.Sin(t * 97f), MathF.Sin(t * 71f + 1.3f)) * s;
    }

    /// <summary>Whether a shake is running at <paramref name="now"/>.</summary>
    public bool IsShaking(double now) => StrengthAt(now) > 0;
}
