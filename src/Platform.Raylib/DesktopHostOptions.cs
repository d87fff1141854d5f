namespace CannonClash.Platform.Raylib;

/// <summary>How the desktop window is opened and run.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>
    /// A replay is being watched: its frame keeps the recorded size, shown scaled to fit the window with a REPLAY badge
    /// and the recorded pointer; Space pauses and resumes it, Esc closes the window.
    /// </summary>
    public bool WatchReplay { get; init; }

    /// <summary>The window title unless one is given.</summary>
    public const string DefaultTitle = "Cannon Clash";

    /// <summary>Window title.</summary>
    public string Title { get; init; } = DefaultTitle;

    /// <summary>Initial client width in pixels (raised to the minimum); null: as remembered, or sized to the monitor.</summary>
    public int? Width { get; init; }

    /// <summary>Initial client height in pixels (raised to the minimum); null: as remembered, or sized to the monitor.</summary>
    public int? Height { get; init; }

    /// <summary>The file that remembers the window's size, position and full screen state between runs (null: none).</summary>
    public string? WindowMemoryPath { get; init; }

    /// <summary>Start in borderless full screen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The folder of the interface's font files (the content folder's "fonts"); null draws with raylib's built-in font.</summary>
    public string? FontFolder { get; init; }

    /// <summary>When set, the picture of frame <see cref="ScreenshotFrame"/> is saved here (PNG).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The frame (1 = the first) whose picture <see cref="ScreenshotPath"/> receives.</summary>
    public int ScreenshotFrame { get; init; } = 60;

    /// <summary>Close the window right after the screenshot was taken.</summary>
    public bool ExitAfterScreenshot { get; init; } = true;

    /// <summary>Close after this many frames (0: run until the window is closed).</summary>
    public int MaxFrames { get; init; }

    /// <summary>Print raylib's informational log lines (warnings and errors always print).</summary>
    public bool VerboseNativeLog { get; init; }

    /// <summary>Closes the window at the end of the current frame once cancelled (a signal, a host shutting down).</summary>
    public CancellationToken StopRequested { get; init; }

    /// <summary>Whether the window losing the focus (after having had it) counts as a reason to pause.</summary>
    public bool PauseOnFocusLoss { get; init; } = true;

    /// <summary>
    /// Called on the window's thread when a frame throws: reports the failure and returns the lines of the last
    /// screen (the first is its title). Null: the exception leaves <see cref="DesktopHost.Run"/> at once.
    /// </summary>
    public Func<Exception, IReadOnlyList<string>>? OnFailure { get; init; }

    /// <summary>Told when the last screen comes up (true) and when it goes (false).</summary>
    public Action<bool>? FailureScreenShowing { get; init; }
}
