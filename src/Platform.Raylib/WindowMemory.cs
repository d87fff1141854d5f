namespace CannonClash.Platform.Raylib;

/// <summary>
/// The window's placement between runs, in its own file of the data folder ("window.json", written like the
/// progress: atomically, a damaged file kept aside and read as nothing remembered).
/// </summary>
public static class WindowMemory
{
    /// <summary>The file's name inside the data folder.</summary>
    public const string FileName = "window.json";

    private const string XKey = "X", YKey = "Y", WidthKey = "Width", HeightKey = "Height", FullscreenKey = "Fullscreen";

    /// <summary>The remembered placement in <paramref name="store"/>, or null when there is none (or it is damaged).</summary>
    public static WindowPlacement? Read(KeyValueStore store)
    {
        foreach (var key in new[] { XKey, YKey, WidthKey, HeightKey })
            if (!store.HasKey(key)) return null;
        var placement = new WindowPlacement(store.GetInt(XKey), store.GetInt(YKey), store.GetInt(WidthKey), store.GetInt(HeightKey), store.GetInt(FullscreenKey) == 1);
        return store.DamagedKeys.Count > 0 ? null : placement;
    }

    /// <summary>Writes <paramref name="placement"/> to <paramref name="store"/> and saves it; false when the file could not be written.</summary>
    public static bool Write(KeyValueStore store, WindowPlacement placement)
    {
        store.SetInt(XKey, placement.X);
        store.SetInt(YKey, placement.Y);
        store.SetInt(WidthKey, placement.Width);
        store.SetInt(HeightKey, placement.Height);
        store.SetInt(FullscreenKey, placement.Fullscreen ? 1 : 0);
        return store.Save();
    }
}
