namespace CannonClash.Platform;

/// <summary>
/// The physics world as the frame loop sees it. The engine calls <see cref="Step"/> once per fixed step, after the
/// fixed updates; the module pushes moved transforms in, steps, pulls dynamic poses back and delivers the step's
/// contact and trigger events before returning.
/// </summary>
public interface IPhysicsModule
{
    /// <summary>World gravity in units per second squared; may be set at any time.</summary>
    System.Numerics.Vector3 Gravity { get; set; }

    /// <summary>Advances the world by <paramref name="dt"/> seconds and dispatches the events of the step.</summary>
    void Step(float dt);

    /// <summary>Called after a scene was unloaded: forget everything that belonged to it.</summary>
    void OnSceneUnloaded(Scene scene);
}
