using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// The pause screen: Esc, P, the pad's Start or the HUD's pause button holds the game (time scale 0, see <see cref="PauseState"/>)
/// and shows the panel; Esc, P, Start, the pad's B or Resume lets it run again. A window that loses the focus pauses too (the host
/// counts the losses it wants to pause on). Restart level reports the restart and loads the level again, the way
/// the match controller's restart does; over the end screen it is not offered (the match is over: the end screen's
/// own button goes on). Quit saves and asks the host to close. Its object must keep running while paused (a
/// <see cref="RunsWhilePaused"/> on it or above).
/// </summary>
public class PausePanel : Component
{
    /// <summary>The panel (its object is shown while paused).</summary>
    public CanvasGroup? panel;

    /// <summary>The frame-rate label, told to show the new time scale at once.</summary>
    public FPSCounter_2? fpsCounter;

    /// <summary>The HUD's pause button (hidden while paused and after the match).</summary>
    public SceneObject? pauseButton;

    /// <summary>The Restart level button (hidden while the end screen is up).</summary>
    public SceneObject? restartButton;

    /// <summary>The settings screen SETTINGS opens (over the panel).</summary>
    public SettingsScreen? settings;

    /// <summary>Whether a lost window focus pauses the game.</summary>
    public bool pauseOnFocusLoss = true;

    private const string KeysCaption = "{key:ESC}";
    private const string PadCaption = "{pad:START}";
    private int focusLossesSeen;
    private Text? caption;
    private string pointerCaption = "";
    private string pointerCaptionKey = "";
    private InputDevice captionFor = InputDevice.Pointer;

    /// <summary>Whether this panel holds the game now.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Starts with the panel hidden and the window's focus losses so far already seen.</summary>
    protected override void Awake()
    {
        focusLossesSeen = ScreenInfo.Of(Engine).FocusLosses;
        caption = pauseButton?.GetComponentInChildren<Text>(includeInactive: true);
        // the mouse's caption: the string table's entry when the label has one, else its own text
        pointerCaption = caption?.Value ?? "";
        pointerCaptionKey = caption?.Key ?? "";
        Show(false);
    }

    /// <summary>
    /// Every frame, also while paused: Esc, P and the pad's Start switch the pause; a new focus loss pauses. An Esc that a menu
    /// already used as its Back (the open panel's own scope resumes on Back) is not taken twice.
    /// </summary>
    protected override void Update()
    {
        ShowControlOnButton();
        int losses = ScreenInfo.Of(Engine).FocusLosses;
        // While a menu of the front door is up, its keys are its own and the level is already held.
        bool menus = Engine.GetService<IFrontDoor>() is { HoldsKeys: true };
        if (losses != focusLossesSeen)
        {
            focusLossesSeen = losses;
            if (pauseOnFocusLoss && !IsOpen && !menus) Pause();
        }
        if (menus) return;
        // the settings screen over the panel takes its own keys (a key may be being bound there)
        if (settings != null && settings.IsOpen) return;
        bool escape = Input.KeyPressed(Key.Escape) && !FocusNavigator.Of(Engine).Handled(UiNavigation.Back);
        if (escape || Input.KeyPressed(GameSettings.Of(Engine).KeyFor(KeyAction.Pause)) || Input.PadPressed(PadButton.Start))
        {
            if (IsOpen) Resume();
            else Pause();
        }
    }

    /// <summary>The HUD button's caption is the key or pad button that pauses, for the device used last (its own words for the mouse).</summary>
    private void ShowControlOnButton()
    {
        var device = Input.LastDevice;
        if (caption == null || device == captionFor) return;
        captionFor = device;
        bool glyph = device is InputDevice.Keyboard or InputDevice.Gamepad;
        caption.Key = glyph ? "" : pointerCaptionKey;
        caption.Value = device == InputDevice.Keyboard ? KeysCaption : device == InputDevice.Gamepad ? PadCaption : pointerCaption;
    }

    /// <summary>Holds the game and opens the panel. Bound to the HUD's pause button.</summary>
    public void Pause()
    {
        if (IsOpen) return;
        IsOpen = true;
        Engine.Pause.Pause();
        Show(true);
        fpsCounter?.Refresh();
    }

    /// <summary>Closes the panel and lets the game run again. Bound to the Resume button.</summary>
    public void Resume()
    {
        if (!IsOpen) return;
        IsOpen = false;
        settings?.Close();
        Engine.Pause.Resume();
        Show(false);
        fpsCounter?.Refresh();
    }

    /// <summary>Opens the settings screen over the panel (the game stays held). Bound to Settings.</summary>
    public void SettingsClick() => settings?.Open();

    /// <summary>Resumes, reports "Restart:" with the level's name and loads the level again. Bound to Restart level.</summary>
    public void RestartClick()
    {
        if (MatchOver) return;
        Resume();
        if (GameController.sharedInstance is { IsDestroyed: false } gc) gc.Restart();
    }

    /// <summary>Saves the progress and asks the host to close the game. Bound to Quit.</summary>
    public void QuitClick()
    {
        Engine.Store.Save();
        QuitRequest.Of(Engine).Request();
    }

    /// <summary>A scene change never leaves the game held.</summary>
    protected override void OnDestroy()
    {
        if (IsOpen) SceneObject.Engine?.Pause.Resume();
        IsOpen = false;
    }

    private static bool MatchOver => UIController.instance?.endPanel is { IsDestroyed: false, IsOpen: true };

    private void Show(bool open)
    {
        if (panel != null)
        {
            panel.SceneObject.SetActive(open);
            panel.Alpha = open ? 1 : 0;
            panel.Interactable = open;
            panel.BlocksRaycasts = open;
        }
        pauseButton?.SetActive(!open);
        restartButton?.SetActive(!MatchOver);
        if (MatchOver) UIController.instance!.endPanel!.Cover(open);
        // The panel's vibration switch and the HUD's show the same setting.
        foreach (var b in Engine.FindObjectsOfType<HapticButton>()) b.Refresh();
    }
}
