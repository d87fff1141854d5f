using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// The player's two sound switches, kept in the progress store beside the game's other values: sound effects
/// ("Sound_") and music ("Music_"), each on by default, true exactly when the stored integer is 1, written as 1 or 0
/// and saved at once. Writing one also tells the running mixer.
/// </summary>
public static class SoundSwitches
{
    private const string SoundKey = "Sound_";
    private const string MusicKey = "Music_";

    private static Engine Current => Engine.Current ?? throw new InvalidOperationException("No engine is running.");

    /// <summary>Sound effects switch ("Sound_", default 1).</summary>
    public static bool Sound
    {
        get => Read(Current.Store, SoundKey);
        set
        {
            Write(SoundKey, value);
            Current.GetService<SoundMixer>()?.EffectsOn = value;
        }
    }

    /// <summary>Music switch ("Music_", default 1).</summary>
    public static bool Music
    {
        get => Read(Current.Store, MusicKey);
        set
        {
            Write(MusicKey, value);
            Current.GetService<SoundMixer>()?.MusicOn = value;
        }
    }

    /// <summary>Sets <paramref name="mixer"/>'s switches from <paramref name="store"/> (at start-up).</summary>
    public static void Apply(KeyValueStore store, SoundMixer mixer)
    {
        mixer.EffectsOn = Read(store, SoundKey);
        mixer.MusicOn = Read(store, MusicKey);
    }

    private static bool Read(KeyValueStore store, string key) => store.GetInt(key, 1) == 1;

    private static void Write(string key, bool value)
    {
        var store = Current.Store;
        store.SetInt(key, value ? 1 : 0);
        store.Save();
    }
}
