using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// The desktop's sound output through Raylib's audio. The device is opened on a worker thread at the first frame, so
/// neither a missing sound card nor a sound server that never answers holds up the game: until it is ready, sounds
/// are dropped; if it fails, or has not answered within <see cref="OpenTimeout"/>, the game runs silent with one log
/// line and no audio call is made again (not even to close). Sounds get one Raylib sound per voice (the first loaded,
/// the rest aliases of it); the music loop streams from memory.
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

    /// <summary>How long <see cref="Dispose"/> waits for the device to close before leaving it to the process exit.</summary>
    public static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(1);

    private readonly DebugLog _log;
    private readonly List<(int Id, AudioClip Clip, int Voices)> _wanted = new();
    private readonly Stopwatch _openClock = new();
    private Sound[][] _voices = [];
    private VoiceSettings[][] _voiceSettings = [];
    private readonly Stopwatch _musicClock = Stopwatch.StartNew();
    private long _musicFedAt = -MusicFeedMilliseconds;
    private Task<bool>? _opening;
    private State _state = State.Closed;
    private AudioClip? _musicClip;
    private Music _music;
    private unsafe byte* _musicData;
    private bool _musicLoaded;
    private bool _musicPlaying;
    private bool _musicStarted;
    private float _musicVolume;
    private readonly PlaybackWatch _watch = new();
    private Music _heartbeat;
    private unsafe byte* _heartbeatData;
    private bool _heartbeatLoaded;

    private enum State { Closed, Opening, Ready, Silent, Lost, Disposed }

    private struct VoiceSettings
    {
        public float Volume, Pitch, Pan;
    }

    /// <summary>Least real time between two refills of the music stream (its buffers hold far more than this).</summary>
    private const long MusicFeedMilliseconds = 10;

    /// <summary>A device that reports what happened to <paramref name="log"/>.</summary>
    public RaylibAudioDevice(DebugLog log) => _log = log;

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
        if (_state != State.Ready || id >= _voices.Length || _voices[id] is not { } voices || voice >= voices.Length) return;
        var s = voices[voice];
        // Each call takes the audio thread's lock: send only what changed since this voice last played.
        ref var last = ref _voiceSettings[id][voice];
        if (last.Volume != volume) RL.SetSoundVolume(s, last.Volume = volume);
        if (last.Pitch != pitch) RL.SetSoundPitch(s, last.Pitch = pitch);
        if (last.Pan != pan) RL.SetSoundPan(s, last.Pan = pan);
        RL.PlaySound(s);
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
                BeginOpen();
                break;
            case State.Opening:
                FinishOpen();
                break;
            case State.Ready:
                long now = _musicClock.ElapsedMilliseconds;
                if (now - _musicFedAt < MusicFeedMilliseconds) break;
                _musicFedAt = now;
                if (_musicPlaying) RL.UpdateMusicStream(_music);
                if (!_heartbeatLoaded) break;
                RL.UpdateMusicStream(_heartbeat);
                if (_watch.Feed(now / 1000.0, RL.GetMusicTimePlayed(_heartbeat)))
                {
                    _state = State.Lost;
                    _log.Warning($"Audio: the sound device stopped taking sound (its server went away?); the game runs on without sound.");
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
            var closing = Task.Run(CloseNative);
            if (!closing.Wait(CloseTimeout))
                _log.Warning($"Audio: the sound device did not close within {CloseTimeout.TotalSeconds:0} s; it is left to the end of the process.");
        }
        _state = State.Disposed;
    }

    private unsafe void CloseNative()
    {
        foreach (var voices in _voices)
        {
            if (voices == null) continue;
            for (int v = voices.Length - 1; v >= 1; v--) RL.UnloadSoundAlias(voices[v]);
            RL.UnloadSound(voices[0]);
        }
        if (_musicLoaded) RL.UnloadMusicStream(_music);
        if (_heartbeatLoaded) RL.UnloadMusicStream(_heartbeat);
        RL.CloseAudioDevice();
        // The buffers go only once the device no longer reads them.
        if (_musicData != null) NativeMemory.Free(_musicData);
        if (_heartbeatData != null) NativeMemory.Free(_heartbeatData);
        _musicData = _heartbeatData = null;
        _voices = [];
    }

    private void BeginOpen()
    {
        AlsaQuiet.Install();
        _state = State.Opening;
        _openClock.Start();
        _opening = Task.Run(() =>
        {
            RL.InitAudioDevice();
            return (bool)RL.IsAudioDeviceReady();
        });
    }

    private void FinishOpen()
    {
        var task = _opening!;
        if (!task.IsCompleted)
        {
            if (_openClock.Elapsed < OpenTimeout) return;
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
        LoadHeartbeat();
        _log.Info($"Audio: sound device open after {_openClock.ElapsedMilliseconds} ms; {_wanted.Count} cues loaded.");
    }

    private unsafe void LoadNative(int id, AudioClip clip, int voices)
    {
        if (_voices.Length <= id)
        {
            Array.Resize(ref _voices, id + 1);
            Array.Resize(ref _voiceSettings, id + 1);
        }
        var data = (short*)NativeMemory.Alloc((nuint)clip.Samples.Length, sizeof(short));
        clip.Samples.AsSpan().CopyTo(new Span<short>(data, clip.Samples.Length));
        var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        // The sound copies the samples; our buffer is ours to free.
        var sound = RL.LoadSoundFromWave(wave);
        NativeMemory.Free(data);
        if (!RL.IsSoundValid(sound))
        {
            _log.Warning($"Audio: the sound '{clip.Name}' could not be loaded; it stays silent.");
            return;
        }
        var all = new Sound[voices];
        all[0] = sound;
        for (int v = 1; v < voices; v++) all[v] = RL.LoadSoundAlias(sound);
        _voices[id] = all;
        // Raylib's defaults for a new sound.
        _voiceSettings[id] = Enumerable.Repeat(new VoiceSettings { Volume = 1, Pitch = 1, Pan = 0.5f }, voices).ToArray();
    }

    private unsafe void LoadMusicNative()
    {
        _musicLoaded = LoadStream(_musicClip!, out _music, out _musicData);
        if (!_musicLoaded)
        {
            _log.Warning("Audio: the music loop could not be loaded; it stays silent.");
            return;
        }
        _music.Looping = true;
        ApplyMusic();
    }

    /// <summary>Loads <paramref name="clip"/> as a looping stream from a native copy of its WAV bytes (freed after the device closes).</summary>
    private static unsafe bool LoadStream(AudioClip clip, out Music music, out byte* data)
    {
        var bytes = WavFile.Encode(clip);
        data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.AsSpan().CopyTo(new Span<byte>(data, bytes.Length));
        // Room for two frames at 30 per second between refills.
        RL.SetAudioStreamBufferSizeDefault(8192);
        fixed (byte* ext = ".wav\0"u8)
            music = RL.LoadMusicStreamFromMemory((sbyte*)ext, data, bytes.Length);
        return RL.IsMusicValid(music) && music.FrameCount > 0;
    }

    private unsafe void LoadHeartbeat()
    {
        var silence = new AudioClip("heartbeat", new short[22050], 44100);
        _heartbeatLoaded = LoadStream(silence, out _heartbeat, out _heartbeatData);
        if (!_heartbeatLoaded) return;
        _heartbeat.Looping = true;
        RL.SetMusicVolume(_heartbeat, 0);
        RL.PlayMusicStream(_heartbeat);
    }

    private void ApplyMusic()
    {
        if (!_musicLoaded) return;
        RL.SetMusicVolume(_music, _musicVolume);
        if (_musicVolume > 0 && !_musicPlaying)
        {
            if (_musicStarted) RL.ResumeMusicStream(_music);
            else RL.PlayMusicStream(_music);
            _musicStarted = true;
            _musicPlaying = true;
        }
        else if (_musicVolume <= 0 && _musicPlaying)
        {
            RL.PauseMusicStream(_music);
            _musicPlaying = false;
        }
    }
}
