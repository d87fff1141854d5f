using CannonClash.Platform;

namespace CannonClash.Platform.Raylib;

/// <summary>
/// The calls the sound device makes into the audio library, behind one narrow seam so that the device's own policy
/// (opening on a worker thread, giving up, feeding the music stream in time) can be played against a manual clock.
/// Sounds are named by the handle <see cref="LoadSound"/> gave; every method is called on the main thread except
/// <see cref="Open"/>'s work.
/// </summary>
public interface INativeAudio
{
    /// <summary>Starts opening the sound device; the task's result says whether it is ready.</summary>
    Task<bool> Open();

    /// <summary>Loads <paramref name="clip"/> with <paramref name="voices"/> voices; returns a handle, or -1 when it could not be loaded.</summary>
    int LoadSound(AudioClip clip, int voices);

    /// <summary>Sets voice <paramref name="voice"/>'s volume (0..1).</summary>
    void SetVolume(int sound, int voice, float volume);

    /// <summary>Sets voice <paramref name="voice"/>'s pitch (1 = as made).</summary>
    void SetPitch(int sound, int voice, float pitch);

    /// <summary>Sets voice <paramref name="voice"/>'s pan (0.5 = centre).</summary>
    void SetPan(int sound, int voice, float pan);

    /// <summary>Starts or restarts voice <paramref name="voice"/> of <paramref name="sound"/>.</summary>
    void Play(int sound, int voice);

    /// <summary>Loads the looping music stream from <paramref name="loop"/>; false when it could not be loaded.</summary>
    bool LoadMusic(AudioClip loop);

    /// <summary>Sets the music stream's volume.</summary>
    void SetMusicVolume(float volume);

    /// <summary>Starts the music stream from its beginning.</summary>
    void PlayMusic();

    /// <summary>Plays the paused music stream on.</summary>
    void ResumeMusic();

    /// <summary>Pauses the music stream.</summary>
    void PauseMusic();

    /// <summary>Refills the music stream's buffers that have played out; must come more often than a buffer lasts.</summary>
    void FeedMusic();

    /// <summary>
    /// Loads and starts a silent looping stream that shows whether the device still takes sound; false when it could
    /// not be loaded (the device is then not watched).
    /// </summary>
    bool StartHeartbeat();

    /// <summary>Refills the heartbeat stream and returns its play position in seconds.</summary>
    float FeedHeartbeat();

    /// <summary>
    /// Unloads everything loaded and closes the device (only called after <see cref="Open"/> succeeded, on a worker
    /// thread: a device whose server went away may never return from it).
    /// </summary>
    void Close();
}
