namespace ZunoGames;

/// <summary>Life events of a level reported to analytics.</summary>
public enum EventTypes
{
    Start = 0,
    Win = 1,
    Lose = 2,
    Restart = 3,
}
