using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// Shapes a stick's raw reading into a steering value: a round dead zone (a resting stick that never quite centres
/// reads 0), the travel beyond it stretched to 0..1 and clipped a little short of the rim (worn sticks never reach
/// 1), then a power curve, so small deflections make fine moves and a full one the full speed. The direction is kept.
/// </summary>
public static class PadStick
{
    /// <summary>Deflection below which the stick reads as centred.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>Deflection from which the stick reads as fully out.</summary>
    public const float Rim = 0.95f;

    /// <summary>Exponent of the response curve.</summary>
    public const float Curve = 2f;

    /// <summary>The shaped value of a raw reading (each axis -1..1): length 0..1, same direction.</summary>
    public static Vector2 Shape(Vector2 raw)
    {
        float length = raw.Length();
        if (!(length > DeadZone)) return Vector2.Zero; // also NaN
        float t = MathF.Min(1f, (length - DeadZone) / (Rim - DeadZone));
        return raw / length * StableMath.Pow(t, Curve);
    }
}
