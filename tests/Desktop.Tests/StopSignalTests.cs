using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CannonClash.Desktop.Tests;

[Collection(nameof(StopSignalTests))] // the game runs as a program of its own: beside the entry point's tests
public sealed partial class StopSignalTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    [Theory]
    [InlineData(2)]  // SIGINT (Ctrl+C)
    [InlineData(15)] // SIGTERM
    public async Task ASignalEndsTheRunCleanlyAndSavesTheProgress(int signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        var exe = Path.Combine(AppContext.BaseDirectory, "CannonClash");
        var report = Path.Combine(_data.Path, "report.json");
        var start = ChildProcess.StartInfo(exe);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        foreach (var a in new[] { "--headless", "--verbose", "--autoplay", "--level", "2", "--data-dir", _data.Path, "--report", report })
            start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        var stderr = game.StandardError.ReadToEndAsync();
        // wait until the game runs frames: the start-up scene writes this line in its first frames
        string? line;
        while ((line = game.StandardOutput.ReadLine()) != null && line != "Social SDK initialised") { }
        Assert.NotNull(line);
        Assert.Equal(0, Kill(game.Id, signal));
        var rest = game.StandardOutput.ReadToEndAsync();
        if (!game.WaitForExit(60_000)) game.Kill(); // a guard against a hung test, not a measurement
        Assert.True(game.HasExited);
        Assert.Equal(0, game.ExitCode);
        Assert.DoesNotContain("Exception", await stderr + await rest);
        Assert.Contains("\"Level_\"", File.ReadAllText(Path.Combine(_data.Path, "progress.json")));
        Assert.True(File.Exists(report)); // the run went through its orderly end
    }
}
