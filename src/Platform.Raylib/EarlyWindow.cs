namespace CannonClash.Platform.Raylib;

/// <summary>
/// The game's window opened hidden while the rest of the start-up runs on another thread: the window system, the GL
/// context and the renderer's meshes, shaders and fonts take most of a windowed start, and none of it needs the
/// content or the engine. A <see cref="DesktopHost"/> that adopts it (<see cref="DesktopHost.Adopt"/>) places and
/// shows it; a start that ends before that (broken content, an unusable data folder) closes it unseen.
/// </summary>
/// <remarks>Opened, adopted and closed on the thread that runs the window's frames (the process's main thread).</remarks>
public sealed class EarlyWindow
{
    private EarlyWindow(RaylibRenderer? renderer) => Renderer = renderer;

    /// <summary>The renderer made for the window; null when the window library was asked and could not open it.</summary>
    internal RaylibRenderer? Renderer { get; }

    /// <summary>
    /// Opens the window hidden at the size <see cref="DesktopHost"/> opens it at for <paramref name="width"/> x
    /// <paramref name="height"/>, with a renderer on the fonts of <paramref name="fontFolder"/>. Null when no display
    /// answers: the start-up's display step says so. When the window library could not open the window the result
    /// has no renderer, and the host that adopts it reports that instead of asking the library again. When the window
    /// system itself fails to start, the process ends there; <paramref name="startupVerdict"/> waits for the start-up
    /// and gives its exit code if it refused the run, so that its refusal, not the display's, is the one that ends it.
    /// </summary>
    public static EarlyWindow? Open(int? width, int? height, string title, string? fontFolder, Func<int?> startupVerdict)
    {
        if (!DesktopHost.DisplayAvailable(out _)) return null;
        // the glyphs need no window: they are rasterised while it opens
        var faces = Task.Run(() => FontLibrary.Rasterize(fontFolder));
        var size = DesktopHost.OpeningSize(width, height);
        // quiet: a start that fails before its window is shown reports its own problem, not the window's
        bool opened = DesktopHost.OpenHidden(size, title, verboseNativeLog: false, quiet: true, startupVerdict) == null;
        if (!opened) return new EarlyWindow(null);
        var renderer = new RaylibRenderer(faces.GetAwaiter().GetResult());
        StartupTimes.Mark("renderer");
        return new EarlyWindow(renderer);
    }

    /// <summary>Closes the window that was never shown, with its renderer.</summary>
    public void Close()
    {
        if (Renderer == null) return;
        Renderer.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }
}
