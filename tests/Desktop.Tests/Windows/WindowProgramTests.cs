using System.Buffers.Binary;
using System.Diagnostics;

namespace CannonClash.Desktop.Tests.Windows;

/// <summary>
/// The Windows executable must be a window program: a console program opens a console beside the game when started
/// from the desktop, and closing that console kills the game. The subsystem is read off the published executable's
/// PE header (a Windows build publishes on any system).
/// </summary>
[Collection(nameof(WindowProgramTests))] // the publish is a program of its own: it runs beside the entry point's tests
public sealed class WindowProgramTests : IDisposable
{
    private const ushort GuiSubsystem = 2, ConsoleSubsystem = 3;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cc-winexe-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task ThePublishedWindowsExecutableUsesTheWindowSubsystem()
    {
        var output = Path.Combine(_folder, "out");
        // Its own artifacts folder, so the publish does not touch the intermediate files of the build under test.
        var publish = ChildProcess.StartInfo("dotnet");
        foreach (var a in new[]
                 {
                     "publish", Path.Combine(RepositoryRoot(), "src", "Game.Desktop", "Game.Desktop.csproj"), "-r", "win-x64", "--self-contained", "false",
                     "-p:PublishSingleFile=false", "-p:PublishTrimmed=false", "-p:PublishReadyToRun=false",
                     "--artifacts-path", Path.Combine(_folder, "artifacts"), "-o", output,
                 })
            publish.ArgumentList.Add(a);
        publish.RedirectStandardOutput = true;
        publish.RedirectStandardError = true;
        using (var run = Process.Start(publish)!)
        {
            var log = run.StandardOutput.ReadToEndAsync();
            var errors = await run.StandardError.ReadToEndAsync();
            if (!run.WaitForExit(600_000)) run.Kill(entireProcessTree: true); // a guard against a hung publish, not a measurement
            Assert.True(run.ExitCode == 0, $"publish failed: {await log}{errors}");
        }
        Assert.Equal(GuiSubsystem, Subsystem(File.ReadAllBytes(Path.Combine(output, "CannonClash.exe"))));
    }

    [Fact]
    public void TheSubsystemReaderTellsWindowFromConsoleProgramsAndRefusesOtherFiles()
    {
        Assert.Equal(GuiSubsystem, Subsystem(TinyPe(GuiSubsystem, peOffset: 0x80)));
        Assert.Equal(ConsoleSubsystem, Subsystem(TinyPe(ConsoleSubsystem, peOffset: 0x40)));
        Assert.Throws<InvalidDataException>(() => Subsystem("\u007fELF...................................................................."u8.ToArray()));
        var noSignature = TinyPe(GuiSubsystem, peOffset: 0x80);
        noSignature[0x80] = (byte)'X';
        Assert.Throws<InvalidDataException>(() => Subsystem(noSignature));
    }

    /// <summary>The Subsystem field of a PE file's optional header (the same offset in 32- and 64-bit headers).</summary>
    private static ushort Subsystem(byte[] file)
    {
        if (file.Length < 0x40 || file[0] != 'M' || file[1] != 'Z') throw new InvalidDataException("not an MZ executable");
        int pe = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(0x3C));
        if (pe < 0 || pe + 24 + 70 > file.Length || !file.AsSpan(pe, 4).SequenceEqual("PE\0\0"u8)) throw new InvalidDataException("no PE header");
        return BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(pe + 24 + 68));
    }

    private static byte[] TinyPe(ushort subsystem, int peOffset)
    {
        var file = new byte[peOffset + 24 + 240];
        file[0] = (byte)'M';
        file[1] = (byte)'Z';
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(0x3C), peOffset);
        "PE\0\0"u8.CopyTo(file.AsSpan(peOffset));
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(peOffset + 24), 0x20B);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(peOffset + 24 + 68), subsystem);
        return file;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "src", "Game.Desktop", "Game.Desktop.csproj"))) return dir.FullName;
        throw new InvalidOperationException("the repository is not above the test's folder");
    }
}
