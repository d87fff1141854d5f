using System.Numerics;

namespace CannonClash.Bench.Physics;

/// <summary>
/// Where the spheres of a crowd start: a square grid around the origin with a little seeded jitter, every sphere
/// of radius <see cref="Radius"/> resting on the floor at y = 0. Both setups use the same starts.
/// </summary>
internal static class CrowdLayout
{
    public const float Radius = 0.5f;
    public const float Speed = 3f;
    public const float Spacing = 1.3f;

    public static Vector3[] Starts(int count, int seed = 11)
    {
        var random = new Random(seed);
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        var starts = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float x = (i % side - side / 2f) * Spacing + (float)(random.NextDouble() - 0.5) * 0.1f;
            float z = (i / side - side / 2f) * Spacing + (float)(random.NextDouble() - 0.5) * 0.1f;
            starts[i] = new Vector3(x, 0, z);
        }
        return starts;
    }

    /// <summary>The velocity a sphere at <paramref name="p"/> is given: towards the origin in the XZ plane.</summary>
    public static Vector3 Push(Vector3 p)
    {
        var to = new Vector3(-p.X, 0, -p.Z);
        float d = to.Length();
        return d < 1e-3f ? Vector3.Zero : to * (Speed / d);
    }

    /// <summary>
    /// Where a sphere at <paramref name="p"/> faces when the crowd turns like marching soldiers: along its push,
    /// a turn about the vertical axis only (identity at the centre).
    /// </summary>
    public static Quaternion Facing(Vector3 p)
    {
        var v = Push(p);
        return v == Vector3.Zero ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(v.X, v.Z));
    }

    /// <summary>A floor wide enough for the crowd.</summary>
    public static float FloorSize(int count) => MathF.Ceiling(MathF.Sqrt(count)) * Spacing * 2 + 20;
}
