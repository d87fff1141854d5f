using Raylib_cs;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// Runs an engine in a resizable desktop window until the window is closed: one engine frame per drawn frame,
/// paced to the engine's target frame rate, F11 toggling borderless full screen, the screen size and the camera
/// shake (the desktop's haptics) handed to the engine, and the store saved on the way out.
/// </summary>
/// <remarks>
/// Use: <c>host.Attach(engine)</c> (before the engine starts, so components find the services), then
/// <c>engine.Start(...)</c>, then <c>host.Run(engine)</c>. Without a display the native library would crash
/// the process, so <see cref="Run"/> checks first and returns <see cref="NoDisplayExitCode"/> with a message.
/// </remarks>
public sealed class DesktopHost
{
    /// <summary>Exit code of <see cref="Run"/> when there is no display to open a window on.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>The smallest window width the host allows, in pixels.</summary>
    public const int MinimumWidth = 360;

    /// <summary>The smallest window height the host allows, in pixels.</summary>
    public const int MinimumHeight = 400;

    private readonly DesktopHostOptions _options;
    private readonly ScreenInfo _screen = new();

    /// <summary>A host with the given options (defaults: 540 x 960, titled "Cannon Clash").</summary>
    public DesktopHost(DesktopHostOptions? options = null)
    {
        _options = options ?? new DesktopHostOptions();
        _screen.Size = new System.Numerics.Vector2(_options.Width, _options.Height);
    }

    /// <summary>The camera shake the desktop haptics device drives.</summary>
    public CameraShake Shake { get; } = new();

    /// <summary>The renderer while <see cref="Run"/> is running, else null.</summary>
    public RaylibRenderer? Renderer { get; private set; }

    /// <summary>Set when a screenshot was written during the last run.</summary>
    public string? WrittenScreenshot { get; private set; }

    /// <summary>Called once after the window and renderer exist, before the first frame (set shadow probes and the like here).</summary>
    public Action<RaylibRenderer>? RendererReady { get; set; }

    /// <summary>
    /// Whether a window can be opened: on Linux and the BSDs the X11 display named by DISPLAY must open, or a
    /// Wayland compositor must answer at WAYLAND_DISPLAY. <paramref name="message"/> says what is missing.
    /// </summary>
    public static bool DisplayAvailable(out string message)
    {
        message = "";
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return DisplayProbe.Available(Environment.GetEnvironmentVariable, DisplayProbe.OpenX11, DisplayProbe.SocketAnswers, out message);
    }

    /// <summary>
    /// Registers the window's services with <paramref name="engine"/>: the screen size, the haptics device (camera
    /// shake) and, unless the engine already has an input source, the window's pointer, keys and gamepad (pad news go
    /// to the engine's log; the player's pad mappings come from its data folder).
    /// </summary>
    public void Attach(Engine engine)
    {
        engine.SetService(_screen);
        engine.SetService<IHapticsDevice>(new ShakeHapticsDevice(Shake, () => engine.Time.RealtimeSinceStartup));
        engine.Input.Source ??= new RaylibInputSource(engine.Log, engine.DataDirectory);
    }

    /// <summary>
    /// Opens the window and runs frames of the (started) <paramref name="engine"/> until the window closes, the
    /// screenshot was taken (when asked to exit after it) or <see cref="DesktopHostOptions.MaxFrames"/> is reached.
    /// Then calls <paramref name="onClosing"/>, saves the engine's store and closes the window. Returns 0, or
    /// <see cref="NoDisplayExitCode"/> without a display (after printing why to standard error).
    /// </summary>
    public int Run(Engine engine, Action? onClosing = null)
    {
        if (!DisplayAvailable(out var message))
        {
            Console.Error.WriteLine(message);
            return NoDisplayExitCode;
        }
        Raylib_cs.Raylib.SetTraceLogLevel(_options.VerboseNativeLog ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib_cs.Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("No display: the window library could not open a window on this display. Pass --headless to play without one.");
            return NoDisplayExitCode;
        }
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        // Below this the interface's text gets too small to read (the canvas fits its layout into the window).
        Raylib_cs.Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        if (_options.Fullscreen) Raylib_cs.Raylib.ToggleBorderlessWindowed();
        var renderer = new RaylibRenderer(Shake);
        Renderer = renderer;
        Action<Engine> draw = renderer.Draw;
        engine.Render += draw;
        WrittenScreenshot = null;
        try
        {
            RendererReady?.Invoke(renderer);
            int frame = 0;
            int pacedRate = int.MinValue;
            bool stop = false;
            bool hadFocus = false;
            while (!stop && !Raylib_cs.Raylib.WindowShouldClose() && !_options.StopRequested.IsCancellationRequested)
            {
                bool focused = Raylib_cs.Raylib.IsWindowFocused();
                if (hadFocus && !focused && _options.PauseOnFocusLoss) _screen.FocusLosses++;
                hadFocus = focused;
                if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib_cs.Raylib.ToggleBorderlessWindowed();
                _screen.Size = new System.Numerics.Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
                int rate = engine.Time.TargetFrameRate;
                if (rate != pacedRate)
                {
                    Raylib_cs.Raylib.SetTargetFPS(rate > 0 ? rate : 60);
                    pacedRate = rate;
                }
                Raylib_cs.Raylib.BeginDrawing();
                engine.Tick();
                frame++;
                if (_options.ScreenshotPath != null && frame == _options.ScreenshotFrame)
                {
                    if (Screenshot.Save(_options.ScreenshotPath)) WrittenScreenshot = Path.GetFullPath(_options.ScreenshotPath);
                    else Console.Error.WriteLine($"Could not write the screenshot to '{_options.ScreenshotPath}'.");
                    if (_options.ExitAfterScreenshot) stop = true;
                }
                Raylib_cs.Raylib.EndDrawing();
                if (_options.MaxFrames > 0 && frame >= _options.MaxFrames) stop = true;
                if (engine.GetService<QuitRequest>() is { Requested: true }) stop = true;
            }
        }
        finally
        {
            engine.Render -= draw;
            try
            {
                onClosing?.Invoke();
            }
            finally
            {
                engine.Store.Save();
                if (engine.Input.Source is RaylibInputSource ownInput) ownInput.Dispose();
                renderer.Dispose();
                Renderer = null;
                Raylib_cs.Raylib.CloseWindow();
            }
        }
        return 0;
    }
}
