using CannonClash.Platform;

/// <summary>The start-up component and the game's entry point: initialises the SDKs once and loads the stored level.</summary>
public class SceneLoader : Component
{
    /// <summary>Number of scenes in the build, recorded at start-up; 0 until then.</summary>
    public static int sceneCount;

    /// <summary>Loads the scene of the stored level (with the reset rule after the last level).</summary>
    public static void Load() => throw new NotImplementedException();

    /// <summary>Stores <paramref name="level"/> as the level to play; loads nothing.</summary>
    public void setlevel(int level) => throw new NotImplementedException();
}
