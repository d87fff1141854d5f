using System.Collections;
using CannonClash.Platform;
using ZunoGames;

/// <summary>The war phase, the end of the match and the restart.</summary>
public partial class GameController
{
    private const float WallDrop = 3f;
    private const float WallDropSeconds = 0.75f;

    /// <summary>
    /// The war-phase routine, started once per level by the every-frame check: waits for the grounds to be ready,
    /// turns them into armies one per frame, lowers the block wall, watches every second frame for a side without
    /// balls, makes everyone dance and declares the result 1.5 s later.
    /// </summary>
    /// <remarks>
    /// A ground that holds no ball when the war begins (the war was forced with key F while it was unclaimed, or it
    /// was claimed with nothing to clone) can never become ready, so it is left out of the readiness wait; it is
    /// still turned, which completes at once with its empty list. Without this the match would never end.
    /// </remarks>
    private IEnumerator SoldierTurner()
    {
        var registry = Grounds;
        var waitFor = new List<Ground>(registry.Count);
        foreach (var g in registry)
            if (g.Balls.Count > 0) waitFor.Add(g);

        yield return Wait.Until(() => EveryGroundReady(waitFor));

        int countdown = registry.Count;
        Action conversionDone = () => countdown--;
        foreach (var g in registry)
        {
            yield return null;
            g.TurnToSoldier(conversionDone);
        }
        yield return Wait.Until(() => countdown <= 0);

        blockWall = Engine.Find("Block Wall Parent");
        if (blockWall != null)
        {
            var wall = blockWall.Transform;
            Tweens.MoveLocalAxis(wall, 1, wall.LocalPosition.Y - WallDrop, WallDropSeconds).SetPhysicsStep();
        }
        GameSound.War();
        yield return Wait.Seconds(WallDropSeconds);
        canRunForWar = true;
        yield return Wait.Seconds(1f);

        while (!GameEnded())
        {
            yield return null;
            yield return null;
        }

        foreach (var g in registry) g.Dance();
        bool win = !HasEnemy(true);
        var victory = OtherHolder.otherHolder?.particle;
        if (win) victory?.SceneObject.SetActive(true);
        yield return Wait.Seconds(1.5f);
        GameEnded(win);
        yield return Wait.Seconds(0.5f);
        if (win) victory?.Stop(true);
    }

    /// <summary>True when every ground of <paramref name="waitFor"/> has finished its crowd animation.</summary>
    private static bool EveryGroundReady(List<Ground> waitFor)
    {
        foreach (var g in waitFor)
            if (!g.isCloneAnimationEnded) return false;
        return true;
    }

    /// <summary>Whether the fight is over: either side has no ball left in any ground.</summary>
    private bool GameEnded() => !HasEnemy(true) || !HasEnemy(false);

    /// <summary>
    /// The result handler, called once by the war phase: logs the result, raises <see cref="GameState.MatchEnded"/>
    /// with the result, its stars and the counts (<see cref="Result"/>), reports it, vibrates, stores the next
    /// level after a win (saved before the end screen opens, so its next-level button loads the following level)
    /// and opens the end screen. A replay of a level chosen on the map reports the replayed level's number and
    /// leaves the stored level and shown number as they are.
    /// </summary>
    public void GameEnded(bool win)
    {
        Log.Info("Game Ended : " + (win ? "True" : "False"));
        GameState.Current.RaiseMatchEnded(Result(win));
        var session = PlaySession.Of(Engine);
        if (win)
        {
            SDKEvent.SendEvent(EventTypes.Win, session.ShownNumber);
            Haptic.Vibrate(VibrateType.Win);
            GameSound.Win();
            if (!session.IsReplay)
            {
                Data.Level += 1;
                Data.LevelShow += 1;
            }
        }
        else
        {
            Haptic.Vibrate(VibrateType.Fail);
            GameSound.Lose();
            SDKEvent.SendEvent(EventTypes.Lose, session.ShownNumber);
        }
        UIController.instance?.EndPanel(win);
    }

    /// <summary>The match's result as it stands now, with <paramref name="win"/> as the declared outcome.</summary>
    public MatchResult Result(bool win)
    {
        int left = PlayerBallCount(true);
        // A replay of a level chosen on the map counts as that level, not as the stored one.
        var session = PlaySession.Of(Engine);
        return new MatchResult(win, MatchResult.StarsFor(win, left), session.ReplayLevel ?? Data.Level, session.ShownNumber, left, PlayerBallCount(false),
            new ShotCount(ShotStats.PlayerFired - playerShotsAtStart.Fired, ShotStats.PlayerClaimed - playerShotsAtStart.Claimed),
            new ShotCount(ShotStats.EnemyFired - enemyShotsAtStart.Fired, ShotStats.EnemyClaimed - enemyShotsAtStart.Claimed),
            Time.FrameCount - matchStartFrame, Time.TimeSinceStart - matchStartTime);
    }

    /// <summary>
    /// Loads the stored level in place of this one (the replayed level again during a replay) and reports the
    /// restart with the current level number.
    /// </summary>
    public void Restart()
    {
        var session = PlaySession.Of(Engine);
        int shown = session.ShownNumber;
        session.Reload();
        SDKEvent.SendEvent(EventTypes.Restart, shown);
    }

    /// <summary>When the controller goes with its scene, the war phase and every other routine of it stop.</summary>
    protected override void OnDestroy() => StopAllRoutines();
}
