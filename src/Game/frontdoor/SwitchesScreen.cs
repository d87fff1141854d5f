using System.Numerics;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// The switches the title's SETTINGS opens (see <see cref="FrontDoor.OpenSettings"/>): vibration, sound and music
/// (the same stored switches as the HUD's and the pause panel's), and BACK.
/// </summary>
public sealed class SwitchesScreen : MenuScreen
{
    /// <summary>The settings' words.</summary>
    public static class Strings
    {
        /// <summary>Heading.</summary>
        public const string Heading = "SETTINGS";
        /// <summary>Row names.</summary>
        public const string Vibration = "VIBRATION", Sound = "SOUND", Music = "MUSIC";
        /// <summary>A switch's two looks.</summary>
        public const string On = "ON", Off = "OFF";
        /// <summary>Back to the title.</summary>
        public const string Back = "BACK";
    }

    /// <summary>The vibration, sound and music switches' buttons, then BACK.</summary>
    public Button[] Buttons { get; private set; } = [];

    internal override void Build()
    {
        var card = UiKit.At(Transform, "Card", new Vector2(0.5f), Vector2.Zero, new Vector2(820, 860));
        UiKit.Paint(card, UiKit.Paper, 56, catches: true);
        var c = card.Transform;
        UiKit.Label(UiKit.Node(c, "Heading", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(0, 120)).Transform,
            "Text", Strings.Heading, 84, UiKit.Ink);
        var vibration = Row<HapticButton>(c, Strings.Vibration, 170);
        var sound = Row<SoundButton>(c, Strings.Sound, 10);
        var music = Row<MusicButton>(c, Strings.Music, -150);
        var back = UiKit.MakeButton(c, "Back", Strings.Back, UiKit.Slate, this, nameof(Back), new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(460, 140));
        Buttons = [vibration, sound, music, back];
    }

    /// <summary>A row: the name on the left, an ON/OFF switch on the right that flips the stored switch.</summary>
    private Button Row<T>(Transform card, string name, float y) where T : Component, new()
    {
        var row = UiKit.At(card, name, new Vector2(0.5f), new Vector2(0, y), new Vector2(700, 130));
        UiKit.Label(UiKit.Node(row.Transform, "Name", Vector2.Zero, new Vector2(0.6f, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero).Transform,
            "Text", name, 60, UiKit.Ink, alignment: TextAlignment.Left);
        var toggle = UiKit.At(row.Transform, "Switch", new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(240, 120));
        UiKit.Paint(toggle, UiKit.Paper.WithAlpha(0), catches: true);
        // The switch components show child 0 when off and child 1 when on.
        var off = UiKit.Fill(toggle.Transform, "Off");
        UiKit.Paint(off, UiKit.Locked, 60);
        UiKit.Label(off.Transform, "Text", Strings.Off, 54, UiKit.Paper);
        var on = UiKit.Fill(toggle.Transform, "On");
        UiKit.Paint(on, UiKit.Go, 60);
        UiKit.Label(on.Transform, "Text", Strings.On, 54, UiKit.Paper);
        var flip = toggle.AddComponent<T>();
        var button = toggle.AddComponent<Button>();
        button.Target = flip;
        button.Handler = "Click";
        return button;
    }
}
