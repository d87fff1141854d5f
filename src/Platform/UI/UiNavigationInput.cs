namespace CannonClash.Platform;

/// <summary>
/// The one place where keys (and the pad) become <see cref="UiNavigation"/> intents: arrows move, Tab and Shift+Tab
/// step in reading order, Enter and Space activate, Esc and Backspace go back. A direction held on longer than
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
        if (input.KeyPressed(Key.Tab)) into.Add(input.KeyHeld(Key.Shift) ? UiNavigation.Previous : UiNavigation.Next);
        Repeat(HeldDirection(input), unscaledDelta, into);
        if (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space)) into.Add(UiNavigation.Activate);
        if (input.KeyPressed(Key.Escape) || input.KeyPressed(Key.Backspace)) into.Add(UiNavigation.Back);
    }

    private static UiNavigation? HeldDirection(InputState input)
    {
        foreach (var (key, intent) in Directions)
            if (input.KeyHeld(key)) return intent;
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
