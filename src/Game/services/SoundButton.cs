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
}
