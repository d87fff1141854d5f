namespace CannonClash.Platform;

/// <summary>The kinds of device a player plays with; prompts and the focus ring show the one used last.</summary>
public enum InputDevice
{
    /// <summary>Mouse or touch.</summary>
    Pointer,

    /// <summary>The keyboard.</summary>
    Keyboard,

    /// <summary>A gamepad.</summary>
    Gamepad,
}
