using CannonClash.Platform;

namespace ZunoGames;

/// <summary>The three values the game keeps between runs, over the engine's persistent store. Every write saves at once.</summary>
public static class Data
{
    private const string LevelKey = "Level_";
    private const string LevelShowKey = "LevelShow_";
    private const string HapticKey = "Haptic_";

    private static KeyValueStore Store => (Engine.Current ?? throw new InvalidOperationException("No engine is running.")).Store;

    /// <summary>Zero-based index of the level to load next ("Level_", default 0). Level L is build scene L + 1.</summary>
    public static int Level
    {
        get => Store.GetInt(LevelKey, 0);
        set => Write(LevelKey, value);
    }

    /// <summary>
    /// Level number shown to the player ("LevelShow_", default 1); grows by one per won level. Reads within 1 to
    /// int.MaxValue - 1, so a hand-edited number below 1 shows as 1 and the next win can never overflow; the stored
    /// value is left as it is until the game writes the key.
    /// </summary>
    public static int LevelShow
    {
        get => Math.Clamp(Store.GetInt(LevelShowKey, 1), 1, int.MaxValue - 1);
        set => Write(LevelShowKey, value);
    }

    /// <summary>Vibration switch ("Haptic_", default 1; true exactly when the stored value is 1). Writes 1 or 0.</summary>
    public static bool Haptic
    {
        get => Store.GetInt(HapticKey, 1) == 1;
        set => Write(HapticKey, value ? 1 : 0);
    }

    private static void Write(string key, int value)
    {
        var store = Store;
        store.SetInt(key, value);
        store.Save();
    }
}
