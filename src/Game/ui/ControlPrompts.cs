using System.Text;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// The words and glyphs (<see cref="PromptMarkup"/>) that tell the player which controls to use, for the device they
/// used last and the keys and buttons the engine's <see cref="AimBindings"/> name.
/// </summary>
public static class ControlPrompts
{
    /// <summary>
    /// The aiming hint: <paramref name="pointerText"/> for mouse and touch; for the keys "STEER AIM, FIRE FIRE, SLOW
    /// SLOW" as key caps; for the pad the stick, the fire button and the slow button. The words come from
    /// <paramref name="words"/> ("hud.hint.aim", "hud.hint.fire", "hud.hint.slow").
    /// </summary>
    public static string AimHint(InputDevice device, AimBindings b, string pointerText, StringTable words)
    {
        string aim = words.Get("hud.hint.aim"), fire = words.Get("hud.hint.fire"), slow = words.Get("hud.hint.slow");
        return device switch
        {
            InputDevice.Keyboard => $"{PromptMarkup.Key(SteerCaption(b))} {aim}  {PromptMarkup.Key(KeyCaption(b.Fire[0]))} {fire}  {PromptMarkup.Key(KeyCaption(b.Slow[0]))} {slow}",
            InputDevice.Gamepad => $"{PromptMarkup.Pad("LS")} {aim}  {PromptMarkup.Pad(PadCaption(b.PadFire[0]))} {fire}  {PromptMarkup.Pad(PadCaption(b.PadSlow[0]))} {slow}",
            _ => pointerText,
        };
    }

    /// <summary>The steering keys in one cap: ARROWS, WASD, or the four keys' names (left, right, up, down).</summary>
    public static string SteerCaption(AimBindings b)
    {
        Key l = b.Left[0], r = b.Right[0], u = b.Up[0], d = b.Down[0];
        if ((l, r, u, d) == (Key.Left, Key.Right, Key.Up, Key.Down)) return "ARROWS";
        if ((l, r, u, d) == (Key.A, Key.D, Key.W, Key.S)) return "WASD";
        return new StringBuilder().Append(KeyCaption(l)).Append(' ').Append(KeyCaption(r)).Append(' ')
            .Append(KeyCaption(u)).Append(' ').Append(KeyCaption(d)).ToString();
    }

    /// <summary>A key's name as printed on a cap.</summary>
    public static string KeyCaption(Key key) => key switch
    {
        Key.Escape => "ESC",
        Key.Backspace => "BKSP",
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>A pad button's glyph name (see <see cref="PromptMarkup"/>).</summary>
    public static string PadCaption(PadButton button) => button switch
    {
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.Start => "START",
        PadButton.Select => "SELECT",
        PadButton.LeftStickClick => "LS",
        PadButton.RightStickClick => "RS",
        PadButton.DPadUp or PadButton.DPadDown or PadButton.DPadLeft or PadButton.DPadRight => "DPAD",
        _ => button.ToString(),
    };
}
