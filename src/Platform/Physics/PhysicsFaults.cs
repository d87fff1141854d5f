namespace CannonClash.Platform;

/// <summary>
/// Keeps a fault of the physics library inside the physics: a collider or body that the library refuses (a shape
/// too large for its broad phase, mass properties it cannot invert, a mass that is not a number) is logged once with
/// its object's path and left out of the simulation, and the rest of the world steps on. A left-out collider or
/// body is tried again only when it is enabled again.
/// </summary>
internal static class PhysicsFaults
{
    /// <summary>The mass the library is given: at least the tiny minimum, and a finite number.</summary>
    public static float SafeMass(float mass) => float.IsFinite(mass) ? MathF.Max(mass, BodyRegistry.MinimumMass) : BodyRegistry.MinimumMass;

    /// <summary>Logs that <paramref name="component"/> was left out because of <paramref name="fault"/>.</summary>
    public static void Report(PhysicsWorld physics, Component component, Exception fault)
    {
        var what = component is Rigidbody ? "rigid body" : component.GetType().Name;
        physics.Engine.Log.Error($"Physics: the {what} of \"{component.SceneObject.Path}\" is left out of the simulation: {fault.Message.Split('\n')[0]}");
    }

    /// <summary>Whether <paramref name="ex"/> is a fault the library raises for bad input (not one that must stop the process).</summary>
    public static bool IsContained(Exception ex) => ex is ArgumentException or InvalidOperationException or ArithmeticException or IndexOutOfRangeException;
}
