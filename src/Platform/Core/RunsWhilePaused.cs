namespace CannonClash.Platform;

/// <summary>
/// Marks an object whose subtree keeps running while the game is paused (see <see cref="PauseState"/>): its
/// per-frame calls, routines and delays go on, as a pause screen's must.
/// </summary>
public sealed class RunsWhilePaused : Component
{
    /// <summary>Whether <paramref name="obj"/> or one of its ancestors carries an enabled marker.</summary>
    public static bool Covers(SceneObject? obj)
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<RunsWhilePaused>() is { Enabled: true }) return true;
        return false;
    }
}
