/*
 * Records one short run through the game's entry point, then builds replay files from its lines
 * and plays them back with --replay. The table of damaged texts and the special files (pipe,
 * devices, folder, oversized file) all end in AssertRefused, which holds the checks common to
 * every refusal. One test plays the recorded lines unchanged, which shows that the refusals come
 * from the damage and not from the recording. The recording is shared by the whole class, while
 * each case has its own temporary folder.
 */
namespace CannonClash.Desktop.Tests;

/// <summary>
/// Damaged and hostile replay files, made from one short recorded run: each is refused with one line naming the file
/// and exit code 1, quickly, without a stack trace, and without touching the player's data folder.
/// </summary>
public sealed class HostileReplayTests : IDisposable
{
    /// <summary>
    /// Static and lazy, so the run is recorded once, when a case first needs it, although xunit
    /// builds a new instance per case. A failed recording is remembered too, and then fails each
    /// case that uses it.
    /// </summary>
    private static readonly Lazy<string[]> Recorded = new(Record);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static string[] Record()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "run.replay");
        var run = EntryPoint.Run("--headless", "--autoplay", "--frames", "120", "--seed", "4", "--data-dir", folder.Path, "--record", file);
        Assert.Equal(0, run.ExitCode);
        // The lines are read into memory before the using removes the folder, so the recording
        // outlives its file.
        return File.ReadAllLines(file);
    }

    private static string Header => Recorded.Value[0];

    /// <summary>
    /// Skips the header and joins the next lines without a final newline, so a case has to add its
    /// own "\n" before appending more.
    /// </summary>
    private static string Body(int frameLines) => string.Join('\n', Recorded.Value.Skip(1).Take(frameLines));

    private static string Closing => Recorded.Value[^1];

    private static string WithHeader(string from, string to)
    {
        // Replace returns the header unchanged when nothing matches; without this check such a
        // case would go on with an undamaged header.
        Assert.Contains(from, Header, StringComparison.Ordinal);
        return Header.Replace(from, to, StringComparison.Ordinal);
    }

    /// <summary>
    /// Cuts the header at its store field and closes the object again, so anything that followed
    /// the store is dropped. An entry of [null,"int",1] gives a header ending in
    /// "store":[[null,"int",1]]}.
    /// </summary>
    private static string WithStore(string entry) => Header[..Header.IndexOf("\"store\":", StringComparison.Ordinal)] + "\"store\":[" + entry + "]}";

    /// <summary>
    /// Takes the content field as recorded, up to but not including the comma before "seed", so
    /// that replacing it leaves valid JSON. It relies on the seed coming somewhere after the
    /// content in the header.
    /// </summary>
    private static string ContentField => Header[Header.IndexOf("\"content\":", StringComparison.Ordinal)..Header.IndexOf(",\"seed\"", StringComparison.Ordinal)];

    /// <summary>Each case: the file's text (a function of the recorded lines) and a part of the one line that refuses it.</summary>
    public static TheoryData<string> Cases() => [.. Damaged.Keys];

    /// <summary>
    /// The texts are functions so that building this table does not start the recording; the theory
    /// gets only the names and looks the rest up here. Names must differ, as a repeated key would
    /// silently replace the earlier case.
    /// </summary>
    private static readonly Dictionary<string, (Func<string> Text, string Message)> Damaged = new()
    {
        ["a null content fingerprint"] = (() => WithHeader(ContentField, "\"content\":null") + "\n" + Body(5), "the content fingerprint must be a string, not null"),
        ["a null stored key"] = (() => WithStore("[null,\"int\",1]") + "\n" + Body(5), "a stored key must be a string, not null"),
        ["a stored key with a lone surrogate"] = (() => WithStore("[\"\\ud800\",\"int\",1]") + "\n" + Body(5), ":1: not a replay header"),
        ["a closing report that is a number"] = (() => Header + "\n" + Body(5) + "\n{\"end\":120,\"report\":5}", "its report is a JSON number, not an object"),
        ["a closing report that is an array"] = (() => Header + "\n" + Body(5) + "\n{\"end\":120,\"report\":[]}", "its report is a JSON array, not an object"),
        ["a closing report that is a string"] = (() => Header + "\n" + Body(5) + "\n{\"end\":120,\"report\":\"x\"}", "its report is a JSON string, not an object"),
        ["a pointer at 1e30"] = (() => Header + "\n" + Body(3) + "\n100 p=1e30,5", "'1e30,5' is not a pointer position"),
        ["a pointer at -1e30"] = (() => Header + "\n" + Body(3) + "\n100 p=5,-1e30", "'5,-1e30' is not a pointer position"),
        ["a pointer at float max"] = (() => Header + "\n" + Body(3) + "\n100 p=3.4028235E+38,1", "is not a pointer position"),
        ["a screen of NaN"] = (() => Header + "\n" + Body(3) + "\n100 s=NaNx5", "'NaNx5' is not a screen size"),
        ["a focus-loss count of 2147483647"] = (() => Header + "\n" + Body(3) + "\n100 f=2147483647", "the focus-loss count goes from 0 to 2147483647"),
        ["a focus-loss count that goes down"] = (() => Header + "\n" + Body(3) + "\n100 f=1\n101 f=0", "goes from 1 to 0"),
        ["frame 2000000000 without a closing line"] = (() => Header + "\n" + Body(3) + "\n2000000000 D", "frame 2000000000 is past the longest replay"),
        ["frame 2000000000 with a closing line"] = (() => Header + "\n" + Body(3) + "\n2000000000 D\n{\"end\":2000000000}", "frame 2000000000 is past the longest replay"),
        ["a closing line of 2000000000 frames"] = (() => Header + "\n" + Body(3) + "\n{\"end\":2000000000}", "2000000000 frames is not a count of frames"),
        ["a header only"] = (() => Header + "\n", "the replay holds no frames to play"),
        ["a header and a closing line of 0 frames"] = (() => Header + "\n{\"end\":0}\n", "the replay holds no frames to play"),
        ["a line longer than the bound"] = (() => Header + "\n5 p=" + new string('1', 100_000) + ",1", "the line is longer than 65536 characters"),
        ["a long damaged token, quoted short"] = (() => Header + "\n5 zz" + new string('q', 5000), "unknown token 'zzqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqq... (5002 characters)'"),
        ["text after the closing line"] = (() => Header + "\n" + Body(3) + "\n" + Closing + "\n5 D", "text after the closing line"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ADamagedReplayIsOneLineAndExitCodeOne(string name)
    {
        var (text, message) = Damaged[name];
        var file = Path.Combine(_folder.Path, "damaged.replay");
        File.WriteAllText(file, text());
        AssertRefused(file, message, name);
    }

    [Theory]
    [InlineData("fifo", "it is a FIFO (a named pipe), not a file")]
    [InlineData("/dev/zero", "it is a device, not a file")]
    [InlineData("/dev/null", "it is a device, not a file")]
    [InlineData("folder", "it is a folder")]
    [InlineData("huge", "not a replay file: it holds 100 MB, and a replay is at most 32 MB")]
    public void OnlyRegularFilesOfABoundedSizeAreOpened(string what, string message)
    {
        // The device rows name existing system paths and are used as they are; the other names are
        // created below the test's folder by the switch.
        var file = what.StartsWith('/') ? what : Path.Combine(_folder.Path, what);
        switch (what)
        {
            // Mode 0x180 is octal 600, read and write for the owner, and mkfifo returns 0 when it
            // succeeds.
            case "fifo":
                // Opening a FIFO that nobody writes to would block for ever.
                Assert.Equal(0, Mkfifo(file, 0x180));
                break;
            case "folder":
                Directory.CreateDirectory(file);
                break;
            case "huge":
                // Sparse: a hundred megabytes that take no room.
                using (var f = File.Create(file)) f.SetLength(100L << 20);
                break;
        }
        AssertRefused(file, message, what);
    }

    [Fact]
    public void TheRecordedRunItselfPlaysBack()
    {
        var file = Path.Combine(_folder.Path, "good.replay");
        File.WriteAllLines(file, Recorded.Value);
        var run = EntryPoint.Run("--replay", file, "--data-dir", Path.Combine(_folder.Path, "data"));
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("the report is the recorded one", run.Output, StringComparison.Ordinal);
    }

    private void AssertRefused(string file, string message, string name)
    {
        // The test never creates this folder, so anything found in it afterwards was written by
        // the refused run.
        var data = Path.Combine(_folder.Path, "data");
        var run = EntryPoint.Run("--replay", file, "--data-dir", data);
        Assert.True(run.ExitCode == 1, $"{name}: exit code {run.ExitCode}\n{run.Error}");
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A stack trace or a second message would add lines and fail here; empty entries are
        // dropped so that the final newline does not count as one.
        var line = Assert.Single(lines);
        Assert.StartsWith(file, line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
        // Keeps the message short even when the input is not: the 5002-character token must be
        // quoted in part.
        Assert.True(line.Length < 300, $"{name}: a line of {line.Length} characters");
        // Passes when the folder is missing or exists but is empty; only an entry inside it counts
        // as touched.
        Assert.False(Directory.Exists(data) && Directory.EnumerateFileSystemEntries(data).Any(), $"{name}: the data folder was touched");
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int Mkfifo(string path, int mode);
}
