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
}
