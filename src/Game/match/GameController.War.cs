using System.Collections;
using CannonClash.Platform;

/// <summary>The war phase, the end of the match and the restart.</summary>
public partial class GameController
{
    /// <summary>The war-phase routine, started once per level by the every-frame check.</summary>
    private IEnumerator SoldierTurner() => throw new NotImplementedException();

    /// <summary>Whether the fight is over (either side has no ball left).</summary>
    private bool GameEnded() => throw new NotImplementedException();

    /// <summary>The result handler: log, report, vibrate, store progress, open the end screen.</summary>
    public void GameEnded(bool win) => throw new NotImplementedException();

    /// <summary>Reloads the stored level and reports the restart.</summary>
    public void Restart() => throw new NotImplementedException();
}
