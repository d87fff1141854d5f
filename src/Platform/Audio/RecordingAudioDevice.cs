namespace CannonClash.Platform;

/// <summary>One sound a <see cref="RecordingAudioDevice"/> was told to play.</summary>
/// <param name="Name">The clip's name.</param>
/// <param name="Voice">The voice it played on.</param>
/// <param name="Volume">Volume 0..1.</param>
/// <param name="Pitch">Pitch factor.</param>
/// <param name="Frame">The engine frame it was asked for in (-1 without an engine).</param>
/// <param name="Time">Unscaled seconds since start when asked for.</param>
public readonly record struct PlayedSound(string Name, int Voice, float Volume, float Pitch, int Frame, float Time);

/// <summary>A device that only remembers what it was told (tests): every sound played and every music volume set.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, AudioClip> _clips = new();
    private readonly List<PlayedSound> _played = new();
    private readonly Func<(int Frame, float Time)> _now;

    /// <summary>A recorder that stamps each play with the current engine frame and unscaled time.</summary>
    public RecordingAudioDevice(Func<(int Frame, float Time)>? now = null) =>
        _now = now ?? (() => Engine.Current is { } e ? (e.Time.FrameCount, e.Time.UnscaledTime) : (-1, 0f));

    /// <summary>Every sound played, oldest first.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>The music loop, once loaded.</summary>
    public AudioClip? Music { get; private set; }

    /// <summary>The last music volume set (0 before any).</summary>
    public float MusicVolume { get; private set; }

    /// <summary>How many frames the device was updated.</summary>
    public int Updates { get; private set; }

    /// <summary>The clips loaded, by id.</summary>
    public IReadOnlyDictionary<int, AudioClip> Clips => _clips;

    /// <inheritdoc />
    public void LoadSound(int id, AudioClip clip, int voices) => _clips[id] = clip;

    /// <inheritdoc />
    public void PlaySound(int id, int voice, float volume, float pitch, float pan)
    {
        var (frame, time) = _now();
        _played.Add(new PlayedSound(_clips.TryGetValue(id, out var c) ? c.Name : "#" + id, voice, volume, pitch, frame, time));
    }

    /// <inheritdoc />
    public void LoadMusic(AudioClip loop) => Music = loop;

    /// <inheritdoc />
    public void SetMusicVolume(float volume) => MusicVolume = volume;

    /// <inheritdoc />
    public void Update() => Updates++;

    /// <summary>Forgets what was played.</summary>
    public void Clear() => _played.Clear();
}
