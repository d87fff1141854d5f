using System.Numerics;
using static CannonClash.Platform.Tests.Fixtures.Approx;

namespace CannonClash.Platform.Tests.Core;

/// <summary>Y up, left-handed, Euler degrees applied Z, then X, then Y.</summary>
public class RotationConventionTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(30, 0)]
    [InlineData(-45, 0)]
    [InlineData(30, 70)]
    [InlineData(120, -200)]
    [InlineData(89, 359)]
    public void EulerAZeroBTurnsBackwardIntoTheYZPlane(float a, float b)
    {
        var q = Rotations.Euler(a, 0, b);
        var r = Vector3.Transform(new Vector3(0, 0, -1), q);
        float rad = a * MathF.PI / 180f;
        Equal(V(0, MathF.Sin(rad), -MathF.Cos(rad)), r);
    }

    [Theory]
    [InlineData(90, 0, -1, 0)]
    [InlineData(180, 0, 0, -1)]
    [InlineData(-90, 0, 1, 0)]
    public void PositiveTurnAboutXTakesForwardTowardsDown(float angle, float x, float y, float z)
    {
        Equal(V(x, y, z), Vector3.Transform(Vector3.UnitZ, Rotations.Euler(angle, 0, 0)));
        // a small positive turn already points below the horizon
        Assert.True(Vector3.Transform(Vector3.UnitZ, Rotations.Euler(5, 0, 0)).Y < 0);
    }

    [Theory]
    // a positive turn about Y takes forward to the right, about Z takes right to up
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    // order: Z first, then X, then Y. Applied the other way round these would give different results.
    [InlineData(90, 90, 0, 1, 0, 0, 0, 0, -1)]
    [InlineData(90, 90, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(90, 0, 90, 1, 0, 0, 0, 0, 1)]
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]
    public void EulerAnglesApplyZThenXThenY(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        Equal(V(rx, ry, rz), Vector3.Transform(V(vx, vy, vz), Rotations.Euler(ex, ey, ez)));
    }

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 300)]
    [InlineData(-10, -20, -30)]
    [InlineData(0, 0, 0)]
    [InlineData(80, 359, 1)]
    [InlineData(90, 30, 0)]   // straight down: Y and Z fold into one angle
    [InlineData(-90, 0, 45)]
    [InlineData(135, 10, 20)] // beyond 90 about X: another triple gives the same rotation
    public void EulerAnglesReadBackAsTheSameRotationInZeroTo360(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var e = Rotations.ToEuler(q);
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.9999f);
        SameRotation(q, Rotations.Euler(e));
        if (MathF.Abs(x) < 89)
        {
            static float W(float d) => ((d % 360) + 360) % 360;
            Equal(V(W(x), W(y), W(z)), e, 0.01f);
        }
    }

    [Fact]
    public void LookRotationPointsForwardAtTheDirectionWithUpAsCloseAsPossible()
    {
        var dir = Vector3.Normalize(V(1, 2, 3));
        var q = Rotations.LookRotation(dir, Vector3.UnitY);
        Equal(dir, Vector3.Transform(Vector3.UnitZ, q));
        var up = Vector3.Transform(Vector3.UnitY, q);
        Assert.True(up.Y > 0);
        Equal(0, Vector3.Dot(up, Vector3.Cross(Vector3.UnitY, dir)), 1e-4f); // up stays in the vertical plane of dir
        // straight up along the up vector still gives a valid rotation
        var q2 = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitY);
        Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q2));
    }

    [Fact]
    public void SlerpShortestTurnsTheShortWayRoundWhicheverSignTheTargetHas()
    {
        var from = Rotations.Euler(0, 350, 0);
        var to = Rotations.Euler(0, 10, 0);
        var mid = Rotations.SlerpShortest(from, to, 0.5f);
        SameRotation(Quaternion.Identity, mid);
        SameRotation(Quaternion.Identity, Rotations.SlerpShortest(from, -to, 0.5f));
        Equal(90, Rotations.Angle(Rotations.Euler(0, 0, 0), Rotations.Euler(0, 90, 0)), 1e-3f);
    }
}
