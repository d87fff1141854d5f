using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CannonClash.Platform;

/// <summary>Mass and inertia of a simulated body, from the shapes that take part (parked shapes do not).</summary>
internal static class BodyMass
{
    /// <summary>
    /// Gives <paramref name="body"/> the total <paramref name="mass"/> with the inertia its unparked shapes make,
    /// scaled to that mass; with no such shape, the unit inertia scaled to it. A body without parked shapes gets
    /// exactly what the library's own calculation gives.
    /// </summary>
    public static void Apply(RigidBody body, float mass)
    {
        var shapes = body.Shapes;
        bool anyParked = false;
        for (int i = 0; i < shapes.Count && !anyParked; i++) anyParked = shapes[i] is ColliderShape { ParkedIn: not null };
        if (!anyParked) body.SetMassInertia(mass);
        else FromTakingShapes(body, mass);
    }

    /// <summary>
    /// Our own form of the library's mass calculation over the shapes that are not parked: the inverse of their
    /// summed inertias, scaled from their mass to <paramref name="mass"/>. Over every shape it must give what the
    /// library's <see cref="RigidBody.SetMassInertia(float)"/> gives (a test holds the library to that).
    /// </summary>
    internal static void FromTakingShapes(RigidBody body, float mass)
    {
        var shapes = body.Shapes;
        var sum = JSymmetricMatrix.Zero;
        float shapeMass = 0;
        int taking = 0;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is ColliderShape { ParkedIn: not null }) continue;
            shapes[i].CalculateMassInertia(out var inertia, out _, out var m);
            sum += inertia;
            shapeMass += m;
            taking++;
        }
        JSymmetricMatrix inverse;
        float inverseShapeMass;
        if (taking == 0)
        {
            inverse = JSymmetricMatrix.Identity;
            inverseShapeMass = 1f;
        }
        else
        {
            if (!JSymmetricMatrix.Inverse(sum, out inverse)) throw new InvalidOperationException("Inertia matrix is not invertible.");
            inverseShapeMass = 1f / shapeMass;
        }
        // The shapes' own mass is replaced by the body's: the inertia scales with it.
        inverse = JSymmetricMatrix.Multiply(inverse, 1f / (inverseShapeMass * mass));
        body.SetMassInertia(inverse, 1f / mass, setAsInverse: true);
    }
}
