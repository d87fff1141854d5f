/*
 * Checks the conversions between the engine's left-handed world, where +Z is forward, and OpenGL's
 * clip space and screen pixels. ViewProjection builds the combined matrix for a pose, and the
 * tests send known points through WorldToScreen to see where they land. ScreenToRay is tested as
 * the way back, and AffineRows against the ordinary matrix transform. The poses include yaw, pitch
 * and roll, so a flipped axis can't hide behind a symmetric view.
 */
using System.Numerics;

namespace CannonClash.Platform.Tests.Rendering;

/// <summary>The left-handed engine world seen through the OpenGL boundary: nothing mirrored on screen, faces the right way round.</summary>
public class GlSpaceTests
{
    private static readonly Vector2 Screen = new(540, 960);

    public static TheoryData<Vector3, Vector3> CameraPoses => new()
    {
        { new Vector3(0, 0, -10), new Vector3(0, 0, 0) },
        { new Vector3(0, 15, -14), new Vector3(50, 0, 0) },
        { new Vector3(6, 4, 3), new Vector3(20, -120, 0) },
        { new Vector3(-3, 8, 9), new Vector3(35, 160, 10) },
    };

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the view comes first and the
    /// projection second.
    /// </summary>
    private static Matrix4x4 ViewProjection(Vector3 position, Vector3 euler) =>
        GlSpace.View(position, Rotations.Euler(euler)) * GlSpace.Perspective(60, Screen.X / Screen.Y, 0.3f, 500);

    [Theory]
    [MemberData(nameof(CameraPoses))]
    public void TheCameraSRightAndUpAppearRightAndUpOnScreen(Vector3 position, Vector3 euler)
    {
        var rotation = Rotations.Euler(euler);
        var vp = ViewProjection(position, rotation == Quaternion.Identity ? euler : euler);
        // Ten units along the camera's own forward axis, between the near plane at 0.3 and the far
        // plane at 500, must land in the middle of the screen.
        var ahead = position + Vector3.Transform(Vector3.UnitZ, rotation) * 10;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);

        var centre = GlSpace.WorldToScreen(ahead, vp, Screen);
        Approx.Equal(Screen.X / 2, centre.X, 0.01f);
        Approx.Equal(Screen.Y / 2, centre.Y, 0.01f);
        Assert.InRange(centre.Z, 0f, 1f);

        var r = GlSpace.WorldToScreen(ahead + right, vp, Screen);
        Assert.True(r.X > centre.X + 1, $"+right landed at x {r.X}, centre at {centre.X}");
        // A step to the camera's right may change X only, even when the camera is rolled.
        Approx.Equal(centre.Y, r.Y, 0.01f);

        var u = GlSpace.WorldToScreen(ahead + up, vp, Screen);
        Assert.True(u.Y > centre.Y + 1, $"+up landed at y {u.Y}, centre at {centre.Y}");
        Approx.Equal(centre.X, u.X, 0.01f);

        // A point behind the camera has no place on screen, and WorldToScreen says so with a NaN
        // in X.
        var behind = GlSpace.WorldToScreen(position - Vector3.Transform(Vector3.UnitZ, rotation) * 5, vp, Screen);
        Assert.True(float.IsNaN(behind.X));
    }

    [Fact]
    public void WorldPlusXIsRightAndPlusZIsFurtherAwayForACameraLookingAlongZ()
    {
        var vp = ViewProjection(new Vector3(0, 5, -10), new Vector3(20, 0, 0));
        var origin = GlSpace.WorldToScreen(Vector3.Zero, vp, Screen);
        var plusX = GlSpace.WorldToScreen(Vector3.UnitX, vp, Screen);
        var plusZ = GlSpace.WorldToScreen(Vector3.UnitZ, vp, Screen);
        Assert.True(plusX.X > origin.X);
        Assert.True(plusZ.Z > origin.Z, "a point further along +Z is deeper");
        Assert.True(plusZ.Y > origin.Y, "looking down at the ground, further points sit higher on screen");
    }

    [Fact]
    public void DepthRunsFromTheNearPlaneToTheFarPlane()
    {
        var vp = ViewProjection(Vector3.Zero, Vector3.Zero);
        // Depth runs from 0 to 1 here, not from -1 to 1 as in OpenGL's own clip space.
        Approx.Equal(0f, GlSpace.WorldToScreen(new Vector3(0, 0, 0.3f), vp, Screen).Z, 1e-4f);
        Approx.Equal(1f, GlSpace.WorldToScreen(new Vector3(0, 0, 500f), vp, Screen).Z, 1e-4f);
    }

    [Theory]
    [MemberData(nameof(CameraPoses))]
    public void AScreenRayPassesThroughTheWorldPointSeenThere(Vector3 position, Vector3 euler)
    {
        var vp = ViewProjection(position, euler);
        // The offset is given in camera space, off-centre and 8 units ahead, so the point is in
        // front of the camera in all poses.
        var target = position + Vector3.Transform(new Vector3(1.5f, -0.7f, 8f), Rotations.Euler(euler));
        var screen = GlSpace.WorldToScreen(target, vp, Screen);
        var (origin, direction) = GlSpace.ScreenToRay(new Vector2(screen.X, screen.Y), vp, Screen);
        Approx.Equal(1f, direction.Length());
        var toTarget = target - origin;
        // The direction has unit length, so this dot product is the distance along the ray to the
        // point nearest the target. If the ray is right, that point is the target.
        float along = Vector3.Dot(toTarget, direction);
        Approx.Equal(target, origin + direction * along, 1e-3f);
    }

    [Fact]
    public void AffineRowsReproduceTheMatrixTransform()
    {
        var m = Matrix4x4.CreateScale(2, 3, 0.5f) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(10, 70, -30)) * Matrix4x4.CreateTranslation(4, -2, 9);
        // Each row holds the factors for one output coordinate with the translation last, so r0 is
        // M11, M21, M31, M41: a column of the row-vector matrix.
        var (r0, r1, r2) = GlSpace.AffineRows(m);
        var p = new Vector3(0.3f, -1.2f, 2f);
        var q = new Vector4(p, 1);
        Approx.Equal(Vector3.Transform(p, m), new Vector3(Vector4.Dot(r0, q), Vector4.Dot(r1, q), Vector4.Dot(r2, q)));
    }
}
