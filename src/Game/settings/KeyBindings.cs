using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// Which key each <see cref="KeyAction"/> is on. A key serves one action only, and the keys that aim the cannon
/// and move through menus (arrows, W A S D, Space, Enter, Escape, Backspace, Tab) are never given to an action.
/// </summary>
public static class KeyBindings
{
    /// <summary>Every action, in the order the settings list them.</summary>
    public static readonly KeyAction[] Actions = Enum.GetValues<KeyAction>();

    /// <summary>Keys kept for aiming and menus; an action is never moved onto one of them.</summary>
    public static readonly Key[] Reserved =
    [
        Key.Left, Key.Right, Key.Up, Key.Down, Key.W, Key.A, Key.S, Key.D,
        Key.Space, Key.Enter, Key.Escape, Key.Backspace, Key.Tab,
    ];

    /// <summary>The key an action has before the player moves it.</summary>
    public static Key Default(KeyAction action) => action switch
    {
        KeyAction.Pause => Key.P,
        KeyAction.Mute => Key.M,
        KeyAction.Fullscreen => Key.F11,
        _ => Key.F,
    };

    /// <summary>The name a key is stored and shown under ("P", "F11").</summary>
    public static string Name(Key key) => key.ToString();

    /// <summary>The key stored as <paramref name="name"/>, when it is a key an action may have.</summary>
    public static bool TryParse(string name, out Key key) =>
        Enum.TryParse(name, ignoreCase: false, out key) && key != Key.None && Enum.IsDefined(key) && Bindable(key);

    /// <summary>Whether any action may have <paramref name="key"/> (letters and F1 to F12 that are not reserved).</summary>
    public static bool Bindable(Key key) =>
        ((key >= Key.A && key <= Key.Z) || (key >= Key.F1 && key <= Key.F12)) && Array.IndexOf(Reserved, key) < 0;
}
