namespace CannonClash.Platform;

/// <summary>
/// A component other than a <see cref="Button"/> that keys and pad can focus and activate (a slider, a toggle row),
/// found under a <see cref="FocusScope"/> like its buttons. It stands for the buttons on its object and below it
/// (the pointer still clicks those), so keys focus it as one element.
/// </summary>
public interface IFocusTarget
{
    /// <summary>Whether it can take the focus now (asked every frame it is a candidate; the component is active and enabled).</summary>
    bool CanFocus { get; }

    /// <summary>
    /// The object whose rectangle is its place on screen and around which the focus ring is drawn (usually its own).
    /// </summary>
    SceneObject FocusObject { get; }

    /// <summary>Called when the player activates it (Enter, Space, the pad's A).</summary>
    void Activate();
}

/// <summary>
/// A focus target with a value that Left and Right change while it has the focus (instead of moving the focus).
/// </summary>
public interface IFocusAdjustable : IFocusTarget
{
    /// <summary>Called with -1 for Left and +1 for Right while it has the focus.</summary>
    void Adjust(int direction);
}
