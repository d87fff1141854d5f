using System.Numerics;
using CannonClash.Platform;

namespace CannonClash.Desktop.Replays;

/// <summary>
/// Everything from outside the game that one frame saw: how long it lasted on the clock, the screen size, and the
/// pointer, keys and gamepad exactly as the engine read them after polling its input source.
/// </summary>
public sealed record ReplayFrame
{
    /// <summary>Seconds the clock moved before this frame.</summary>
    public double Duration { get; init; }

    /// <summary>Screen size in pixels.</summary>
    public Vector2 Screen { get; init; }

    /// <summary>Pointer held at the end of the frame.</summary>
    public bool Down { get; init; }

    /// <summary>Pointer went down during the frame.</summary>
    public bool Pressed { get; init; }

    /// <summary>Pointer went up during the frame.</summary>
    public bool Released { get; init; }

    /// <summary>Pointer position (pixels, y up).</summary>
    public Vector2 Position { get; init; }

    /// <summary>How often the window had lost the focus by this frame (a lost focus pauses the game).</summary>
    public int FocusLosses { get; init; }

    /// <summary>Mouse wheel notches turned during the frame.</summary>
    public float Wheel { get; init; }

    /// <summary>Keys that went down during the frame, in enum order.</summary>
    public Key[] KeysPressed { get; init; } = [];

    /// <summary>Keys held at the end of the frame, in enum order.</summary>
    public Key[] KeysHeld { get; init; } = [];

    /// <summary>Pad buttons that went down during the frame, in enum order.</summary>
    public PadButton[] PadPressed { get; init; } = [];

    /// <summary>Pad buttons held at the end of the frame, in enum order.</summary>
    public PadButton[] PadHeld { get; init; } = [];

    /// <summary>The pad's left stick as read (each axis -1..1, y up).</summary>
    public Vector2 Stick { get; init; }

    /// <summary>The pad's triggers (left, right), 0..1.</summary>
    public Vector2 Triggers { get; init; }

    /// <inheritdoc />
    public bool Equals(ReplayFrame? other) =>
        other is not null
        && BitConverter.DoubleToInt64Bits(Duration) == BitConverter.DoubleToInt64Bits(other.Duration)
        && Screen == other.Screen && Down == other.Down && Pressed == other.Pressed && Released == other.Released
        && Position == other.Position && FocusLosses == other.FocusLosses && BitConverter.SingleToInt32Bits(Wheel) == BitConverter.SingleToInt32Bits(other.Wheel)
        && KeysPressed.AsSpan().SequenceEqual(other.KeysPressed) && KeysHeld.AsSpan().SequenceEqual(other.KeysHeld)
        && PadPressed.AsSpan().SequenceEqual(other.PadPressed) && PadHeld.AsSpan().SequenceEqual(other.PadHeld)
        && Stick == other.Stick && Triggers == other.Triggers;

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(Duration, Screen, Down, Pressed, Released, Position, KeysPressed.Length, KeysHeld.Length);
}
