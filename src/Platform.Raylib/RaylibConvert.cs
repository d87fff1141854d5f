using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// The one place where engine values become Raylib's. Matrices: raylib's layout is the transpose of
/// System.Numerics' row-vector matrices. Space: see <see cref="GlSpace"/> (the mirror happens there).
/// </summary>
internal static class RaylibConvert
{
    /// <summary>An engine colour as raylib's 8-bit colour, each channel clamped.</summary>
    public static RlColor ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>An engine colour with its alpha multiplied by <paramref name="alpha"/>.</summary>
    public static RlColor ToRaylib(Color c, float alpha) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    /// <summary>A colour as the shaders take it (straight alpha).</summary>
    public static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>The colour's red, green and blue.</summary>
    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>A row-vector matrix in raylib's layout.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
