namespace CannonClash.Platform;

/// <summary>
/// Marks the root of a menu-like panel (pause, end screen, title, settings, a confirmation). While at least one
/// scope is active and enabled, the keys and the pad move the focus among the candidates of the topmost one (the
/// one that became active last) and click them; while none is, navigation is off and those keys belong to the game.
/// Candidates are the interactable <see cref="Button"/>s and the focusable <see cref="IFocusTarget"/>s below the
/// scope's object, except those under another enabled scope. See <see cref="FocusNavigator"/> for the rules.
/// </summary>
public sealed class FocusScope : Component
{
    private readonly HandlerMethod _back = new();

    /// <summary>
    /// The button that takes the focus when the scope becomes active; null (or not a candidate then) means the first
    /// candidate in reading order. While it is not yet a candidate (still fading in), it takes the focus as soon as it is.
    /// </summary>
    [LevelData] public Button? DefaultFocus { get; set; }

    /// <summary>The component whose <see cref="BackHandler"/> is called on Back (Esc, Backspace, the pad's B); optional.</summary>
    [LevelData] public Component? BackTarget { get; set; }

    /// <summary>Name of the parameterless method of <see cref="BackTarget"/> called on Back.</summary>
    [LevelData] public string BackHandler { get; set; } = "";

    /// <summary>The focused element (a <see cref="Button"/> or an <see cref="IFocusTarget"/> component), or null.</summary>
    public Component? Focused { get; internal set; }

    /// <summary>Set when the scope becomes active; cleared once <see cref="DefaultFocus"/> took the focus or the player moved it.</summary>
    internal bool DefaultPending { get; set; }

    /// <summary>Whether this is the scope the keys and pad navigate now.</summary>
    public bool IsTopmost => SceneObject.Engine is { } engine && FocusNavigator.Of(engine).Topmost == this;

    /// <summary>Moves the focus to <paramref name="target"/> (a button or focus target under this scope); false when it is not a candidate.</summary>
    public bool Focus(Component target)
    {
        if (!FocusNavigator.IsCandidate(this, target)) return false;
        Focused = target;
        return true;
    }

    /// <summary>Calls the back handler; false when there is none (the Back then counts as unused).</summary>
    public bool Back()
    {
        if (BackTarget == null || string.IsNullOrEmpty(BackHandler)) return false;
        var method = _back.Find(BackTarget, BackHandler, nameof(FocusScope), SceneObject);
        if (method == null) return false;
        HandlerMethod.Invoke(method, BackTarget, nameof(FocusScope), SceneObject);
        return true;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        Focused = null;
        FocusNavigator.Of(Engine).Activated(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (SceneObject.Engine is { } engine) FocusNavigator.Of(engine).Deactivated(this);
    }
}
