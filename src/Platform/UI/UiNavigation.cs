namespace CannonClash.Platform;

/// <summary>
/// What a key or pad button asks of the menu on top (see <see cref="FocusNavigator"/>); the mapping from keys and
/// pad lives in one place, <see cref="UiNavigationInput"/>.
/// </summary>
public enum UiNavigation
{
    /// <summary>Focus the nearest element above.</summary>
    Up,

    /// <summary>Focus the nearest element below.</summary>
    Down,

    /// <summary>Focus the nearest element to the left, or turn an adjustable element down.</summary>
    Left,

    /// <summary>Focus the nearest element to the right, or turn an adjustable element up.</summary>
    Right,

    /// <summary>Click the focused element.</summary>
    Activate,

    /// <summary>Leave the menu: its scope's back handler.</summary>
    Back,

    /// <summary>The next element in reading order, wrapping (Tab).</summary>
    Next,

    /// <summary>The previous element in reading order, wrapping (Shift+Tab).</summary>
    Previous,
}
