/// <summary>Balls one side's cannon fired in a match and how many of them claimed a ground.</summary>
public readonly record struct ShotCount(int Fired, int Claimed);

/// <summary>
/// How a match ended, as the war phase declares it: the result, the stars it earns, the balls each side has left,
/// each side's shots of this match, the level played and how long the match lasted. Raised once per match through
/// <see cref="GameState.MatchEnded"/>, at the moment the result is logged, before the stored level moves on.
/// </summary>
/// <param name="Win">Whether the player's side won.</param>
/// <param name="Stars">Stars the result earns (<see cref="StarsFor"/>): 0 for a loss, 1 to 3 for a win.</param>
/// <param name="Level">The stored level index the match was played on (0 = the first level).</param>
/// <param name="LevelShow">The level number shown to the player for the match.</param>
/// <param name="PlayerBalls">Balls left in the player's grounds.</param>
/// <param name="EnemyBalls">Balls left in the enemy's grounds.</param>
/// <param name="PlayerShots">The player's shots of this match.</param>
/// <param name="EnemyShots">The enemy's shots of this match.</param>
/// <param name="Frames">Frames from the frame in which the match's scene woke to the frame of the result.</param>
/// <param name="Seconds">Game time of the match in scaled seconds, over the same span.</param>
public sealed record MatchResult(
    bool Win, int Stars, int Level, int LevelShow, int PlayerBalls, int EnemyBalls, ShotCount PlayerShots, ShotCount EnemyShots, int Frames, double Seconds)
{
    /// <summary>Player balls left from which a win earns two stars.</summary>
    public const int TwoStarBalls = 5;

    /// <summary>Player balls left from which a win earns three stars.</summary>
    public const int ThreeStarBalls = 10;

    /// <summary>The star rule: no star for a loss; for a win one star, two from 5 player balls left, three from 10.</summary>
    public static int StarsFor(bool win, int playerBallsLeft) =>
        !win ? 0 : playerBallsLeft >= ThreeStarBalls ? 3 : playerBallsLeft >= TwoStarBalls ? 2 : 1;

    /// <summary>"win" or "lose", as reports write the result.</summary>
    public string ResultText => Win ? "win" : "lose";
}
