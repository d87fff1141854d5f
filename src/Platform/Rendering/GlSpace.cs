using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// The boundary between the engine's left-handed world (X right, Y up, Z forward) and OpenGL's right-handed
/// one. The mirror negates Z, so +X still appears to the right of a camera that looks along +Z and the picture
/// is not flipped. Matrices here use System.Numerics' row-vector convention; a backend that wants column
/// vectors transposes them.
/// </summary>
public static class GlSpace
{
    /// <summary>The mirror itself: a point or direction of the engine in OpenGL space.</summary>
    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The inverse of <see cref="ToGl(Vector3)"/> (the mirror is its own inverse).</summary>
    public static Vector3 FromGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The mirror as a matrix.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>
    /// The model matrix to hand OpenGL for an object whose local-to-world matrix is <paramref name="localToWorld"/>.
    /// Mesh data stays in the engine's local space: the mirror is applied after the object's own transform. Its
    /// determinant is negative, which turns the engine's clockwise front faces into OpenGL's anticlockwise ones.
    /// </summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld) => localToWorld * Mirror;

    /// <summary>
    /// The OpenGL view matrix of a camera at <paramref name="position"/> with <paramref name="rotation"/> in the
    /// engine's world; the camera looks along its local +Z with its local +Y up.
    /// </summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var eye = ToGl(position);
        var forward = ToGl(Vector3.Transform(Vector3.UnitZ, rotation));
        var up = ToGl(Vector3.Transform(Vector3.UnitY, rotation));
        return Matrix4x4.CreateLookAt(eye, eye + forward, up);
    }

    /// <summary>
    /// An OpenGL perspective projection (clip depth -w..w, camera looking down -Z): vertical field of view in
    /// degrees, width over height, and the near and far planes (both positive, near &lt; far).
    /// </summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        if (near <= 0 || far <= near) throw new ArgumentOutOfRangeException(nameof(near), "Needs 0 < near < far.");
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>
    /// Where an engine world point lands on a screen of <paramref name="screenSize"/> pixels (origin bottom left,
    /// y up) under <paramref name="viewProjection"/>; z is the depth in 0..1 for points between the planes, and
    /// negative w (a point behind the camera) gives a NaN position.
    /// </summary>
    public static Vector3 WorldToScreen(Vector3 world, in Matrix4x4 viewProjection, Vector2 screenSize)
    {
        var clip = Vector4.Transform(new Vector4(ToGl(world), 1), viewProjection);
        if (clip.W <= 0) return new Vector3(float.NaN);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3((ndc.X * 0.5f + 0.5f) * screenSize.X, (ndc.Y * 0.5f + 0.5f) * screenSize.Y, ndc.Z * 0.5f + 0.5f);
    }

    /// <summary>
    /// The ray (engine world space, unit direction) through a screen point (pixels, origin bottom left, y up).
    /// </summary>
    public static (Vector3 Origin, Vector3 Direction) ScreenToRay(Vector2 screen, in Matrix4x4 viewProjection, Vector2 screenSize)
    {
        Matrix4x4.Invert(viewProjection, out var inverse);
        float x = screen.X / screenSize.X * 2 - 1;
        float y = screen.Y / screenSize.Y * 2 - 1;
        var near = Vector4.Transform(new Vector4(x, y, -1, 1), inverse);
        var far = Vector4.Transform(new Vector4(x, y, 1, 1), inverse);
        var a = FromGl(new Vector3(near.X, near.Y, near.Z) / near.W);
        var b = FromGl(new Vector3(far.X, far.Y, far.Z) / far.W);
        return (a, Vector3.Normalize(b - a));
    }

    /// <summary>
    /// The first three rows of the column-vector form of a row-vector matrix: what a shader that computes
    /// <c>dot(row, vec4(p, 1))</c> per axis needs for an affine transform.
    /// </summary>
    public static (Vector4 Row0, Vector4 Row1, Vector4 Row2) AffineRows(in Matrix4x4 m) =>
        (new Vector4(m.M11, m.M21, m.M31, m.M41), new Vector4(m.M12, m.M22, m.M32, m.M42), new Vector4(m.M13, m.M23, m.M33, m.M43));
}
