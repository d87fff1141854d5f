using System.Numerics;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Bot;

/// <summary>
/// The bot's hands on the keyboard or a pad: each frame it looks at how far the marker still is from the aim point
/// and holds the arrow keys (Shift when close) or pushes the stick (D-pad steps while far), and fires with Space or
/// A once the marker is on the point. It only writes to the <see cref="ScriptedInput"/>, like a person's hands.
/// </summary>
internal sealed class PadKeySteering
{
    /// <summary>Distance in world units at which the marker counts as on the point.</summary>
    public const float OnPoint = 0.04f;

    private readonly ScriptedInput _input;
    private readonly InputDevice _device;
    private bool _stepFrame;
    private AimBindings _bindings = AimBindings.Default;

    public PadKeySteering(ScriptedInput input, InputDevice device)
    {
        _input = input;
        _device = device;
    }

    /// <summary>
    /// Steers for one frame with <paramref name="rest"/> (aim point minus marker, screen axes: x right, y up the
    /// screen) and <paramref name="frameSeconds"/> of game time per frame, by the keys and buttons of
    /// <paramref name="bindings"/>; true when it fired instead (on the point, or told to give up).
    /// </summary>
    public bool Steer(Vector2 rest, float frameSeconds, bool giveUp, AimBindings bindings)
    {
        if (bindings != _bindings) LetGo();
        _bindings = bindings;
        float full = bindings.Speed * bindings.Sensitivity * MathF.Max(frameSeconds, 1e-4f);
        if (giveUp || (MathF.Abs(rest.X) <= OnPoint && MathF.Abs(rest.Y) <= OnPoint))
        {
            LetGo();
            if (_device == InputDevice.Gamepad) _input.PressPad(bindings.PadFire[0]);
            else _input.PressKey(bindings.Fire[0]);
            return true;
        }
        if (_device == InputDevice.Gamepad) SteerPad(rest, full);
        else SteerKeys(rest, full);
        return false;
    }

    /// <summary>Lets go of every key, button and the stick.</summary>
    public void LetGo()
    {
        foreach (var k in _bindings.Left) _input.ReleaseKey(k);
        foreach (var k in _bindings.Right) _input.ReleaseKey(k);
        foreach (var k in _bindings.Up) _input.ReleaseKey(k);
        foreach (var k in _bindings.Down) _input.ReleaseKey(k);
        foreach (var k in _bindings.Slow) _input.ReleaseKey(k);
        if (_device == InputDevice.Gamepad) _input.SetStick(Vector2.Zero);
    }

    private void SteerKeys(Vector2 rest, float full)
    {
        Hold(_bindings.Right[0], rest.X > OnPoint);
        Hold(_bindings.Left[0], rest.X < -OnPoint);
        Hold(_bindings.Up[0], rest.Y > OnPoint);
        Hold(_bindings.Down[0], rest.Y < -OnPoint);
        Hold(_bindings.Slow[0], MathF.Max(MathF.Abs(rest.X), MathF.Abs(rest.Y)) < 4 * full);
    }

    private void Hold(Key key, bool down)
    {
        if (down) _input.HoldKey(key);
        else _input.ReleaseKey(key);
    }

    /// <summary>Far along an axis: a D-pad press every other frame; near: the stick, pushed just enough for the rest.</summary>
    private void SteerPad(Vector2 rest, float full)
    {
        _stepFrame = !_stepFrame;
        if (MathF.Max(MathF.Abs(rest.X), MathF.Abs(rest.Y)) > 4 * _bindings.PadStep)
        {
            _input.SetStick(Vector2.Zero);
            if (!_stepFrame) return;
            if (MathF.Abs(rest.X) >= MathF.Abs(rest.Y)) _input.PressPad(rest.X > 0 ? PadButton.DPadRight : PadButton.DPadLeft);
            else _input.PressPad(rest.Y > 0 ? PadButton.DPadUp : PadButton.DPadDown);
            return;
        }
        float length = rest.Length();
        float wanted = MathF.Min(1f, 0.8f * length / full); // the shaped deflection that covers most of the rest
        float raw = PadStick.DeadZone + (PadStick.Rim - PadStick.DeadZone) * MathF.Sqrt(wanted);
        _input.SetStick(rest / length * MathF.Min(raw, 1f));
    }
}
