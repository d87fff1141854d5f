using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// The game's sound policy: game events name what happened and this turns them into cues on the engine's
/// <see cref="SoundMixer"/>, with the enemy's shots and pops a little quieter, crowd pops at most once per 0.1 s per
/// thrown ball (unscaled, like the clone vibration), soldier trades at most once per 0.2 s for the match (like the
/// fight effect), a heavier cue once for the last soldier of a side, the music in play and ducked under the end
/// screen. Without a mixer (no audio wired) every call does nothing. Never fails.
/// </summary>
public static class GameSound
{
    /// <summary>Least unscaled time between two pops of one crowd.</summary>
    public const float PopGap = 0.1f;

    /// <summary>Least unscaled time between two trade cues in a match.</summary>
    public const float TradeGap = 0.2f;

    /// <summary>Music level under the end screen, as a share of its level in play.</summary>
    public const float DuckLevel = 0.3f;

    /// <summary>Volume of the enemy's cannon and pops next to the player's.</summary>
    public const float EnemyVolume = 0.7f;

    /// <summary>Full level of the music loop (it sits well under the cues).</summary>
    public const float MusicVolume = 0.35f;

    // Absorbs float rounding of the clock so that events exactly one gap apart both sound.
    private const float ClockSlack = 1e-5f;

    /// <summary>
    /// Gives <paramref name="engine"/> a mixer with every cue and the music loop, playing through
    /// <paramref name="device"/> (null: nothing is heard, cues are still counted), with the stored switches applied,
    /// a click on every button and key M muting everything for the run. Returns the mixer.
    /// </summary>
    public static SoundMixer Attach(Engine engine, IAudioDevice? device)
    {
        if (device != null) SoundBank.PrepareInBackground();
        var mixer = new SoundMixer(engine.Time, device);
        foreach (var cue in SoundBank.All)
        {
            int id = mixer.AddCue(cue.Clip, cue.Voices, cue.Volume);
            if (id != (int)cue.Cue) throw new InvalidOperationException("The sound bank is out of cue order.");
        }
        mixer.SetMusic(SoundBank.Music, MusicVolume);
        SoundSwitches.Apply(engine.Store, mixer);
        engine.SetService(mixer);
        engine.SetService<IButtonClickListener>(new ClickSound(mixer));
        engine.FrameEnded += e =>
        {
            var settings = GameSettings.Of(e);
            if (settings.ActionPressed(KeyAction.Mute))
            {
                var muteKey = settings.KeyFor(KeyAction.Mute);
                mixer.Muted = !mixer.Muted;
                e.Log.Info(mixer.Muted ? $"Sound muted ({muteKey})." : $"Sound unmuted ({muteKey}).");
            }
            mixer.Update();
        };
        return mixer;
    }

    /// <summary>How many times <paramref name="cue"/> played on the running engine's mixer (0 without one).</summary>
    public static int Count(SoundCue cue) => Mixer?.PlayCount((int)cue) ?? 0;

    /// <summary>A level began: music in play, the trade gate and the last-soldier cue cleared.</summary>
    public static void MatchStarted()
    {
        var state = GameState.Current;
        state.LastTradeTime = float.NegativeInfinity;
        state.LastSoldierHeard = false;
        Mixer?.MusicLevel = 1;
    }

    /// <summary>A cannon fired; the enemy's a little quieter and lower.</summary>
    public static void Fire(bool isPlayer) => Mixer?.Play((int)SoundCue.Fire, isPlayer ? 1 : EnemyVolume, Vary(isPlayer ? 1f : 0.94f, 0.03f));

    /// <summary>A thrown ball landed.</summary>
    public static void Land() => Mixer?.Play((int)SoundCue.Land, 1, Vary(1, 0.06f));

    /// <summary>A ground was claimed.</summary>
    public static void Claim() => Mixer?.Play((int)SoundCue.Claim);

    /// <summary>
    /// A ball joined a crowd: a pop with a little pitch variation, unless this crowd (whose last pop time is
    /// <paramref name="lastPopTime"/>) popped less than <see cref="PopGap"/> ago in unscaled time.
    /// </summary>
    public static void Pop(bool isPlayer, ref float lastPopTime)
    {
        var mixer = Mixer;
        if (mixer == null) return;
        float now = Engine.Current!.Time.UnscaledTime;
        if (now + ClockSlack < lastPopTime + PopGap) return;
        if (mixer.Play((int)SoundCue.Pop, isPlayer ? 1 : EnemyVolume, Vary(1, 0.12f))) lastPopTime = now;
    }

    /// <summary>The soldiers charge.</summary>
    public static void War() => Mixer?.Play((int)SoundCue.War);

    /// <summary>
    /// Two soldiers traded. When a side has just lost its last ball, the last-soldier cue sounds (once per match);
    /// otherwise the trade cue, at most once per <see cref="TradeGap"/> of unscaled time.
    /// </summary>
    public static void Trade(GameController? match)
    {
        var mixer = Mixer;
        if (mixer == null) return;
        var engine = Engine.Current!;
        var state = engine.State<GameState>();
        if (!state.LastSoldierHeard && match is { IsDestroyed: false } && (!match.HasEnemy(true) || !match.HasEnemy(false)))
        {
            state.LastSoldierHeard = mixer.Play((int)SoundCue.Last);
            return;
        }
        float now = engine.Time.UnscaledTime;
        if (now + ClockSlack < state.LastTradeTime + TradeGap) return;
        if (mixer.Play((int)SoundCue.Trade, 1, Vary(1, 0.08f))) state.LastTradeTime = now;
    }

    /// <summary>The match was won: the fanfare, and the music ducks under the end screen.</summary>
    public static void Win() => End(SoundCue.Win);

    /// <summary>The match was lost: the sting, and the music ducks under the end screen.</summary>
    public static void Lose() => End(SoundCue.Lose);

    /// <summary>A tap on the field before the player may fire: the click, low and soft, as a "not yet".</summary>
    public static void NotYet() => Mixer?.Play((int)SoundCue.Click, 0.8f, 0.6f);

    /// <summary>A star popped in on the end screen; <paramref name="index"/> (0..2) raises its pitch a step.</summary>
    public static void Star(int index) => Mixer?.Play((int)SoundCue.Star, 1, 1 + 0.12f * index);

    private static SoundMixer? Mixer => Engine.Current?.GetService<SoundMixer>();

    private static void End(SoundCue cue)
    {
        var mixer = Mixer;
        if (mixer == null) return;
        mixer.Play((int)cue);
        mixer.MusicLevel = DuckLevel;
    }

    // Pitch variation from a sequence of its own: the match's random source is never touched, so sound on or off
    // gives the same match.
    private static float Vary(float centre, float spread)
    {
        var state = GameState.Current;
        uint x = state.SoundVariation;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state.SoundVariation = x;
        return centre * (1 + spread * ((x / (float)uint.MaxValue) * 2 - 1));
    }

    private sealed class ClickSound(SoundMixer mixer) : IButtonClickListener
    {
        public void Clicked(Button button) => mixer.Play((int)SoundCue.Click);
    }
}
