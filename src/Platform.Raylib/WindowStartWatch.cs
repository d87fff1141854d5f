using System.Runtime.InteropServices;
using Raylib_cs;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// Watches the native library's log while the window opens. Its window start does not stop when the window system
/// fails to initialise (a display that refuses us or went away after the display check): it goes on into GL calls
/// without a context and the process dies of a segmentation fault. The failure is logged first, so the watch ends the
/// process there, with the no-display message and exit code, before any further native call.
/// </summary>
/// <remarks>
/// Installed on Linux and the BSDs only (the native log's arguments are formatted with the C library's vsnprintf),
/// between <see cref="Begin"/> and <see cref="End"/>; the log lines it passes on look like the library's own.
/// </remarks>
public static unsafe class WindowStartWatch
{
    /// <summary>The native log line that says the window system did not start.</summary>
    public const string InitFailure = "GLFW: Failed to initialize GLFW";

    private static TraceLogLevel _shownFrom = TraceLogLevel.Warning;
    private static int _exitCode;
    private static string _message = "";
    private static readonly List<string> Reasons = [];
    private static Func<int?>? _startupVerdict;

    /// <summary>Whether the watch can be installed on this system.</summary>
    public static bool Supported => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>
    /// Starts watching (call just before the window opens): native log lines from <paramref name="shownFrom"/> up go
    /// to standard error; on <see cref="InitFailure"/> the process prints <paramref name="message"/> (its "{0}" replaced by
    /// the window system's own reasons, see <see cref="FailureText"/>) and exits with <paramref name="exitCode"/>.
    /// <paramref name="startupVerdict"/>, for a window opened while the start-up runs on another thread, waits for the
    /// start-up and gives its exit code when it refused the run (it has said why): that refusal then ends the process
    /// instead, as it would have had the window not been asked for yet.
    /// </summary>
    public static void Begin(TraceLogLevel shownFrom, string message, int exitCode, Func<int?>? startupVerdict = null)
    {
        if (!Supported) return;
        _shownFrom = shownFrom;
        _message = message;
        _exitCode = exitCode;
        _startupVerdict = startupVerdict;
        Reasons.Clear();
        Raylib_cs.Raylib.SetTraceLogCallback(&OnLog);
    }

    /// <summary>Stops watching: the native library logs on its own again.</summary>
    public static void End()
    {
        if (!Supported) return;
        Raylib_cs.Raylib.SetTraceLogCallback(null);
    }

    /// <summary>What the watch does with a native log line: pass it on, note it as a reason, or end the start.</summary>
    public enum Verdict
    {
        Pass,
        Reason,
        Fail,
    }

    /// <summary>How a native log line is taken while the window opens.</summary>
    public static Verdict Judge(string line) =>
        line == InitFailure ? Verdict.Fail
        : line.StartsWith("GLFW: Error:", StringComparison.Ordinal) ? Verdict.Reason
        : Verdict.Pass;

    /// <summary>
    /// The message printed when the window system does not start: <paramref name="message"/> with its "{0}" replaced
    /// by the reasons the window system gave (in parentheses), or by nothing when it gave none.
    /// </summary>
    public static string FailureText(string message, IReadOnlyList<string> reasons) =>
        message.Replace("{0}", reasons.Count == 0 ? "" : $" ({string.Join("; ", reasons.Select(ReasonOf))})", StringComparison.Ordinal);

    private static string ReasonOf(string line)
    {
        const string marker = "Description: ";
        int at = line.IndexOf(marker, StringComparison.Ordinal);
        return at < 0 ? line : line[(at + marker.Length)..];
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        var line = Format(format, args);
        switch (Judge(line))
        {
            case Verdict.Fail:
                int? refused = _startupVerdict?.Invoke();
                if (refused is int code)
                {
                    Console.Error.Flush();
                    Console.Out.Flush();
                    _exit(code);
                    return;
                }
                Console.Error.WriteLine(FailureText(_message, Reasons));
                Console.Error.Flush();
                Console.Out.Flush();
                // Nothing native may run after this: unwinding or exit handlers would reach the half-started library.
                _exit(_exitCode);
                return;
            case Verdict.Reason:
                Reasons.Add(line);
                break;
        }
        if (level >= (int)_shownFrom) Console.Error.WriteLine($"{LevelName(level)}: {line}");
    }

    private static string LevelName(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Trace => "TRACE",
        TraceLogLevel.Debug => "DEBUG",
        TraceLogLevel.Info => "INFO",
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        TraceLogLevel.Fatal => "FATAL",
        _ => "LOG",
    };

    private static string Format(sbyte* format, sbyte* args)
    {
        var buffer = stackalloc byte[1024];
        int n = vsnprintf(buffer, 1024, format, args);
        return n < 0 ? Marshal.PtrToStringUTF8((nint)format) ?? "" : Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, 1023));
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern void _exit(int status);
}
