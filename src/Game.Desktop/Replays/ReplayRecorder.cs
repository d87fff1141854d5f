using System.Runtime.InteropServices;
using CannonClash.Platform;

namespace CannonClash.Desktop.Replays;

/// <summary>
/// Records a run into a <see cref="ReplayWriter"/>: at the end of every frame, the clock step that frame took, the
/// screen size and the pointer, keys and pad exactly as the engine's input state held them (after the source's poll
/// and the engine's own edge rules), so a replay does not depend on which input source the run had; and every
/// <see cref="StateCheck.Interval"/> frames the state of the run, to find where a replay departs.
/// </summary>
public sealed class ReplayRecorder
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToArray();
    private readonly ReplayWriter _writer;
    private readonly FrameClock _clock;
    private readonly List<Key> _pressed = new();
    private readonly List<Key> _held = new();
    private readonly List<PadButton> _padPressed = new();
    private readonly List<PadButton> _padHeld = new();
    private readonly List<Rigidbody> _bodies = new();
    private ReplayFrame _last = ReplayFormat.Initial;

    /// <summary>Records the frames of <paramref name="engine"/>, whose clock is <paramref name="clock"/>, into <paramref name="writer"/>.</summary>
    public ReplayRecorder(Engine engine, FrameClock clock, ReplayWriter writer)
    {
        _writer = writer;
        _clock = clock;
        engine.FrameEnded += OnFrameEnded;
    }

    /// <summary>The replay being written.</summary>
    public ReplayWriter Writer => _writer;

    /// <summary>
    /// What <paramref name="engine"/> saw in the frame that just ran, with <paramref name="step"/> as its clock step:
    /// <paramref name="previous"/> itself when nothing changed (so a steady frame allocates nothing), else a new
    /// frame. <paramref name="pressed"/>, <paramref name="held"/>, <paramref name="padPressed"/> and
    /// <paramref name="padHeld"/> are scratch lists.
    /// </summary>
    public static ReplayFrame Capture(Engine engine, double step, ReplayFrame previous, List<Key> pressed, List<Key> held,
        List<PadButton> padPressed, List<PadButton> padHeld)
    {
        var input = engine.Input;
        pressed.Clear();
        held.Clear();
        foreach (var k in AllKeys)
        {
            if (input.KeyPressed(k)) pressed.Add(k);
            if (input.KeyHeld(k)) held.Add(k);
        }
        padPressed.Clear();
        padHeld.Clear();
        foreach (var b in AllPadButtons)
        {
            if (input.PadPressed(b)) padPressed.Add(b);
            if (input.PadHeld(b)) padHeld.Add(b);
        }
        bool samePadHeld = previous.PadHeld.AsSpan().SequenceEqual(CollectionsMarshal.AsSpan(padHeld));
        var screenInfo = ScreenInfo.Of(engine);
        var screen = screenInfo.Size;
        int focusLosses = screenInfo.FocusLosses;
        bool sameHeld = previous.KeysHeld.AsSpan().SequenceEqual(CollectionsMarshal.AsSpan(held));
        if (BitConverter.DoubleToInt64Bits(step) == BitConverter.DoubleToInt64Bits(previous.Duration) && screen == previous.Screen && focusLosses == previous.FocusLosses
            && input.PointerHeld == previous.Down && input.PointerPressed == previous.Pressed && input.PointerReleased == previous.Released
            && input.PointerPosition == previous.Position && input.WheelDelta == 0 && previous.Wheel == 0 && sameHeld && previous.KeysPressed.AsSpan().SequenceEqual(CollectionsMarshal.AsSpan(pressed))
            && samePadHeld && previous.PadPressed.AsSpan().SequenceEqual(CollectionsMarshal.AsSpan(padPressed))
            && input.LeftStick == previous.Stick && input.Triggers == previous.Triggers)
            return previous;
        return new ReplayFrame
        {
            Duration = step,
            Screen = screen,
            FocusLosses = focusLosses,
            Down = input.PointerHeld,
            Pressed = input.PointerPressed,
            Released = input.PointerReleased,
            Position = input.PointerPosition,
            Wheel = input.WheelDelta,
            KeysPressed = pressed.Count == 0 ? [] : pressed.ToArray(),
            KeysHeld = sameHeld ? previous.KeysHeld : held.ToArray(),
            PadPressed = padPressed.Count == 0 ? [] : padPressed.ToArray(),
            PadHeld = samePadHeld ? previous.PadHeld : padHeld.ToArray(),
            Stick = input.LeftStick,
            Triggers = input.Triggers,
        };
    }

    private void OnFrameEnded(Engine engine)
    {
        _last = Capture(engine, _clock.LastStep, _last, _pressed, _held, _padPressed, _padHeld);
        _writer.Frame(engine.Time.FrameCount, _last);
        if (engine.Time.FrameCount % StateCheck.Interval == 0) _writer.Check(StateCheck.Of(engine, _bodies));
    }
}
