using CannonClash.Platform;

namespace ZunoGames;

/// <summary>The three values the game keeps between runs, over the engine's persistent store. Every write saves at once.</summary>
public static class Data
{
    private static KeyValueStore Store => (Engine.Current ?? throw new InvalidOperationException("No engine is running.")).Store;

    /// <summary>Zero-based index of the level to load next ("Level_", default 0).</summary>
    public static int Level
    {
        get => throw new NotImplementedException();
        set => throw new NotImplementedException();
    }

    /// <summary>Level number shown to the player ("LevelShow_", default 1).</summary>
    public static int LevelShow
    {
        get => throw new NotImplementedException();
        set => throw new NotImplementedException();
    }

    /// <summary>Vibration switch ("Haptic_", default 1; true exactly when the stored value is 1).</summary>
    public static bool Haptic
    {
        get => throw new NotImplementedException();
        set => throw new NotImplementedException();
    }
}
