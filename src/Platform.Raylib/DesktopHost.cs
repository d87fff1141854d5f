using Raylib_cs;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// Runs an engine in a resizable desktop window until the window is closed: one engine frame per drawn frame,
/// paced to the engine's target frame rate, the game's <see cref="DisplayOptions"/> carried out before each frame
/// (borderless full screen, a window size asked for), the screen size and the camera shake (the desktop's haptics)
/// handed to the engine, and the store saved on the way out.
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
    public const int MinimumWidth = WindowPlacement.MinimumWidth;

    /// <summary>The smallest window height the host allows, in pixels.</summary>
    public const int MinimumHeight = WindowPlacement.MinimumHeight;

    /// <summary>The window's size before it is placed (and without a display to ask).</summary>
    private const int FallbackWidth = 540, FallbackHeight = 960;

    /// <summary>The largest side the window opens with before it is fitted to its monitor.</summary>
    public const int SafeOpeningSide = 4096;

    /// <summary>
    /// The window size for <paramref name="requested"/> on a monitor of <paramref name="monitor"/> pixels: each side
    /// at most the monitor's and at least the window's minimum. A monitor of unknown size (0) leaves the request as
    /// it is, up to <see cref="SafeOpeningSide"/>.
    /// </summary>
    public static (int Width, int Height) FitWindow((int Width, int Height) requested, (int Width, int Height) monitor)
    {
        static int Side(int want, int room, int least) => Math.Max(least, Math.Min(want, room > 0 ? room : SafeOpeningSide));
        return (Side(requested.Width, monitor.Width, MinimumWidth), Side(requested.Height, monitor.Height, MinimumHeight));
    }

    private readonly DesktopHostOptions _options;
    private readonly ScreenInfo _screen = new();

    /// <summary>A host with the given options (defaults: sized to the monitor, titled "Cannon Clash").</summary>
    public DesktopHost(DesktopHostOptions? options = null)
    {
        _options = options ?? new DesktopHostOptions();
        _screen.Size = OpeningSize(_options.Width, _options.Height);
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
    /// Whether a window can be opened: on Linux and the BSDs the X11 display named by DISPLAY must open (a Wayland
    /// compositor alone is not enough, see <see cref="WindowsOnWayland"/>). <paramref name="message"/> says what is
    /// missing.
    /// </summary>
    /// <remarks>
    /// The answer is kept for the display variables it was given for: the start-up's display check and the window's
    /// opening, on two threads at once, ask the display server once between them (a connection more is one more that
    /// a struggling server may drop).
    /// </remarks>
    public static bool DisplayAvailable(out string message)
    {
        message = "";
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        string key = string.Join('\n', ((string[])["DISPLAY", "WAYLAND_DISPLAY", "XDG_RUNTIME_DIR", "XAUTHORITY", "HOME"]).Select(Environment.GetEnvironmentVariable));
        lock (ProbeLock)
        {
            if (_probed is { } last && last.Key == key)
            {
                message = last.Message;
                return last.Available;
            }
            bool available = DisplayProbe.Available(Environment.GetEnvironmentVariable,
                (string name, out string? refusal) => DisplayProbe.OpenX11(name, XAuthority.DefaultFile(), Environment.MachineName, out refusal),
                DisplayProbe.SocketAnswers, WindowsOnWayland, out message);
            _probed = (key, available, message);
            return available;
        }
    }

    private static readonly Lock ProbeLock = new();
    private static (string Key, bool Available, string Message)? _probed;

    /// <summary>
    /// Whether the window library's native build opens windows on Wayland. The one the window library's package ships
    /// is built for X11 only: on a Wayland desktop it needs Xwayland, and with only a Wayland compositor its start fails
    /// and the process crashes in the first drawing call.
    /// </summary>
    public const bool WindowsOnWayland = false;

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
    /// Opens the window (or shows the one given to <see cref="Adopt"/>) and runs frames of the (started) <paramref name="engine"/> until the window closes, the
    /// screenshot was taken (when asked to exit after it) or <see cref="DesktopHostOptions.MaxFrames"/> is reached.
    /// Then saves the engine's store, calls <paramref name="onClosing"/> and closes the window. A frame that throws
    /// ends the run: the exception leaves this method once the window is closed, after the last screen when
    /// <see cref="DesktopHostOptions.OnFailure"/> is set. Returns 0, or
    /// <see cref="NoDisplayExitCode"/> without a display (after printing why to standard error).
    /// </summary>
    public int Run(Engine engine, Action? onClosing = null)
    {
        // a window opened while the start-up ran comes with its renderer; else the window opens now
        var early = _early;
        _early = null;
        if (early is { Renderer: null })
        {
            Console.Error.WriteLine(NotOpened);
            return NoDisplayExitCode;
        }
        if (early == null && OpenHidden(_screen.Size, _options.Title, _options.VerboseNativeLog) is int failed) return failed;
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        // Below this the interface's text gets too small to read (the canvas fits its layout into the window). A
        // machine without a window manager ignores the hint: the frame loop enforces it too.
        Raylib_cs.Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        var memory = _options.WindowMemoryPath != null ? new KeyValueStore(_options.WindowMemoryPath, engine.Log) : null;
        var placement = Place(memory);
        // Full screen is the player's setting (the game keeps it in display options); the memory keeps the window's place.
        var display = DisplayOptions.Of(engine);
        if (_options.Fullscreen) display.Fullscreen = true;
        bool fullscreen = display.Fullscreen;
        Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (fullscreen) Raylib_cs.Raylib.ToggleBorderlessWindowed();
        StartupTimes.Mark("window placed");
        var renderer = early?.Renderer ?? new RaylibRenderer(Shake, _options.FontFolder);
        renderer.Shake = Shake;
        renderer.Watching = _options.WatchReplay;
        StartupTimes.Mark("renderer");
        Renderer = renderer;
        Action<Engine> draw = renderer.Draw;
        engine.Render += draw;
        WrittenScreenshot = null;
        try
        {
            RendererReady?.Invoke(renderer);
            int frame = 0;
            bool stop = false;
            // The frames are paced here, not by the window library: while a frame waits for its time the window's
            // events are polled about every millisecond and each poll's input edges are kept, so a click whose press
            // and release both fall between two frames is not lost where the library reports edges per poll only.
            Raylib_cs.Raylib.SetTargetFPS(0);
            var ownInput = engine.Input.Source as RaylibInputSource;
            var watchKeys = default(WatchKeys);
            Action sample = ownInput != null ? ownInput.Sample : _options.WatchReplay ? () => watchKeys.Sample() : static () => { };
            bool hadFocus = false;
            while (!stop && !Raylib_cs.Raylib.WindowShouldClose() && !_options.StopRequested.IsCancellationRequested)
            {
                bool focused = Raylib_cs.Raylib.IsWindowFocused();
                if (hadFocus && !focused && _options.PauseOnFocusLoss) _screen.FocusLosses++;
                hadFocus = focused;
                FollowDisplayOptions(display, ref fullscreen, ref placement);
                int width = Raylib_cs.Raylib.GetScreenWidth(), height = Raylib_cs.Raylib.GetScreenHeight();
                if (!fullscreen && (width < MinimumWidth || height < MinimumHeight))
                {
                    (width, height) = WindowPlacement.AtLeastMinimum(width, height);
                    Raylib_cs.Raylib.SetWindowSize(width, height);
                }
                _screen.Size = new System.Numerics.Vector2(width, height);
                int rate = engine.Time.TargetFrameRate;
                double frameStart = Raylib_cs.Raylib.GetTime();
                if (_options.WatchReplay)
                {
                    // the keys of every poll since the last frame, not only the last poll's
                    watchKeys.Sample();
                    if (watchKeys.Escape) break;
                    if (watchKeys.Space) renderer.Paused = !renderer.Paused;
                    watchKeys = default;
                }
                Raylib_cs.Raylib.BeginDrawing();
                if (renderer.Paused)
                {
                    // the replay stands still: its last frame again, nothing stepped
                    renderer.Draw(engine);
                    Raylib_cs.Raylib.EndDrawing();
                    FrameWait.Until(frameStart + 1.0 / (rate > 0 ? rate : 60), Raylib_cs.Raylib.GetTime, Waiter, Raylib_cs.Raylib.PollInputEvents, sample);
                    continue;
                }
                engine.Tick();
                frame++;
                if (frame == 1) StartupTimes.Mark("first frame");
                if (_options.ScreenshotPath != null && frame == _options.ScreenshotFrame)
                {
                    if (Screenshot.Save(_options.ScreenshotPath)) WrittenScreenshot = Path.GetFullPath(_options.ScreenshotPath);
                    else Console.Error.WriteLine($"Could not write the screenshot to '{_options.ScreenshotPath}'.");
                    if (_options.ExitAfterScreenshot) stop = true;
                }
                Raylib_cs.Raylib.EndDrawing();
                if (frame == 1) StartupTimes.Mark("first frame presented");
                if (_options.MaxFrames > 0 && frame >= _options.MaxFrames) stop = true;
                if (engine.GetService<QuitRequest>() is { Requested: true }) stop = true;
                if (!stop) FrameWait.Until(frameStart + 1.0 / (rate > 0 ? rate : 60), Raylib_cs.Raylib.GetTime, Waiter, Raylib_cs.Raylib.PollInputEvents, sample);
            }
        }
        catch (Exception ex) when (_options.OnFailure != null)
        {
            var lines = _options.OnFailure(ex);
            _options.FailureScreenShowing?.Invoke(true);
            try
            {
                if (FailureScreen.Show(lines, _options, WrittenScreenshot != null) is { } shot) WrittenScreenshot = shot;
            }
            finally
            {
                _options.FailureScreenShowing?.Invoke(false);
            }
            throw;
        }
        finally
        {
            engine.Render -= draw;
            if (memory != null) WindowMemory.Write(memory, fullscreen ? placement with { Fullscreen = true } : Current(false));
            // Progress first: whatever the closing step does (a sound device can hang), the player's store is on disk.
            try
            {
                engine.Store.Save();
            }
            finally
            {
                onClosing?.Invoke();
                if (engine.Input.Source is RaylibInputSource ownInput) ownInput.Dispose();
                StartupTimes.Mark("saved");
                renderer.Dispose();
                StartupTimes.Mark("renderer freed");
                Renderer = null;
                Raylib_cs.Raylib.CloseWindow();
                StartupTimes.Mark("window closed");
            }
        }
        return 0;
    }

    /// <summary>
    /// Opens the window hidden at <paramref name="size"/> (at most <see cref="SafeOpeningSide"/> a side): null when it
    /// is open, else the exit code after printing why (no display, or a window library that could not start; see
    /// <see cref="WindowStartWatch.Begin"/> for <paramref name="startupVerdict"/>).
    /// </summary>
    internal static int? OpenHidden(System.Numerics.Vector2 size, string title, bool verboseNativeLog, bool quiet = false, Func<int?>? startupVerdict = null)
    {
        if (!DisplayAvailable(out var message))
        {
            if (!quiet) Console.Error.WriteLine(message);
            return NoDisplayExitCode;
        }
        ComposeTable.SkipUnlessSet();
        var shownFrom = verboseNativeLog ? TraceLogLevel.Info : TraceLogLevel.Warning;
        Raylib_cs.Raylib.SetTraceLogLevel(shownFrom);
        // Hidden until it has its place, so it never shows at a size that does not fit. A window far larger than any
        // screen makes the X server refuse it: it opens modest and is fitted to its monitor when placed.
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        WindowStartWatch.Begin(shownFrom, $"No display: the window system could not start on the display '{DisplayName()}'{{0}}, so no window can be opened. Pass --headless to play without one.", NoDisplayExitCode, startupVerdict);
        Raylib_cs.Raylib.InitWindow(Math.Min((int)size.X, SafeOpeningSide), Math.Min((int)size.Y, SafeOpeningSide), title);
        WindowStartWatch.End();
        StartupTimes.Mark("window open");
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            if (!quiet) Console.Error.WriteLine(NotOpened);
            return NoDisplayExitCode;
        }
        return null;
    }

    /// <summary>
    /// The size the window opens at before it is placed: <paramref name="width"/> x <paramref name="height"/> when
    /// asked for (at least the minimum), else 540 x 960.
    /// </summary>
    public static System.Numerics.Vector2 OpeningSize(int? width, int? height)
    {
        var (w, h) = WindowPlacement.AtLeastMinimum(width ?? FallbackWidth, height ?? FallbackHeight);
        return new System.Numerics.Vector2(w, h);
    }

    private const string NotOpened = "No display: the window library could not open a window on this display. Pass --headless to play without one.";

    private EarlyWindow? _early;

    /// <summary>
    /// Lets <see cref="Run"/> use <paramref name="window"/>, opened hidden while the start-up ran, instead of opening
    /// one (null: <see cref="Run"/> opens its own). The host owns it from here.
    /// </summary>
    public void Adopt(EarlyWindow? window) => _early = window;

    private static readonly Action<double> Waiter = Wait;

    /// <summary>The keys that steer a watched replay, pressed in any poll since the last frame.</summary>
    private struct WatchKeys
    {
        public bool Escape, Space;

        public void Sample()
        {
            Escape |= Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Escape);
            Space |= Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Space);
        }
    }

    /// <summary>Sleeps a millisecond while that much is left, else spins out the rest (a sleep would overshoot it).</summary>
    private static void Wait(double seconds)
    {
        if (seconds >= FrameWait.PollInterval) Thread.Sleep(1);
        else
        {
            double until = Raylib_cs.Raylib.GetTime() + seconds;
            while (Raylib_cs.Raylib.GetTime() < until) Thread.SpinWait(20);
        }
    }

    /// <summary>
    /// Carries out the player's window choices before a frame: full screen on or off (the windowed placement is kept
    /// for leaving it and for the memory), and a window size asked for, kept on the monitor and centred on it.
    /// </summary>
    private static void FollowDisplayOptions(DisplayOptions display, ref bool fullscreen, ref WindowPlacement placement)
    {
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        var at = Raylib_cs.Raylib.GetMonitorPosition(monitor);
        var area = new MonitorArea((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
        display.MonitorSize = new System.Numerics.Vector2(area.Width, area.Height);
        if (display.Fullscreen != fullscreen)
        {
            if (!fullscreen) placement = Current(false);
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
            fullscreen = display.Fullscreen;
        }
        if (display.RequestedWindowSize is not { } size) return;
        display.RequestedWindowSize = null;
        if (fullscreen) return;
        var (w, h) = FitWindow(((int)size.X, (int)size.Y), (area.Width, area.Height));
        placement = area.Width > 0 && area.Height > 0 ? WindowPlacement.Sized(area, w, h) : placement with { Width = w, Height = h, Fullscreen = false };
        Raylib_cs.Raylib.SetWindowSize(w, h);
        if (area.Width > 0) Raylib_cs.Raylib.SetWindowPosition(placement.X, placement.Y);
    }

    /// <summary>
    /// Sizes and places the (hidden) window: the size asked for, centred; else the remembered placement when it still
    /// fits the monitors; else the first window for the monitor it opened on. Returns the windowed placement.
    /// </summary>
    private WindowPlacement Place(KeyValueStore? memory)
    {
        int current = Raylib_cs.Raylib.GetCurrentMonitor();
        var monitors = new List<MonitorArea>();
        for (int i = 0; i < Raylib_cs.Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib_cs.Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetMonitorWidth(i), Raylib_cs.Raylib.GetMonitorHeight(i)));
        }
        if (monitors.Count == 0) return Current(false);
        var monitor = monitors[Math.Clamp(current, 0, monitors.Count - 1)];
        if (monitor.Width <= 0 || monitor.Height <= 0) return Current(false);
        WindowPlacement placement;
        if (_options.Width is int w && _options.Height is int h)
        {
            var (fw, fh) = FitWindow((w, h), (monitor.Width, monitor.Height));
            placement = WindowPlacement.Sized(monitor, fw, fh);
            if (w < MinimumWidth || h < MinimumHeight)
                Console.Error.WriteLine($"The window is at least {MinimumWidth}x{MinimumHeight}: opening {placement.Width}x{placement.Height} instead of {w}x{h}.");
        }
        else if (memory != null && WindowMemory.Read(memory) is { } remembered && remembered.FitsOn(monitors)) placement = remembered;
        else placement = WindowPlacement.FirstOn(monitor, Raylib_cs.Raylib.GetWindowScaleDPI().Y);
        Raylib_cs.Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib_cs.Raylib.SetWindowPosition(placement.X, placement.Y);
        return placement;
    }

    private static string DisplayName() =>
        Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } x ? x : Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? "";

    private static WindowPlacement Current(bool fullscreen)
    {
        var at = Raylib_cs.Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), fullscreen);
    }
}
