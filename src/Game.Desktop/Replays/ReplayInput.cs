using CannonClash.Platform;

namespace CannonClash.Desktop.Replays;

/// <summary>
/// Plays a replay into an engine: before each frame it steps the clock by the recorded duration, sets the recorded
/// screen size and hands the recorded pointer, keys and pad to the engine's poll.
/// </summary>
public sealed class ReplayInput : IInputSource
{
    private readonly IEnumerator<ReplayFrame> _frames;
    private readonly FrameClock _clock;
    private readonly ScreenInfo _screen;
    private readonly int _total;
    private ReplayFrame _current = new();

    /// <summary>Plays <paramref name="replay"/> with <paramref name="clock"/> and <paramref name="screen"/>.</summary>
    public ReplayInput(Replay replay, FrameClock clock, ScreenInfo screen)
    {
        _frames = replay.EveryFrame().GetEnumerator();
        _clock = clock;
        _screen = screen;
        _total = replay.Frames;
    }

    /// <summary>Frames played so far.</summary>
    public int Played { get; private set; }

    /// <summary>True once every recorded frame has been played.</summary>
    public bool Finished => Played >= _total;

    /// <summary>Hooks the replay into <paramref name="engine"/>: its frame start, its screen and its input.</summary>
    public void Attach(Engine engine)
    {
        engine.SetService(_screen);
        engine.Input.Source = this;
        engine.FrameStarting += BeforeFrame;
    }

    private void BeforeFrame(Engine engine)
    {
        if (!_frames.MoveNext())
        {
            // Past the recording: time stands still and the pointer lets go.
            _current = _current with
            {
                Duration = 0, Down = false, Pressed = false, Released = false, Wheel = 0, KeysPressed = [], KeysHeld = [], PadPressed = [], PadHeld = [],
                Stick = default, Triggers = default,
            };
            _clock.Advance(0);
            return;
        }
        _current = _frames.Current;
        Played++;
        _clock.Advance(_current.Duration);
        _screen.Size = _current.Screen;
        _screen.FocusLosses = _current.FocusLosses;
    }

    /// <inheritdoc />
    public void Poll(InputSnapshot snapshot)
    {
        snapshot.PointerDown = _current.Down;
        snapshot.PointerPressed = _current.Pressed;
        snapshot.PointerReleased = _current.Released;
        snapshot.PointerPosition = _current.Position;
        snapshot.Wheel = _current.Wheel;
        snapshot.KeysHeld.Clear();
        foreach (var k in _current.KeysPressed) snapshot.KeysPressed.Add(k);
        foreach (var k in _current.KeysHeld) snapshot.KeysHeld.Add(k);
        snapshot.PadHeld.Clear();
        foreach (var b in _current.PadPressed) snapshot.PadPressed.Add(b);
        foreach (var b in _current.PadHeld) snapshot.PadHeld.Add(b);
        snapshot.LeftStick = _current.Stick;
        snapshot.Triggers = _current.Triggers;
    }
}
