using System.Runtime.InteropServices;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// Keeps the X input method from reading the locale's compose table when the window opens. The window library opens
/// an input method for text entry, and Xlib's own then parses the whole table of compose sequences (thousands of lines
/// for a UTF-8 locale, read twice): a fifth of the window's opening. The game reads keys, never typed text, so no
/// compose sequence can ever matter to it: XCOMPOSEFILE names an empty table unless the player set one.
/// </summary>
public static partial class ComposeTable
{
    /// <summary>The variable Xlib reads the compose table's path from.</summary>
    public const string Variable = "XCOMPOSEFILE";

    private static bool _done;

    /// <summary>
    /// Sets <see cref="Variable"/> to an empty table for this process when it is unset (Linux and the BSDs). Call on
    /// the main thread before any other thread runs native code: the C library's environment is not safe to change
    /// while another thread reads it.
    /// </summary>
    public static void SkipUnlessSet()
    {
        if (_done || !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return;
        _done = true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        // the C library's copy: the managed one is not what Xlib reads
        _ = setenv(Variable, "/dev/null", 0);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
