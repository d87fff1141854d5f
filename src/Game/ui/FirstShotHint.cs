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
    private string pointerKey = "";
    private InputDevice shownFor = InputDevice.Pointer;
    private AimBindings? shownWith;
    private int shownInVersion;

    /// <summary>Notes how many shots the player had fired when the level began, and the label's words for the pointer.</summary>
    protected override void Start()
    {
        firedAtStart = ShotStats.PlayerFired;
        label = hint?.GetComponentInChildren<Text>(includeInactive: true);
        // the pointer's words: the string table's entry when the label has one, else its own text
        pointerText = label?.Value ?? "";
        pointerKey = label?.Key ?? "";
        shownWith = AimBindings.Of(Engine);
        shownInVersion = StringTable.Of(Engine).Version;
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
        var words = StringTable.Of(Engine);
        if (device == shownFor && bindings == shownWith && words.Version == shownInVersion) return; // worded already: no string per frame
        shownFor = device;
        shownWith = bindings;
        shownInVersion = words.Version;
        bool pointer = device is not (InputDevice.Keyboard or InputDevice.Gamepad);
        label.Key = pointer ? pointerKey : "";
        label.Value = ControlPrompts.AimHint(device, bindings, pointerText, words);
    }
}
