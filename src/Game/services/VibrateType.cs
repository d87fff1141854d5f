namespace ZunoGames;

/// <summary>Game events that may vibrate.</summary>
public enum VibrateType
{
    Throwed = 0,
    Clone = 1,
    TourCame = 2,
    DeadBall = 3,
    Win = 4,
    Fail = 5,
}
