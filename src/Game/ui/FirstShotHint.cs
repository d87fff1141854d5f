using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// Shows the aiming hint (<see cref="hint"/>) only while the player may aim and has not fired yet in this level;
/// from the player's first shot on it stays hidden.
/// </summary>
public class FirstShotHint : Component
{
    /// <summary>The hint's object.</summary>
    public SceneObject? hint;

    private int firedAtStart;
    private bool done;

    /// <summary>Notes how many shots the player had fired when the level began.</summary>
    protected override void Start() => firedAtStart = ShotStats.PlayerFired;

    /// <summary>Every frame: hidden for good after the first shot; else shown exactly while the player's aim is up.</summary>
    protected override void LateUpdate()
    {
        if (hint == null) return;
        if (!done && ShotStats.PlayerFired > firedAtStart) done = true;
        var gc = GameController.sharedInstance;
        bool show = !done && gc is { IsDestroyed: false, playerTurn: true, canLaunch: true, warTurn: false };
        if (hint.ActiveSelf != show) hint.SetActive(show);
    }
}
