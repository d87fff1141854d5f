using System.Text.Json.Nodes;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Desktop.Replays;

/// <summary>
/// The replay side of one run: the run's clock, and either the recording of the run (to a file named on the command
/// line, or by default for a window into the data folder's "replays" folder) or the playback of a replay in its
/// place (seed, stored progress, clock, screen and input all from the file; nothing written to the data folder).
/// </summary>
/// <remarks>
/// Use from the run's wiring, in this order: <see cref="Open"/>, create the engine with <see cref="Clock"/>,
/// <see cref="Seed"/>, <see cref="DataDirectory"/> and <see cref="Input"/>; <see cref="Attach"/> after the window's
/// services; <see cref="Begin"/> once the store holds the starting progress, before the engine starts; per
/// headless frame <see cref="StepHeadless"/>; at the end <see cref="Finish"/>.
/// </remarks>
public sealed class ReplaySession : IDisposable
{
    /// <summary>Replays the window keeps in the data folder by default.</summary>
    public const int KeptReplays = 5;

    /// <summary>Folder of the window's own replays inside the data folder.</summary>
    public const string FolderName = "replays";

    /// <summary>Recording names this process has handed out (two sessions may ask before either file exists).</summary>
    private static readonly HashSet<string> Issued = new(StringComparer.Ordinal);

    private readonly RunOptions _options;
    private readonly string _contentHash;
    private readonly string? _recordPath;
    private readonly ReplayInput? _player;
    private ReplayRecorder? _recorder;
    private readonly List<CannonClash.Platform.Rigidbody> _bodies = new();
    private int _nextCheck;

    private ReplaySession(RunOptions options, string contentHash, Replay? replay, string? recordPath)
    {
        _options = options;
        _contentHash = contentHash;
        Replay = replay;
        _recordPath = recordPath;
        if (replay != null) _player = new ReplayInput(replay, Clock, new ScreenInfo());
    }

    /// <summary>
    /// Sets up the replay side of a run of <paramref name="options"/>. Throws a <see cref="ReplayException"/> when
    /// the replay to play cannot be read or was made with other content or an incompatible game.
    /// </summary>
    public static ReplaySession Open(RunOptions options)
    {
        var hash = ContentHash.Of(options.ContentDirectory);
        if (options.Replay != null)
        {
            var replay = ReplayReader.Read(options.Replay);
            replay.Header.CheckCompatible(options.Replay, options.ReplayOnOtherContent ? replay.Header.ContentHash : hash);
            if (replay.Frames == 0) throw new ReplayException($"{options.Replay}: the replay holds no frames to play (the recording stopped before its first frame).");
            return new ReplaySession(options, hash, replay, null);
        }
        if (options.Record != null) CheckWritable(options.Record);
        string? record = options.Record ?? (options.Headless ? null : DefaultRecordingPath(options.DataDirectory));
        return new ReplaySession(options, hash, null, record);
    }

    private static void CheckWritable(string path)
    {
        try
        {
            if (InputFile.NotRegular(path) is { } why) throw new IOException(why);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (File.Create(path)) { }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"{path}: cannot write the replay ({ex.Message.TrimEnd('.')}).");
        }
    }

    /// <summary>The run's clock: stepped by the headless loop, the window's pacer or the replay.</summary>
    public FrameClock Clock { get; } = new();

    /// <summary>The replay being played, or null.</summary>
    public Replay? Replay { get; }

    /// <summary>
    /// While playing: the first frame whose state differs from the recording's check of it, with what differed
    /// (<see cref="StateCheck.Differences"/>), or null while every check so far agrees.
    /// </summary>
    public (int Frame, string What)? Departure { get; private set; }

    /// <summary>The file being recorded, or null.</summary>
    public string? RecordingPath => _recorder != null ? _recordPath : null;

    /// <summary>The random seed: the replay's, or the command line's.</summary>
    public int Seed => Replay?.Header.Seed ?? _options.Seed;

    /// <summary>
    /// Whether the run has the menus (title, level map, completion card): a window run played by a person, or the
    /// playback of one. Headless, bot and balance runs never do.
    /// </summary>
    public bool Menus => Replay?.Header.Menus ?? (!_options.Headless && !_options.AutoPlay);

    /// <summary>Whether the menus open on the title: unless --level asked for a level to play (or the recording had no title).</summary>
    public bool Title => Replay?.Header.Title ?? (Menus && _options.Level == null);

    /// <summary>The data folder: none while replaying (the player's progress and analytics stay untouched).</summary>
    public string? DataDirectory => Replay != null ? null : _options.DataDirectory;

    /// <summary>The input source while replaying, else null.</summary>
    public IInputSource? Input => _player;

    /// <summary>Frames to run: the replay's (or fewer with --frames), else --frames.</summary>
    public int? FrameLimit => Replay != null ? Math.Min(Replay.Frames, _options.Frames ?? int.MaxValue) : _options.Frames;

    /// <summary>Hooks the clock stepping and the replay's screen and input into <paramref name="engine"/>.</summary>
    public void Attach(Engine engine, bool window)
    {
        if (_player != null)
        {
            _player.Attach(engine);
            if (Replay!.Checks.Count > 0) engine.FrameEnded += CompareState;
        }
        else if (window) new RealTimePacer(Clock).Attach(engine);
    }

    /// <summary>
    /// Call once the store holds the run's starting progress, before the engine starts: a replay puts its recorded
    /// progress in the store; a recording writes its header from the store.
    /// </summary>
    public void Begin(Engine engine)
    {
        using var scope = engine.Enter();
        if (Replay != null)
        {
            engine.Store.DeleteAll();
            foreach (var (key, value) in Replay.Header.Store)
            {
                switch (value)
                {
                    case int i: engine.Store.SetInt(key, i); break;
                    case float f: engine.Store.SetFloat(key, f); break;
                    default: engine.Store.SetString(key, (string)value); break;
                }
            }
            GameSettings.Of(engine).UseMatchEntries(Replay.Header.Settings);
            return;
        }
        if (_recordPath == null) return;
        var header = new ReplayHeader
        {
            GameVersion = ReplayHeader.RunningGameVersion(),
            ContentHash = _contentHash,
            Seed = _options.Seed,
            Menus = Menus,
            Title = Title,
            Store = engine.Store.Entries(),
            Settings = GameSettings.Of(engine).MatchEntries(),
        };
        var log = engine.Log;
        try
        {
            // The window's own recordings never replace a file: two games started in the same second get two.
            var writer = ReplayWriter.Create(_recordPath, header,
                ex => log.Warning($"Replay: the recording stops here: cannot write '{_recordPath}' ({ReplayWriter.Reason(ex)})."),
                createNew: _options.Record == null);
            _recorder = new ReplayRecorder(engine, Clock, writer);
        }
        catch (Exception ex) when (ReplayWriter.IsWriteFailure(ex))
        {
            engine.Log.Warning($"Not recording a replay: cannot write '{_recordPath}' ({ReplayWriter.Reason(ex)}).");
        }
    }

    /// <summary>
    /// Drops the window's own recording of a run that never played a frame (its window could not open), so that a
    /// failed start leaves no empty replay among the kept ones. A file named with --record stays, as asked for.
    /// </summary>
    public void Abandon()
    {
        if (_options.Record != null || _recorder is not { } recorder || recorder.Writer.LastFrame > 0) return;
        recorder.Writer.Dispose();
        _recorder = null;
        try
        {
            File.Delete(_recordPath!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // an empty recording that cannot be removed only takes room
        }
    }

    private void CompareState(Engine engine)
    {
        var checks = Replay!.Checks;
        int frame = engine.Time.FrameCount;
        while (_nextCheck < checks.Count && checks[_nextCheck].Frame < frame) _nextCheck++;
        if (Departure != null || _nextCheck >= checks.Count || checks[_nextCheck].Frame != frame) return;
        var recorded = checks[_nextCheck++];
        var now = StateCheck.Of(engine, _bodies);
        if (now != recorded) Departure = (frame, recorded.Differences(now));
    }

    /// <summary>Steps the clock before a headless frame (a replay steps it itself).</summary>
    public void StepHeadless(Engine engine)
    {
        if (_player == null) Clock.Advance(engine.Time.TargetFrameDuration);
    }

    /// <summary>
    /// Ends the run: a recording gets its closing line with <paramref name="report"/> (the report of play, without
    /// the sound counts); a replay played to its end is compared with the recorded report. Returns the run's exit
    /// code: <paramref name="code"/>, or 1 when the replay departed from one of its checks, did not give the recorded
    /// report, or when <paramref name="gameQuit"/> (the game itself asked to quit) came before the recording's end.
    /// </summary>
    public int Finish(Func<string> report, int code, bool gameQuit = false)
    {
        if (_recorder != null)
        {
            var writer = _recorder.Writer;
            writer.Finish(report());
            writer.Dispose();
            if (writer.Failure is { } failure)
                Console.Error.WriteLine($"Replay: {_recordPath} ends near frame {writer.FailedAt} of {writer.LastFrame}: it could not be written further ({ReplayWriter.Reason(failure)}).");
            else Console.WriteLine($"Replay written to {_recordPath} ({writer.LastFrame} frames).");
        }
        if (Replay == null || _player == null) return code;
        if (Departure is var (frame, what))
        {
            (_options.ReplayMessages ?? Console.Error).WriteLine($"{_options.Replay}: the run departs from the recording at frame {frame} (the first check that differs): {what}.");
            code = code == 0 ? 1 : code;
        }
        if (_player.Played < Replay.Frames)
        {
            if (gameQuit)
            {
                Console.Error.WriteLine($"{_options.Replay}: the replayed game quit at frame {_player.Played}, the recorded one ran {Replay.Frames} frames; the replay departs from the recorded run.");
                return code == 0 ? 1 : code;
            }
            Console.WriteLine($"Played {_player.Played} of the replay's {Replay.Frames} frames.");
            return code;
        }
        if (Replay.Report == null)
        {
            Console.WriteLine(Replay.Complete
                ? $"Replayed {_options.Replay}: {Replay.Frames} frames (the recording kept no report to compare with)."
                : $"Replayed {_options.Replay}: {Replay.Frames} frames; the recording stops there without its closing line (the game did not exit normally), so there is no report to compare with.");
            return code;
        }
        var actual = ReplayFormat.Compact(report());
        if (actual == Replay.Report)
        {
            if (Departure == null) Console.WriteLine($"Replayed {_options.Replay}: {Replay.Frames} frames; the report is the recorded one.");
            return code;
        }
        (_options.ReplayMessages ?? Console.Error).WriteLine($"{_options.Replay}: the replay did not give the recorded run's report; it differs in {Differences(Replay.Report, actual)}.");
        return code == 0 ? 1 : code;
    }

    /// <summary>The top-level fields in which two reports differ, e.g. "frames, matches".</summary>
    public static string Differences(string expected, string actual)
    {
        var a = JsonNode.Parse(expected)?.AsObject();
        var b = JsonNode.Parse(actual)?.AsObject();
        if (a == null || b == null) return "everything";
        var names = a.Select(p => p.Key).Union(b.Select(p => p.Key))
            .Where(k => !JsonNode.DeepEquals(a[k], b[k]))
            .ToList();
        return names.Count == 0 ? "the order of its fields" : string.Join(", ", names);
    }

    /// <summary>Stops the recording (without a closing line if the run never finished).</summary>
    public void Dispose() => _recorder?.Writer.Dispose();

    /// <summary>
    /// After the game failed: copies what was recorded of this session to <paramref name="destination"/> and returns
    /// its file name, or a sentence saying why there is none. On the game's own thread (<paramref name="stopRecording"/>)
    /// the recording ends first, so the copy holds every frame that ran; from another thread the file is copied as
    /// far as it was written (it is flushed every few frames).
    /// </summary>
    public string KeepCopy(string destination, bool stopRecording)
    {
        if (_recorder == null || _recordPath == null)
            return Replay != null ? "none (this run was playing a replay)" : "none (this run recorded no replay: pass --record FILE to a run without a window)";
        try
        {
            if (stopRecording) _recorder.Writer.Dispose();
            File.Copy(_recordPath, destination, overwrite: false);
            return Path.GetFileName(destination);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"not kept ({ex.Message.TrimEnd('.')})";
        }
    }

    /// <summary>
    /// A new file name for the window's own recording in <paramref name="dataDirectory"/>/replays, after removing
    /// the oldest replays there so that, with the new one, <see cref="KeptReplays"/> remain.
    /// </summary>
    public static string DefaultRecordingPath(string dataDirectory)
    {
        var folder = Path.Combine(dataDirectory, FolderName);
        try
        {
            if (Directory.Exists(folder))
            {
                var old = new DirectoryInfo(folder).GetFiles("*.replay")
                    .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal)
                    .Skip(KeptReplays - 1);
                foreach (var f in old) f.Delete();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Old replays that cannot be removed only take room.
        }
        // The process id keeps apart games started in the same second; the counter, runs of one process.
        var stamp = DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture) + "_" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stamp + ".replay");
        lock (Issued)
        {
            for (int n = 2; File.Exists(path) || Issued.Contains(path); n++) path = Path.Combine(folder, $"{stamp}-{n}.replay");
            Issued.Add(path);
        }
        return path;
    }
}
