namespace ZunoGames;

/// <summary>The game's sound cues; their order is the order the sound bank registers them with the mixer.</summary>
public enum SoundCue
{
    Fire,
    Land,
    Claim,
    Pop,
    War,
    Trade,
    Last,
    Win,
    Lose,
    Click,
    Star,
}
