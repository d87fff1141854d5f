namespace CannonClash.Platform;

/// <summary>
/// Gamepad buttons by place, as the pad database lays every known pad out: the face buttons by their bottom, right,
/// left and top positions (A, B, X, Y), the D-pad, the shoulders, the two small middle buttons and the stick clicks.
/// </summary>
public enum PadButton
{
    None = 0,
    A, B, X, Y,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftShoulder, RightShoulder,
    Select, Start,
    LeftStickClick, RightStickClick,
}
