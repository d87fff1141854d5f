using System.Runtime.InteropServices;

namespace CannonClash.Desktop;

/// <summary>
/// The Windows executable is a window program, so Windows gives it no console. Started from a console (a command
/// prompt, a terminal), it takes over that console for its output, so `--help`, `validate` and error messages print
/// where the command was typed. Started from the desktop there is no parent console and none is opened. Output that
/// was redirected to a file or a pipe already has its handles and is left as it is.
/// </summary>
internal static class WindowsConsole
{
    private const int StdOutput = -11, StdError = -12;
    private const uint AttachParentProcess = 0xFFFFFFFF;
    private const uint GenericRead = 0x80000000, GenericWrite = 0x40000000, FileShareWrite = 0x2, OpenExisting = 3;

    /// <summary>Attaches to the parent's console when standard output or error has nowhere to go. Call before any use of <see cref="Console"/>.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        bool outMissing = Missing(GetStdHandle(StdOutput)), errorMissing = Missing(GetStdHandle(StdError));
        if (!outMissing && !errorMissing) return;
        if (!AttachConsole(AttachParentProcess)) return;
        // The console's output buffer, for whichever handle the start left empty; Console opens its writers
        // lazily from these handles.
        var console = CreateFileW("CONOUT$", GenericRead | GenericWrite, FileShareWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
        if (Missing(console)) return;
        if (outMissing) SetStdHandle(StdOutput, console);
        if (errorMissing) SetStdHandle(StdError, console);
    }

    private static bool Missing(IntPtr handle) => handle == IntPtr.Zero || handle == new IntPtr(-1);

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern IntPtr GetStdHandle(int which);

    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool SetStdHandle(int which, IntPtr handle);

    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(uint processId);

    [DllImport("kernel32.dll", SetLastError = true, CharSet = CharSet.Unicode)]
    private static extern IntPtr CreateFileW(string name, uint access, uint share, IntPtr security, uint disposition, uint flags, IntPtr template);
}
