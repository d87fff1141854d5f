namespace CannonClash.Platform;

/// <summary>
/// Decides which sounds play: the effects and music switches, a master mute, a fixed number of voices per cue (when
/// all are busy the oldest is restarted), and a music loop whose level fades towards a target. It counts every cue it
/// lets through, with or without a device, so a headless run reports what a player would have heard.
/// </summary>
/// <remarks>
/// Cues are registered once with <see cref="AddCue"/> and then played by index; playing allocates nothing. Times are
/// the engine's unscaled seconds since start, so slow motion does not change what is heard.
/// </remarks>
public sealed class SoundMixer
{
    /// <summary>How fast the music level follows its target, in full-volume units per second.</summary>
    public const float MusicFadeRate = 1.5f;

    private readonly GameTime _time;
    private readonly List<CueSlot> _cues = new();
    private float[] _voiceStart = [];
    private float[] _voiceEnd = [];
    private float _musicVolume;
    private float _musicNow;
    private float _musicSent = -1;
    private bool _hasMusic;

    private struct CueSlot
    {
        public AudioClip Clip;
        public int Voices;
        public int FirstVoice;
        public float Volume;
        public int Plays;
    }

    /// <summary>A mixer on <paramref name="time"/>'s clock, playing through <paramref name="device"/> (none: count only).</summary>
    public SoundMixer(GameTime time, IAudioDevice? device)
    {
        _time = time;
        Device = device;
    }

    /// <summary>The device sounds go to, or null when nothing is heard (headless, no sound card).</summary>
    public IAudioDevice? Device { get; }

    /// <summary>Sound effects switch; while off, no cue plays or counts.</summary>
    public bool EffectsOn { get; set; } = true;

    /// <summary>Music switch; while off the loop is silent.</summary>
    public bool MusicOn { get; set; } = true;

    /// <summary>Master mute over effects and music, for this run only.</summary>
    public bool Muted { get; set; }

    /// <summary>The player's master volume, 0 to 1 (1 plays everything at its designed level); scales effects and music.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>The player's effects volume, 0 to 1, on top of <see cref="MasterVolume"/>; at 0 the cues still count as played.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>The player's music volume, 0 to 1, on top of <see cref="MasterVolume"/>; a change is heard at once.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>Target share of the music's volume (1 in play, lower while ducked, 0 stopped).</summary>
    public float MusicLevel { get; set; }

    /// <summary>The music volume now, after switches, mute, fading and the player's volume (what the device was last given).</summary>
    public float MusicVolumeNow => _musicNow * Math.Clamp(MasterVolume * MusicVolume, 0f, 1f);

    /// <summary>Number of registered cues.</summary>
    public int CueCount => _cues.Count;

    /// <summary>
    /// Registers a cue: its clip, how many voices of it may sound at once and its volume (0..1). Returns its index for
    /// <see cref="Play"/>.
    /// </summary>
    public int AddCue(AudioClip clip, int voices, float volume)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(voices, 1);
        int first = _voiceEnd.Length;
        Array.Resize(ref _voiceStart, first + voices);
        Array.Resize(ref _voiceEnd, first + voices);
        _voiceStart.AsSpan(first).Fill(float.NegativeInfinity);
        _voiceEnd.AsSpan(first).Fill(float.NegativeInfinity);
        _cues.Add(new CueSlot { Clip = clip, Voices = voices, FirstVoice = first, Volume = volume });
        int id = _cues.Count - 1;
        Device?.LoadSound(id, clip, voices);
        return id;
    }

    /// <summary>Registers the music loop at <paramref name="volume"/> (its full level); it sounds once <see cref="MusicLevel"/> is above 0.</summary>
    public void SetMusic(AudioClip loop, float volume)
    {
        if (_hasMusic) throw new InvalidOperationException("The music loop is already set.");
        _hasMusic = true;
        _musicVolume = volume;
        Device?.LoadMusic(loop);
    }

    /// <summary>The clip of cue <paramref name="cue"/>.</summary>
    public AudioClip Clip(int cue) => _cues[cue].Clip;

    /// <summary>How many times cue <paramref name="cue"/> played.</summary>
    public int PlayCount(int cue) => _cues[cue].Plays;

    /// <summary>How many voices of cue <paramref name="cue"/> are sounding now.</summary>
    public int BusyVoices(int cue)
    {
        var c = _cues[cue];
        float now = _time.UnscaledTime;
        int busy = 0;
        for (int v = 0; v < c.Voices; v++)
            if (_voiceEnd[c.FirstVoice + v] > now) busy++;
        return busy;
    }

    /// <summary>
    /// Plays cue <paramref name="cue"/> at <paramref name="volume"/> times its own, at <paramref name="pitch"/> (1 as
    /// made) and <paramref name="pan"/> (0.5 centre) on a free voice, or by restarting its oldest voice. Returns false
    /// (and counts nothing) while effects are off or muted.
    /// </summary>
    public bool Play(int cue, float volume = 1f, float pitch = 1f, float pan = 0.5f)
    {
        if (!EffectsOn || Muted) return false;
        ref var c = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_cues)[cue];
        float now = _time.UnscaledTime;
        int chosen = c.FirstVoice;
        for (int v = c.FirstVoice; v < c.FirstVoice + c.Voices; v++)
        {
            if (_voiceEnd[v] <= now)
            {
                chosen = v;
                break;
            }
            if (_voiceStart[v] < _voiceStart[chosen]) chosen = v;
        }
        if (pitch <= 0) pitch = 1f;
        _voiceStart[chosen] = now;
        _voiceEnd[chosen] = now + c.Clip.Duration / pitch;
        c.Plays++;
        Device?.PlaySound(cue, chosen - c.FirstVoice, Math.Clamp(volume * c.Volume * (MasterVolume * EffectsVolume), 0f, 1f), pitch, pan);
        return true;
    }

    /// <summary>Forgets every play count (a new run of the report).</summary>
    public void ResetCounts()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_cues);
        for (int i = 0; i < span.Length; i++) span[i].Plays = 0;
    }

    /// <summary>Once per frame: moves the music towards its target level and lets the device feed its streams.</summary>
    public void Update()
    {
        if (_hasMusic)
        {
            float player = Math.Clamp(MasterVolume * MusicVolume, 0f, 1f);
            float full = _musicVolume * Math.Clamp(MusicLevel, 0f, 1f);
            float target = MusicOn && !Muted ? full : 0f;
            // Switching off or muting is heard at once; ducking and coming back fade. The player's volume is applied
            // on the way to the device, so moving its slider is heard at once too.
            if (target == 0 && (!MusicOn || Muted)) _musicNow = 0;
            else
            {
                float step = MusicFadeRate * _musicVolume * _time.UnscaledDeltaTime;
                _musicNow = _musicNow < target ? Math.Min(target, _musicNow + step) : Math.Max(target, _musicNow - step);
            }
            float sent = _musicNow * player;
            if (sent != _musicSent)
            {
                _musicSent = sent;
                Device?.SetMusicVolume(sent);
            }
        }
        Device?.Update();
    }
}
