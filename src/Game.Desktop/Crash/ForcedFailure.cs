using System.Globalization;
using CannonClash.Platform;

namespace CannonClash.Desktop.Crash;

/// <summary>
/// A failure on purpose, for developers and tests to see the crash report at work: with
/// <c>CANNONCLASH_FAIL_AT_FRAME=N</c> in the environment the game throws at the end of frame N on its own thread;
/// with <c>N:worker</c> a worker thread throws then. Not a command-line option: players never meet it.
/// </summary>
public static class ForcedFailure
{
    /// <summary>The environment variable that asks for the failure.</summary>
    public const string Variable = "CANNONCLASH_FAIL_AT_FRAME";

    /// <summary>The message of the exception thrown.</summary>
    public const string Message = "A failure forced by " + Variable + ".";

    /// <summary>Hooks the failure into <paramref name="engine"/> when <see cref="Variable"/> asks for one; else does nothing.</summary>
    public static void AttachIfAsked(Engine engine, Func<string, string?> environment)
    {
        var value = environment(Variable);
        if (string.IsNullOrWhiteSpace(value)) return;
        var parts = value.Split(':', 2);
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1) return;
        bool worker = parts.Length == 2 && parts[1].Trim() == "worker";
        engine.FrameEnded += e =>
        {
            if (e.Time.FrameCount != frame) return;
            if (!worker) Throw(frame);
            new Thread(() => Throw(frame)) { Name = "forced failure", IsBackground = true }.Start();
        };
    }

    private static void Throw(int frame)
    {
        try
        {
            throw new FormatException($"the cause of the failure at frame {frame}");
        }
        catch (FormatException cause)
        {
            throw new InvalidOperationException(Message, cause);
        }
    }
}
