using System.Runtime.InteropServices;
using CannonClash.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// Raylib's audio (miniaudio inside): one Raylib sound per voice, the first loaded and the rest aliases of it, and a
/// music stream read from a WAV image in native memory that lives as long as the stream.
/// </summary>
public sealed class RaylibNativeAudio : INativeAudio
{
    private readonly List<Sound[]> _sounds = new();
    private Music _music;
    private bool _musicLoaded;
    private unsafe byte* _musicData;
    private Music _heartbeat;
    private bool _heartbeatLoaded;
    private unsafe byte* _heartbeatData;

    /// <inheritdoc />
    public Task<bool> Open()
    {
        AlsaQuiet.Install();
        return Task.Run(() =>
        {
            RL.InitAudioDevice();
            return (bool)RL.IsAudioDeviceReady();
        });
    }

    /// <inheritdoc />
    public unsafe int LoadSound(AudioClip clip, int voices)
    {
        var data = (short*)NativeMemory.Alloc((nuint)clip.Samples.Length, sizeof(short));
        clip.Samples.AsSpan().CopyTo(new Span<short>(data, clip.Samples.Length));
        var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        // The sound copies the samples; our buffer is ours to free.
        var sound = RL.LoadSoundFromWave(wave);
        NativeMemory.Free(data);
        // An alias of a sound that did not load crashes the library: check first.
        if (!RL.IsSoundValid(sound)) return -1;
        var all = new Sound[voices];
        all[0] = sound;
        for (int v = 1; v < voices; v++) all[v] = RL.LoadSoundAlias(sound);
        _sounds.Add(all);
        return _sounds.Count - 1;
    }

    /// <inheritdoc />
    public void SetVolume(int sound, int voice, float volume) => RL.SetSoundVolume(_sounds[sound][voice], volume);

    /// <inheritdoc />
    public void SetPitch(int sound, int voice, float pitch) => RL.SetSoundPitch(_sounds[sound][voice], pitch);

    /// <inheritdoc />
    public void SetPan(int sound, int voice, float pan) => RL.SetSoundPan(_sounds[sound][voice], pan);

    /// <inheritdoc />
    public void Play(int sound, int voice) => RL.PlaySound(_sounds[sound][voice]);

    /// <inheritdoc />
    public unsafe bool LoadMusic(AudioClip loop)
    {
        _musicLoaded = LoadStream(loop, out _music, out _musicData);
        return _musicLoaded;
    }

    /// <inheritdoc />
    public unsafe bool StartHeartbeat()
    {
        _heartbeatLoaded = LoadStream(new AudioClip("heartbeat", new short[22050], 44100), out _heartbeat, out _heartbeatData);
        if (!_heartbeatLoaded) return false;
        RL.SetMusicVolume(_heartbeat, 0);
        RL.PlayMusicStream(_heartbeat);
        return true;
    }

    /// <inheritdoc />
    public float FeedHeartbeat()
    {
        RL.UpdateMusicStream(_heartbeat);
        return RL.GetMusicTimePlayed(_heartbeat);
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
        bool valid = RL.IsMusicValid(music) && music.FrameCount > 0;
        if (valid) music.Looping = true;
        return valid;
    }

    /// <inheritdoc />
    public void SetMusicVolume(float volume) => RL.SetMusicVolume(_music, volume);

    /// <inheritdoc />
    public void PlayMusic() => RL.PlayMusicStream(_music);

    /// <inheritdoc />
    public void ResumeMusic() => RL.ResumeMusicStream(_music);

    /// <inheritdoc />
    public void PauseMusic() => RL.PauseMusicStream(_music);

    /// <inheritdoc />
    public void FeedMusic() => RL.UpdateMusicStream(_music);

    /// <inheritdoc />
    public unsafe void Close()
    {
        foreach (var voices in _sounds)
        {
            for (int v = voices.Length - 1; v >= 1; v--) RL.UnloadSoundAlias(voices[v]);
            RL.UnloadSound(voices[0]);
        }
        _sounds.Clear();
        if (_musicLoaded) RL.UnloadMusicStream(_music);
        if (_heartbeatLoaded) RL.UnloadMusicStream(_heartbeat);
        _musicLoaded = _heartbeatLoaded = false;
        RL.CloseAudioDevice();
        // The buffers go only once the device no longer reads them.
        if (_musicData != null) NativeMemory.Free(_musicData);
        if (_heartbeatData != null) NativeMemory.Free(_heartbeatData);
        _musicData = _heartbeatData = null;
    }
}
