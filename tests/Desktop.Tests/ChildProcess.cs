using System.Collections;
using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace CannonClash.Desktop.Tests;

/// <summary>
/// Starts programs as the test run itself was started: with the environment and working folder the run had before any
/// test changed them. A test that runs the entry point in-process sets variables and the working folder for a moment;
/// a program started meanwhile by a test beside it would otherwise inherit them.
/// </summary>
internal static class ChildProcess
{
    private static Dictionary<string, string?> s_environment = null!;
    private static string s_workingFolder = null!;

    /// <summary>Takes the picture when the test assembly loads, before any test runs.</summary>
#pragma warning disable CA2255 // a test assembly's own start-up: the only moment no test has changed anything yet
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RememberTheStart()
    {
        s_environment = Environment.GetEnvironmentVariables().Cast<DictionaryEntry>()
            .ToDictionary(e => (string)e.Key, e => (string?)e.Value, StringComparer.Ordinal);
        s_workingFolder = Environment.CurrentDirectory;
    }

    /// <summary>A start of <paramref name="program"/> with the run's first environment and working folder; change either as the test needs.</summary>
    public static ProcessStartInfo StartInfo(string program)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = s_workingFolder };
        start.Environment.Clear();
        foreach (var (name, value) in s_environment) start.Environment[name] = value;
        return start;
    }
}
