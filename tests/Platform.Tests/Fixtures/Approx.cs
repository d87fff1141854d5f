/*
 * Compares vectors, floats and rotations within a tolerance and fails the running test with both
 * values in the message. A difference equal to the tolerance still passes.
 */
using System.Numerics;

namespace CannonClash.Platform.Tests.Fixtures;

/// <summary>Tolerant comparisons of our math types.</summary>
public static class Approx
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // The limit applies to straight-line distance, not to each axis: offsets of 0.00008 on two
        // axes give about 0.000113 and fail at the default.
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual} (tolerance {tolerance}).");
    }

    public static void Equal(float expected, float actual, float tolerance = 1e-4f)
    {
        if (MathF.Abs(expected - actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual} (tolerance {tolerance}).");
    }

    /// <summary>Same rotation (q and -q are the same rotation).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.05f)
    {
        float angle = Rotations.Angle(expected, actual);
        if (angle > degrees) Assert.Fail($"Rotations differ by {angle}°: expected {expected}, got {actual}.");
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
