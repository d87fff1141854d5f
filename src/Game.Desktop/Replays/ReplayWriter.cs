using System.Globalization;
using System.Text;

namespace CannonClash.Desktop.Replays;

/// <summary>
/// Writes a replay as the run goes: a header line (JSON), then one line per frame whose outside input differs from
/// the frame before ("frame token..."; only the changed parts) and, every <see cref="StateCheck.Interval"/> frames, a
/// check line ("# frame ...", <see cref="StateCheck"/>), then a closing line (JSON) with the frame count and the
/// run's report of play. Lines reach the file about once a second, so a crash loses at most the last second.
/// </summary>
/// <remarks>
/// Frame tokens: <c>t=SECONDS</c> frame duration, <c>s=WxH</c> screen size, <c>p=X,Y</c> pointer position,
/// <c>f=N</c> focus losses so far, <c>D</c>/<c>U</c> pointer held/up, <c>P</c> pressed and <c>R</c> released this frame, <c>w=N</c> mouse wheel notches this
/// frame, <c>k=F,G</c> keys pressed this frame, <c>h=F</c> keys held (<c>h=</c>: none), <c>b=A</c> pad buttons pressed this frame,
/// <c>g=A,DPadUp</c> pad buttons held, <c>l=X,Y</c> the pad's left stick, <c>z=L,R</c> its triggers. Durations, sizes and positions
/// are written so that they read back to the same bits. Edges, the wheel and pressed keys last one frame; everything else lasts until
/// it changes. A write that fails (a full disk, a file-size limit) ends the recording there: the file keeps what reached it, the
/// failure is reported once through the writer's callback and no method throws after the header was written.
/// </remarks>
public sealed class ReplayWriter : IDisposable
{
    private const int FlushEveryFrames = 30;
    private readonly TextWriter _out;
    private readonly StringBuilder _line = new();
    private ReplayFrame _previous = ReplayFormat.Initial;
    private int _sinceFlush;
    private bool _finished;
    private bool _disposed;
    private readonly Action<Exception>? _failed;

    /// <summary>
    /// Starts a replay on <paramref name="output"/> (which the writer then owns) with <paramref name="header"/>;
    /// throws the write's exception when even the header cannot be written. A later write that fails calls
    /// <paramref name="failed"/> once and ends the recording.
    /// </summary>
    public ReplayWriter(TextWriter output, ReplayHeader header, Action<Exception>? failed = null)
    {
        _out = output;
        _failed = failed;
        _out.Write(ReplayFormat.HeaderJson(header));
        _out.Write('\n');
        _out.Flush();
    }

    /// <summary>
    /// Creates (or replaces) <paramref name="path"/> and starts a replay in it; <paramref name="createNew"/> refuses
    /// a file that exists (two games starting at once never share one). See the constructor for <paramref name="failed"/>.
    /// </summary>
    public static ReplayWriter Create(string path, ReplayHeader header, Action<Exception>? failed = null, bool createNew = false)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var output = new StreamWriter(new FileStream(path, createNew ? FileMode.CreateNew : FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
        try
        {
            return new ReplayWriter(output, header, failed);
        }
        catch (Exception ex) when (IsWriteFailure(ex))
        {
            Close(output);
            throw;
        }
    }

    /// <summary>The write failure that ended the recording early, or null.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>Frames written so far (the number of the last one).</summary>
    public int LastFrame { get; private set; }

    /// <summary>Adds frame <paramref name="frame"/> (1, 2, ... in order) that saw <paramref name="state"/>.</summary>
    public void Frame(int frame, ReplayFrame state)
    {
        if (frame <= LastFrame) throw new ArgumentOutOfRangeException(nameof(frame), frame, "Frames are written in order.");
        LastFrame = frame;
        if (Failure != null) return;
        try
        {
            if (!state.Equals(_previous))
            {
                _line.Clear();
                ReplayFormat.AppendTokens(_line.Append(frame.ToString(CultureInfo.InvariantCulture)), _previous, state);
                _out.Write(_line);
                _out.Write('\n');
                _previous = state;
            }
            if (++_sinceFlush >= FlushEveryFrames)
            {
                _sinceFlush = 0;
                _out.Flush();
            }
        }
        catch (Exception ex) when (IsWriteFailure(ex))
        {
            Fail(ex);
        }
    }

    /// <summary>
    /// What a failed write throws: an <see cref="IOException"/> (a full disk), or, for a file-size limit, an
    /// <see cref="ArgumentOutOfRangeException"/> ("file length too large for the file system").
    /// </summary>
    internal static bool IsWriteFailure(Exception ex) => ex is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException;

    /// <summary>The frame at which the recording failed (the file ends there or a little before), or 0.</summary>
    public int FailedAt { get; private set; }

    /// <summary>Why a write failed, in a few words for a message.</summary>
    public static string Reason(Exception ex) =>
        ex is ArgumentOutOfRangeException ? "the file reached the size limit" : ex.Message.TrimEnd('.');

    private void Fail(Exception ex)
    {
        if (Failure != null) return;
        Failure = ex;
        FailedAt = LastFrame;
        _failed?.Invoke(ex);
    }

    private static Exception? Close(TextWriter output)
    {
        try
        {
            output.Dispose();
            return null;
        }
        catch (Exception ex) when (IsWriteFailure(ex))
        {
            return ex;
        }
    }

    /// <summary>Adds the state <paramref name="check"/> of the frame written last.</summary>
    public void Check(StateCheck check)
    {
        _out.Write(check.ToLine());
        _out.Write('\n');
    }

    /// <summary>Writes the closing line with the number of frames run and the run's report (JSON, or null).</summary>
    public void Finish(string? reportJson)
    {
        if (_finished || Failure != null) return;
        _finished = true;
        try
        {
            _out.Write("{\"end\":");
            _out.Write(LastFrame.ToString(CultureInfo.InvariantCulture));
            if (reportJson != null)
            {
                _out.Write(",\"report\":");
                _out.Write(ReplayFormat.Compact(reportJson));
            }
            _out.Write('}');
            _out.Write('\n');
            _out.Flush();
        }
        catch (Exception ex) when (IsWriteFailure(ex))
        {
            Fail(ex);
        }
    }

    /// <summary>Flushes and closes the file (without a closing line unless <see cref="Finish"/> was called); never throws.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Close(_out) is { } ex) Fail(ex);
    }
}
