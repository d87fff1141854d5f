using System.Runtime.InteropServices;
using CannonClash.Platform;

namespace CannonClash.Desktop.Replays;

/// <summary>
/// Records a run into a <see cref="ReplayWriter"/>: at the end of every frame, the clock step that frame took, the
/// screen size and the pointer and keys exactly as the engine's input state held them (after the source's poll and
/// the engine's own edge rules), so a replay does not depend on which input source the run had; and every
/// <see cref="StateCheck.Interval"/> frames the state of the run, to find where a replay departs.
/// </summary>
public sealed class ReplayRecorder
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private readonly ReplayWriter _writer;
    private readonly FrameClock _clock;
    private readonly List<Key> _pressed = new();
    private readonly List<Key> _held = new();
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
    /// frame. <paramref name="pressed"/> and <paramref name="held"/> are scratch lists.
    /// </summary>
    public static ReplayFrame Capture(Engine engine, double step, ReplayFrame previous, List<Key> pressed, List<Key> held)
    {
        var input = engine.Input;
        pressed.Clear();
        held.Clear();
        foreach (var k in AllKeys)
        {
            if (input.KeyPressed(k)) pressed.Add(k);
            if (input.KeyHeld(k)) held.Add(k);
        }
        var screenInfo = ScreenInfo.Of(engine);
        var screen = screenInfo.Size;
        int focusLosses = screenInfo.FocusLosses;
        bool sameHeld = previous.KeysHeld.AsSpan().SequenceEqual(CollectionsMarshal.AsSpan(held));
        if (BitConverter.DoubleToInt64Bits(step) == BitConverter.DoubleToInt64Bits(previous.Duration) && screen == previous.Screen && focusLosses == previous.FocusLosses
            && input.PointerHeld == previous.Down && input.PointerPressed == previous.Pressed && input.PointerReleased == previous.Released
            && input.PointerPosition == previous.Position && input.WheelDelta == 0 && previous.Wheel == 0 && sameHeld && previous.KeysPressed.AsSpan().SequenceEqual(CollectionsMarshal.AsSpan(pressed)))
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
        };
    }

    private void OnFrameEnded(Engine engine)
    {
        _last = Capture(engine, _clock.LastStep, _last, _pressed, _held);
        _writer.Frame(engine.Time.FrameCount, _last);
        if (engine.Time.FrameCount % StateCheck.Interval == 0) _writer.Check(StateCheck.Of(engine, _bodies));
    }
}
