namespace CannonClash.Platform.Raylib;

/// <summary>
/// The desktop's sound output. The device is opened on a worker thread at the first frame, so neither a missing sound
/// card nor a sound server that never answers holds up the game: until it is ready, sounds are dropped; if it fails,
/// or has not answered within <see cref="OpenTimeout"/> on the device's clock, the game runs silent with one log line
/// and no audio call is made again (not even to close). The music loop is fed every frame that is at least
/// <see cref="MusicFeedSeconds"/> after the last feed, and at once when it starts or plays on.
/// </summary>
/// <remarks>
/// A sound server can go away under a running game (a desktop's restarts now and then). The device then stops
/// taking samples, and the audio library's own shutdown waits for it for ever. So a silent loop plays all along as a
/// heartbeat: when its position stands still while it is fed (<see cref="PlaybackWatch"/>), the device counts as
/// lost, one line says so and no audio call is made again. <see cref="Dispose"/> closes the device on a worker
/// thread and waits at most <see cref="CloseTimeout"/>, so the game's exit never hangs on its sound.
/// </remarks>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>How long the sound device may take to open before the game gives up on it.</summary>
    public static readonly TimeSpan OpenTimeout = TimeSpan.FromSeconds(2);

    /// <summary>Least real time between two refills of the music stream (its buffers hold far more than this).</summary>
    public const double MusicFeedSeconds = 0.010;

    /// <summary>How long <see cref="Dispose"/> waits for the device to close before leaving it to the process exit.</summary>
    public static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(1);

    private readonly DebugLog _log;
    private readonly IClock _clock;
    private readonly INativeAudio _native;
    private readonly List<(int Id, AudioClip Clip, int Voices)> _wanted = new();
    private int[] _handles = [];
    private VoiceSettings[][] _voiceSettings = [];
    private double _openedAt;
    private double _musicFedAt;
    private double _heartbeatFedAt = double.NegativeInfinity;
    private readonly PlaybackWatch _watch = new();
    private bool _heartbeat;
    private Task<bool>? _opening;
    private State _state = State.Closed;
    private AudioClip? _musicClip;
    private bool _musicLoaded;
    private bool _musicPlaying;
    private bool _musicStarted;
    private float _musicVolume;

    private enum State { Closed, Opening, Ready, Silent, Lost, Disposed }

    private struct VoiceSettings
    {
        public float Volume, Pitch, Pan;
    }

    /// <summary>A device on Raylib's audio and the real clock that reports what happened to <paramref name="log"/>.</summary>
    public RaylibAudioDevice(DebugLog log) : this(log, new RealClock(), new RaylibNativeAudio()) { }

    /// <summary>A device on <paramref name="native"/>, timed by <paramref name="clock"/>.</summary>
    public RaylibAudioDevice(DebugLog log, IClock clock, INativeAudio native)
    {
        _log = log;
        _clock = clock;
        _native = native;
    }

    /// <summary>True once the sound device is open and the sounds are loaded.</summary>
    public bool IsReady => _state == State.Ready;

    /// <summary>True when the device failed to open, did not answer in time or was lost: the run stays silent.</summary>
    public bool IsSilent => _state is State.Silent or State.Lost;

    /// <inheritdoc />
    public void LoadSound(int id, AudioClip clip, int voices)
    {
        _wanted.Add((id, clip, voices));
        if (_state == State.Ready) LoadNative(id, clip, voices);
    }

    /// <inheritdoc />
    public void PlaySound(int id, int voice, float volume, float pitch, float pan)
    {
        if (_state != State.Ready || id >= _handles.Length || _handles[id] < 0 || voice >= _voiceSettings[id].Length) return;
        int s = _handles[id];
        // Each call takes the audio thread's lock: send only what changed since this voice last played.
        ref var last = ref _voiceSettings[id][voice];
        if (last.Volume != volume) _native.SetVolume(s, voice, last.Volume = volume);
        if (last.Pitch != pitch) _native.SetPitch(s, voice, last.Pitch = pitch);
        if (last.Pan != pan) _native.SetPan(s, voice, last.Pan = pan);
        _native.Play(s, voice);
    }

    /// <inheritdoc />
    public void LoadMusic(AudioClip loop)
    {
        _musicClip = loop;
        if (_state == State.Ready) LoadMusicNative();
    }

    /// <inheritdoc />
    public void SetMusicVolume(float volume)
    {
        _musicVolume = volume;
        if (_state == State.Ready) ApplyMusic();
    }

    /// <inheritdoc />
    public void Update()
    {
        switch (_state)
        {
            case State.Closed:
                _state = State.Opening;
                _openedAt = _clock.Now;
                _opening = _native.Open();
                break;
            case State.Opening:
                FinishOpen();
                break;
            case State.Ready:
                double now = _clock.Now;
                if (_musicPlaying && now - _musicFedAt >= MusicFeedSeconds)
                {
                    _musicFedAt = now;
                    _native.FeedMusic();
                }
                if (_heartbeat && now - _heartbeatFedAt >= MusicFeedSeconds)
                {
                    _heartbeatFedAt = now;
                    if (_watch.Feed(now, _native.FeedHeartbeat()))
                    {
                        _state = State.Lost;
                        _log.Warning("Audio: the sound device stopped taking sound (its server went away?); the game runs on without sound.");
                    }
                }
                break;
        }
    }

    /// <summary>
    /// Unloads every sound and closes the device, when it was opened and still works, on a worker thread: returns
    /// within <see cref="CloseTimeout"/> whatever the device does. A lost or never opened device is not touched.
    /// </summary>
    public void Dispose()
    {
        if (_state == State.Ready)
        {
            var closing = Task.Run(_native.Close);
            if (!closing.Wait(CloseTimeout))
                _log.Warning($"Audio: the sound device did not close within {CloseTimeout.TotalSeconds:0} s; it is left to the end of the process.");
        }
        _handles = [];
        _state = State.Disposed;
    }

    private void FinishOpen()
    {
        var task = _opening!;
        if (!task.IsCompleted)
        {
            if (_clock.Now - _openedAt < OpenTimeout.TotalSeconds) return;
            _state = State.Silent;
            _log.Warning($"Audio: the sound device did not answer within {OpenTimeout.TotalSeconds:0} s; the game runs without sound.");
            return;
        }
        if (!task.IsCompletedSuccessfully || !task.Result)
        {
            _state = State.Silent;
            _log.Warning("Audio: no sound device could be opened; the game runs without sound.");
            return;
        }
        _state = State.Ready;
        foreach (var (id, clip, voices) in _wanted) LoadNative(id, clip, voices);
        if (_musicClip != null) LoadMusicNative();
        _heartbeat = _native.StartHeartbeat();
        _log.Info($"Audio: sound device open after {(_clock.Now - _openedAt) * 1000:0} ms; {_wanted.Count} cues loaded.");
    }

    private void LoadNative(int id, AudioClip clip, int voices)
    {
        if (_handles.Length <= id)
        {
            int old = _handles.Length;
            Array.Resize(ref _handles, id + 1);
            Array.Resize(ref _voiceSettings, id + 1);
            _handles.AsSpan(old).Fill(-1);
        }
        int handle = _native.LoadSound(clip, voices);
        if (handle < 0)
        {
            _log.Warning($"Audio: the sound '{clip.Name}' could not be loaded; it stays silent.");
            return;
        }
        _handles[id] = handle;
        // The library's defaults for a new sound.
        _voiceSettings[id] = Enumerable.Repeat(new VoiceSettings { Volume = 1, Pitch = 1, Pan = 0.5f }, voices).ToArray();
    }

    private void LoadMusicNative()
    {
        _musicLoaded = _native.LoadMusic(_musicClip!);
        if (!_musicLoaded)
        {
            _log.Warning("Audio: the music loop could not be loaded; it stays silent.");
            return;
        }
        ApplyMusic();
    }

    private void ApplyMusic()
    {
        if (!_musicLoaded) return;
        _native.SetMusicVolume(_musicVolume);
        if (_musicVolume > 0 && !_musicPlaying)
        {
            if (_musicStarted) _native.ResumeMusic();
            else _native.PlayMusic();
            _musicStarted = true;
            _musicPlaying = true;
            // Fill the stream now rather than a frame later, so it does not start on an empty buffer.
            _musicFedAt = _clock.Now;
            _native.FeedMusic();
        }
        else if (_musicVolume <= 0 && _musicPlaying)
        {
            _native.PauseMusic();
            _musicPlaying = false;
        }
    }
}
