namespace CannonClash.Platform;

/// <summary>
/// Something that can play sounds: the desktop's sound card, or a recorder in tests. The mixer decides what plays
/// (switches, voice limits); a device only does what it is told. No method may throw or block: a device that has no
/// sound output simply stays silent.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Registers sound <paramref name="id"/> with <paramref name="voices"/> voices that can sound at once. Called once per id before any play.</summary>
    void LoadSound(int id, AudioClip clip, int voices);

    /// <summary>Starts (or restarts) voice <paramref name="voice"/> of sound <paramref name="id"/>. Volume 0..1, pitch 1 = as made, pan 0.5 = centre.</summary>
    void PlaySound(int id, int voice, float volume, float pitch, float pan);

    /// <summary>Registers the music loop; called at most once.</summary>
    void LoadMusic(AudioClip loop);

    /// <summary>Sets the loop's volume; 0 pauses it, anything above plays it on from where it paused.</summary>
    void SetMusicVolume(float volume);

    /// <summary>Called once per frame (keeps streams fed).</summary>
    void Update();
}
