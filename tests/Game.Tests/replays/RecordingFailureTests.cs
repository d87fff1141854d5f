using CannonClash.Desktop.Replays;

namespace CannonClash.Game.Tests.Replays;

/// <summary>
/// A recording whose file stops taking bytes (a full disk, a file-size limit) ends there: nothing throws, the failure
/// is reported once, and what reached the file still reads as a replay.
/// </summary>
public sealed class RecordingFailureTests
{
    /// <summary>A file that takes <paramref name="room"/> bytes and then fails every write the way the system does.</summary>
    private sealed class FullStream(int room, Func<Exception> failure) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > room) throw failure();
            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Flush() { }
    }

    private static readonly ReplayHeader Header = new() { GameVersion = ReplayHeader.RunningGameVersion(), ContentHash = "c0ffee", Seed = 3, Store = [] };

    public static TheoryData<string, int, bool> Cases() => new()
    {
        // name, room after the header (bytes; -1: all but the end of the closing line), whether the failure is a size limit rather than a full disk
        { "full while frames are written", 300, false },
        { "size limit while frames are written", 300, true },
        { "full at the closing line", -1, false },
        { "full at once after the header", 0, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AWriteThatFailsEndsTheRecordingQuietly(string name, int room, bool sizeLimit)
    {
        var probe = new StringWriter();
        using (new ReplayWriter(probe, Header)) { }
        int headerBytes = System.Text.Encoding.UTF8.GetByteCount(probe.ToString());
        Exception Failure() => sizeLimit
            ? new ArgumentOutOfRangeException(nameof(room), "Specified file length was too large for the file system.")
            : new IOException("No space left on device");
        var roomy = new FullStream(int.MaxValue, Failure);
        Record(roomy, _ => { });
        var stream = new FullStream(room < 0 ? roomy.ToArray().Length - 3 : headerBytes + room, Failure);
        var reported = new List<Exception>();
        var writer = Record(stream, reported.Add);

        var failure = Assert.Single(reported);
        Assert.Same(failure, writer.Failure);
        Assert.Equal(sizeLimit ? "the file reached the size limit" : "No space left on device", ReplayWriter.Reason(failure));
        Assert.InRange(writer.FailedAt, 1, 200);
        // A line cut in the middle is what a crash leaves too: the reader takes the whole lines before it.
        var kept = System.Text.Encoding.UTF8.GetString(stream.ToArray());
        var replay = ReplayReader.Parse(name, kept.Split('\n')[..^1]);
        Assert.False(replay.Complete, name);
        // Failing at the end loses at most the frames since the last flush (30).
        Assert.True(room < 0 ? replay.Frames >= 170 : replay.Frames < 200, $"{name}: {replay.Frames} frames kept");
    }

    /// <summary>Records 200 frames, the closing line and the close into <paramref name="stream"/>; nothing may throw.</summary>
    private static ReplayWriter Record(Stream stream, Action<Exception> failed)
    {
        var writer = new ReplayWriter(new StreamWriter(stream), Header, failed);
        for (int frame = 1; frame <= 200; frame++)
            writer.Frame(frame, new ReplayFrame { Duration = 1.0 / 60, Screen = new(540, 960), Position = new(frame * 1.5f, 7), Down = frame % 3 == 0 });
        writer.Finish("{\"frames\":200}");
        writer.Dispose();
        return writer;
    }
}
