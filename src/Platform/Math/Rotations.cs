using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// Conversions between quaternions and Euler angles in degrees, in the engine's convention:
/// left-handed, Y up, angles applied Z first, then X, then Y. A positive turn about X takes
/// (0, 0, 1) towards (0, -1, 0).
/// </summary>
public static class Rotations
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    /// <summary>The rotation that applies <paramref name="degrees"/>.z about Z, then .x about X, then .y about Y.</summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        var qz = AxisAngle(Vector3.UnitZ, degrees.Z * DegToRad);
        var qx = AxisAngle(Vector3.UnitX, degrees.X * DegToRad);
        var qy = AxisAngle(Vector3.UnitY, degrees.Y * DegToRad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>The turn of <paramref name="radians"/> about the unit <paramref name="axis"/>, the same on every system.</summary>
    public static Quaternion AxisAngle(Vector3 axis, float radians)
    {
        float half = radians * 0.5f;
        float s = StableMath.Sin(half);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, StableMath.Cos(half));
    }

    /// <summary>Shorthand for <see cref="Euler(Vector3)"/>.</summary>
    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees, each in [0, 360), that <see cref="Euler(Vector3)"/> turns back into <paramref name="q"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(q));
        // m is the row-vector form (the transpose of the column-vector rotation R = Ry * Rx * Rz).
        float r12 = m.M32;
        float x, y, z;
        if (MathF.Abs(r12) < 0.99999f)
        {
            x = StableMath.Asin(Math.Clamp(-r12, -1f, 1f));
            y = StableMath.Atan2(m.M31, m.M33);
            z = StableMath.Atan2(m.M12, m.M22);
        }
        else
        {
            x = r12 < 0 ? MathF.PI / 2 : -MathF.PI / 2;
            y = StableMath.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(Wrap(x * RadToDeg), Wrap(y * RadToDeg), Wrap(z * RadToDeg));
    }

    /// <summary>A rotation whose forward (+Z) points along <paramref name="forward"/> with its up as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, f);
        if (right.LengthSquared() < 1e-12f)
        {
            // forward parallel to up: pick any perpendicular right
            right = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
            right = Vector3.Cross(f, right);
        }
        right = Vector3.Normalize(right);
        var u = Vector3.Cross(f, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Angle in degrees between two rotations (0 to 180).</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        return 2f * StableMath.Acos(Math.Clamp(dot, 0f, 1f)) * RadToDeg;
    }

    /// <summary>Spherical interpolation that always takes the shorter way round.</summary>
    public static Quaternion SlerpShortest(Quaternion from, Quaternion to, float t)
    {
        if (Quaternion.Dot(from, to) < 0) to = -to;
        float cos = Quaternion.Dot(from, to);
        float a, b;
        if (cos > 1f - 1e-6f)
        {
            // nearly the same rotation: a straight blend, as the angle is too small to divide by its sine
            a = 1f - t;
            b = t;
        }
        else
        {
            float omega = StableMath.Acos(cos), inverseSin = 1f / StableMath.Sin(omega);
            a = StableMath.Sin((1f - t) * omega) * inverseSin;
            b = StableMath.Sin(t * omega) * inverseSin;
        }
        return Quaternion.Normalize((from * a) + (to * b));
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        if (deg >= 360f - 1e-4f) deg = 0;
        return deg;
    }
}
