namespace CannonClash.Platform;

/// <summary>
/// The one place where keys and the pad become <see cref="UiNavigation"/> intents: arrows, the D-pad and the left
/// stick (pushed past <see cref="StickThreshold"/> along its main axis) move, Tab and Shift+Tab step in reading order,
/// Enter, Space and the pad's A activate, Esc, Backspace and the pad's B go back. A direction held on longer than
/// <see cref="RepeatDelay"/> repeats every <see cref="RepeatInterval"/> (unscaled seconds, so it runs while paused).
/// </summary>
public sealed class UiNavigationInput
{
    /// <summary>Seconds a direction is held before it starts to repeat.</summary>
    public const float RepeatDelay = 0.4f;

    /// <summary>Seconds between repeats of a held direction.</summary>
    public const float RepeatInterval = 0.12f;

    private static readonly (Key Key, UiNavigation Intent)[] Directions =
    [
        (Key.Up, UiNavigation.Up), (Key.Down, UiNavigation.Down), (Key.Left, UiNavigation.Left), (Key.Right, UiNavigation.Right),
    ];

    /// <summary>Shaped deflection along its main axis from which the stick counts as a direction.</summary>
    public const float StickThreshold = 0.5f;

    private static readonly (PadButton Button, UiNavigation Intent)[] PadDirections =
    [
        (PadButton.DPadUp, UiNavigation.Up), (PadButton.DPadDown, UiNavigation.Down),
        (PadButton.DPadLeft, UiNavigation.Left), (PadButton.DPadRight, UiNavigation.Right),
    ];

    private UiNavigation? _stick;
    private UiNavigation? _held;
    private float _heldFor;
    private float _nextRepeat;

    /// <summary>
    /// Called once per frame with the frame's input and its unscaled duration: adds this frame's intents to
    /// <paramref name="into"/> in a fixed order (moves first, then activate, then back).
    /// </summary>
    public void Read(InputState input, float unscaledDelta, List<UiNavigation> into)
    {
        foreach (var (key, intent) in Directions)
            if (input.KeyPressed(key)) into.Add(intent);
        foreach (var (button, intent) in PadDirections)
            if (input.PadPressed(button)) into.Add(intent);
        var stick = StickDirection(input.LeftStick);
        if (stick != null && stick != _stick) into.Add(stick.Value);
        _stick = stick;
        if (input.KeyPressed(Key.Tab)) into.Add(input.KeyHeld(Key.Shift) ? UiNavigation.Previous : UiNavigation.Next);
        Repeat(HeldDirection(input) ?? stick, unscaledDelta, into);
        if (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space) || input.PadPressed(PadButton.A)) into.Add(UiNavigation.Activate);
        if (input.KeyPressed(Key.Escape) || input.KeyPressed(Key.Backspace) || input.PadPressed(PadButton.B)) into.Add(UiNavigation.Back);
    }

    private static UiNavigation? HeldDirection(InputState input)
    {
        foreach (var (key, intent) in Directions)
            if (input.KeyHeld(key)) return intent;
        foreach (var (button, intent) in PadDirections)
            if (input.PadHeld(button)) return intent;
        return null;
    }

    /// <summary>The direction the stick points along its main axis, or null when it is nearer the centre than the threshold.</summary>
    private static UiNavigation? StickDirection(System.Numerics.Vector2 raw)
    {
        var v = PadStick.Shape(raw);
        if (MathF.Abs(v.X) >= MathF.Abs(v.Y))
        {
            if (v.X >= StickThreshold) return UiNavigation.Right;
            if (v.X <= -StickThreshold) return UiNavigation.Left;
            return null;
        }
        if (v.Y >= StickThreshold) return UiNavigation.Up;
        if (v.Y <= -StickThreshold) return UiNavigation.Down;
        return null;
    }

    /// <summary>A direction held since an earlier frame repeats after the delay; a new or released one starts over.</summary>
    private void Repeat(UiNavigation? held, float dt, List<UiNavigation> into)
    {
        if (held != _held)
        {
            _held = held;
            _heldFor = 0;
            _nextRepeat = RepeatDelay;
            return;
        }
        if (held is not { } direction) return;
        _heldFor += dt;
        if (_heldFor + 1e-6f < _nextRepeat) return;
        into.Add(direction);
        _nextRepeat += RepeatInterval;
        if (_nextRepeat < _heldFor) _nextRepeat = _heldFor + RepeatInterval; // a long frame repeats once, not in a burst
    }
}
