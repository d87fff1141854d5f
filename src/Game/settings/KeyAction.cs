namespace ZunoGames;

/// <summary>The keyboard actions the player can move to another key in the settings.</summary>
public enum KeyAction
{
    /// <summary>Pause and resume (Esc always does too).</summary>
    Pause,

    /// <summary>Mute all sound until pressed again.</summary>
    Mute,

    /// <summary>Full screen on and off.</summary>
    Fullscreen,

    /// <summary>Start the fight at once.</summary>
    Fight,
}
