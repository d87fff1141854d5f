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
        var bytes = WavFile.Encode(loop);
        _musicData = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.AsSpan().CopyTo(new Span<byte>(_musicData, bytes.Length));
        // Room for two frames at 30 per second between refills.
        RL.SetAudioStreamBufferSizeDefault(8192);
        fixed (byte* ext = ".wav\0"u8)
            _music = RL.LoadMusicStreamFromMemory((sbyte*)ext, _musicData, bytes.Length);
        _musicLoaded = RL.IsMusicValid(_music) && _music.FrameCount > 0;
        if (_musicLoaded) _music.Looping = true;
        return _musicLoaded;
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
        _musicLoaded = false;
        RL.CloseAudioDevice();
        if (_musicData != null) NativeMemory.Free(_musicData);
        _musicData = null;
    }
}
