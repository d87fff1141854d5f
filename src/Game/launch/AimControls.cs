using System.Numerics;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// Aiming and firing without a pointer, by the engine's <see cref="AimBindings"/>: the steering keys (arrows or WASD)
/// and the pad's left stick move the player's marker at a steady speed in world units per second (slow, precise aim
/// while Shift, a shoulder or a trigger is held), each D-pad press steps it by a fixed amount, and the fire keys or
/// the pad's A fire. None of it acts while a menu (<see cref="FocusScope"/>) is open: then those keys and buttons
/// belong to the menu.
/// </summary>
public static class AimControls
{
    private static readonly (PadButton Button, Vector2 Direction)[] StepButtons =
    [
        (PadButton.DPadLeft, new(-1, 0)), (PadButton.DPadRight, new(1, 0)), (PadButton.DPadUp, new(0, 1)), (PadButton.DPadDown, new(0, -1)),
    ];

    /// <summary>Whether the keys and pad steer the game now (no menu has them).</summary>
    public static bool Active(Engine engine) => !FocusNavigator.Of(engine).IsActive;

    /// <summary>
    /// The marker's motion this frame in world units on the screen's axes (x right, y up the screen): held keys and
    /// the stick over <paramref name="dt"/> seconds (together never faster than one full push), plus this frame's
    /// D-pad steps; zero while a menu is open.
    /// </summary>
    public static Vector2 Motion(Engine engine, float dt)
    {
        if (!Active(engine)) return Vector2.Zero;
        var input = engine.Input;
        var b = AimBindings.Of(engine);
        var keys = new Vector2(
            (AimBindings.AnyHeld(input, b.Right) ? 1 : 0) - (AimBindings.AnyHeld(input, b.Left) ? 1 : 0),
            (AimBindings.AnyHeld(input, b.Up) ? 1 : 0) - (AimBindings.AnyHeld(input, b.Down) ? 1 : 0));
        if (keys.LengthSquared() > 1) keys = Vector2.Normalize(keys); // a diagonal is no faster
        var steer = keys + PadStick.Shape(input.LeftStick);
        if (steer.LengthSquared() > 1) steer = Vector2.Normalize(steer);
        var motion = steer * (b.Speed * b.Sensitivity * (SlowHeld(input, b) ? b.SlowFactor : 1f) * dt);
        foreach (var (button, direction) in StepButtons)
            if (input.PadPressed(button)) motion += direction * b.PadStep;
        return motion;
    }

    /// <summary>Whether slow aim is held: a slow key, a slow pad button or (when the table says so) a trigger past half way.</summary>
    public static bool SlowHeld(InputState input, AimBindings b)
    {
        if (AimBindings.AnyHeld(input, b.Slow)) return true;
        for (int i = 0; i < b.PadSlow.Count; i++)
            if (input.PadHeld(b.PadSlow[i])) return true;
        return b.TriggersSlow && (input.Triggers.X > 0.5f || input.Triggers.Y > 0.5f);
    }

    /// <summary>Whether the player asked to fire this frame with a fire key or pad button (never while a menu is open or took the press).</summary>
    public static bool FirePressed(Engine engine)
    {
        var nav = FocusNavigator.Of(engine);
        if (nav.IsActive || nav.Handled(UiNavigation.Activate)) return false;
        var input = engine.Input;
        var b = AimBindings.Of(engine);
        if (AimBindings.AnyPressed(input, b.Fire)) return true;
        for (int i = 0; i < b.PadFire.Count; i++)
            if (input.PadPressed(b.PadFire[i])) return true;
        return false;
    }
}
