using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// Shows the aiming hint (<see cref="hint"/>) only while the player may aim and has not fired yet in this level;
/// from the player's first shot on it stays hidden. Its label names the controls of the device the player used last
/// (drag and release, the keys, or the pad; see <see cref="ControlPrompts"/>).
/// </summary>
public class FirstShotHint : Component
{
    /// <summary>The hint's object.</summary>
    public SceneObject? hint;

    private int firedAtStart;
    private bool done;
    private Text? label;
    private string pointerText = "";
    private InputDevice shownFor = InputDevice.Pointer;
    private AimBindings? shownWith;

    /// <summary>Notes how many shots the player had fired when the level began, and the label's words for the pointer.</summary>
    protected override void Start()
    {
        firedAtStart = ShotStats.PlayerFired;
        label = hint?.GetComponentInChildren<Text>(includeInactive: true);
        pointerText = label?.Value ?? "";
        shownWith = AimBindings.Of(Engine);
    }

    /// <summary>Every frame: hidden for good after the first shot; else shown exactly while the player's aim is up, worded for the device in use.</summary>
    protected override void LateUpdate()
    {
        if (hint == null) return;
        if (!done && ShotStats.PlayerFired > firedAtStart) done = true;
        var gc = GameController.sharedInstance;
        bool show = !done && gc is { IsDestroyed: false, playerTurn: true, canLaunch: true, warTurn: false };
        if (hint.ActiveSelf != show) hint.SetActive(show);
        if (!show || label == null) return;
        var device = Input.LastDevice;
        var bindings = AimBindings.Of(Engine);
        if (device == shownFor && bindings == shownWith) return; // worded already: no string per frame
        shownFor = device;
        shownWith = bindings;
        label.Value = ControlPrompts.AimHint(device, bindings, pointerText);
    }
}
