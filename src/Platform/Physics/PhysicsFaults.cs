namespace CannonClash.Platform;

/// <summary>
/// Keeps a fault of the physics library inside the physics: a collider or body that the library refuses (a shape
/// too large for its broad phase, mass properties it cannot invert, a mass that is not a number) is logged once with
/// its object's path and left out of the simulation, and the rest of the world steps on. A left-out collider or
/// body is tried again only when it is enabled again.
/// </summary>
internal static class PhysicsFaults
{
    /// <summary>The heaviest mass the library is given (an infinite mass becomes this).</summary>
    public const float MaximumMass = 1e9f;

    /// <summary>The mass the library is given: from the tiny minimum (also for not a number) to <see cref="MaximumMass"/>.</summary>
    public static float SafeMass(float mass) => mass >= BodyRegistry.MinimumMass ? MathF.Min(mass, MaximumMass) : BodyRegistry.MinimumMass;

    /// <summary>A factor clamped to [0, 1] for the library, which refuses anything else: not a number counts as 0.</summary>
    public static float SafeUnit(float value) => value >= 0 ? MathF.Min(value, 1f) : 0f;

    /// <summary>Logs that <paramref name="component"/> was left out because of <paramref name="fault"/>.</summary>
    public static void Report(PhysicsWorld physics, Component component, Exception fault)
    {
        var what = component is Rigidbody ? "rigid body" : component.GetType().Name;
        physics.Engine.Log.Error($"Physics: the {what} of \"{component.SceneObject.Path}\" is left out of the simulation: {fault.Message.Split('\n')[0]}");
    }

    /// <summary>Whether <paramref name="ex"/> is a fault the library raises for bad input (not one that must stop the process).</summary>
    public static bool IsContained(Exception ex) => ex is ArgumentException or InvalidOperationException or ArithmeticException or IndexOutOfRangeException;
}
