using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// On Linux, gives the ALSA library an error handler that prints nothing, so that a machine without a sound card
/// does not fill the terminal with a screen of "cannot find card" lines while the audio backend probes; the game logs
/// its own one line instead. Does nothing where ALSA is not installed or on other systems.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool installed;

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    /// <summary>Installs the silent handler once.</summary>
    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        try
        {
            _ = SetHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }
    }

    // The C handler is variadic; this one reads only its fixed arguments, which is safe, and ignores them all.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int err, nint format)
    {
    }
}
