/*
 * Connects the inherited switch to the music setting; it reports silenced only when a mixer exists
 * and is muted.
 */
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>The music switch button.</summary>
public class MusicButton : SwitchButton
{
    /// <inheritdoc />
    protected override bool Value
    {
        get => SoundSwitches.Music;
        set => SoundSwitches.Music = value;
    }

    /// <inheritdoc />
    protected override bool Silenced => Engine.GetService<SoundMixer>() is { Muted: true };
}
