using System.Text;

namespace CannonClash.Desktop.Tests;

/// <summary>Runs the executable's entry point in this process with standard output and error captured.</summary>
internal static class EntryPoint
{
    public sealed record Outcome(int ExitCode, string Output, string Error);

    public static Outcome Run(params string[] args) => RunOf(typeof(Usage).Assembly, args);

    /// <summary>Runs the entry point of another executable's <paramref name="assembly"/> (the tools') the same way.</summary>
    public static Outcome RunOf(System.Reflection.Assembly assembly, params string[] args)
    {
        var main = assembly.EntryPoint ?? throw new InvalidOperationException("The executable has no entry point.");
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var output = new StringWriter(new StringBuilder());
        var error = new StringWriter(new StringBuilder());
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            var code = (int)main.Invoke(null, [args])!;
            return new Outcome(code, output.ToString(), error.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    /// <summary>Runs with environment variables set (null removes one) and puts them back afterwards.</summary>
    public static Outcome RunWith(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        RunWithOf(typeof(Usage).Assembly, environment, args);

    /// <summary>Runs another executable's <paramref name="assembly"/> (the tools') with environment variables set, the same way.</summary>
    public static Outcome RunWithOf(System.Reflection.Assembly assembly, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var saved = environment.Keys.ToDictionary(k => k, Environment.GetEnvironmentVariable);
        try
        {
            foreach (var (k, v) in environment) Environment.SetEnvironmentVariable(k, v);
            return RunOf(assembly, args);
        }
        finally
        {
            foreach (var (k, v) in saved) Environment.SetEnvironmentVariable(k, v);
        }
    }
}

/// <summary>A temporary folder removed at the end of a test.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cc-desktop-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
