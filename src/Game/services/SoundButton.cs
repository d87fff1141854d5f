/*
 * Hands the base switch the effects setting; without a mixer the pattern fails on null, so
 * Silenced is false.
 */
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>The sound effects switch button.</summary>
public class SoundButton : SwitchButton
{
    /// <inheritdoc />
    protected override bool Value
    {
        get => SoundSwitches.Sound;
        set => SoundSwitches.Sound = value;
    }

    /// <inheritdoc />
    protected override bool Silenced => Engine.GetService<SoundMixer>() is { Muted: true };
}
