using System.Globalization;
using System.Numerics;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>
/// The title, over the level the game loaded at start-up (held meanwhile): the game's name, the stars so far, PLAY
/// (goes on with that level), LEVELS (the map), SETTINGS and QUIT (after a question, as Esc does).
/// </summary>
public sealed class TitleScreen : MenuScreen
{
    /// <summary>The title's words: keys of the string tables, and the star total's form.</summary>
    public static class Strings
    {
        /// <summary>The game's name.</summary>
        public const string Name = "title.game";
        /// <summary>Buttons.</summary>
        public const string Play = "menu.play", Levels = "menu.levels", Settings = "menu.settings", Quit = "menu.quit";
        /// <summary>Under PLAY: the level it goes on with ("LEVEL 7").</summary>
        public const string LevelFormat = "menu.level";
        /// <summary>The star total ("★ 12 / 90" is drawn as a star and this).</summary>
        public const string StarsFormat = "{0} / {1}";
    }

    private Text? _stars;
    private Text? _next;

    /// <summary>The line under PLAY as shown ("LEVEL 7").</summary>
    public string LevelText => _next?.Shown ?? "";

    /// <summary>PLAY, LEVELS, SETTINGS and QUIT, top to bottom (for the tests and the window script).</summary>
    public Button[] Buttons { get; private set; } = [];

    internal override void Build()
    {
        var t = Transform;
        var center = new Vector2(0.5f);
        var name = UiKit.At(t, "Name", center, new Vector2(0, 400), new Vector2(1000, 180));
        UiKit.Words(name.Transform, "Text", Strings.Name, 124, UiKit.Paper);
        var stars = UiKit.At(t, "Stars", center, new Vector2(0, 270), new Vector2(300, 80));
        UiKit.Paint(UiKit.At(stars.Transform, "Star", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(70, 70)), UiKit.Gold, shape: ImageShape.Star);
        _stars = UiKit.Label(UiKit.Node(stars.Transform, "Count", Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(40, 0), new Vector2(-80, 0)).Transform,
            "Text", "", 60, UiKit.Paper);
        var play = UiKit.MakeButton(t, "Play", Strings.Play, UiKit.Go, this, nameof(PlayClick), center, new Vector2(0, 110), new Vector2(640, 180), 84);
        _next = UiKit.Label(UiKit.At(t, "Next Level", center, new Vector2(0, -10), new Vector2(640, 50)).Transform, "Text", "", 40, UiKit.Paper.WithAlpha(0.8f));
        var levels = UiKit.MakeButton(t, "Levels", Strings.Levels, UiKit.Blue, this, nameof(LevelsClick), center, new Vector2(0, -130), new Vector2(640, 140));
        var settingsButton = UiKit.MakeButton(t, "Settings", Strings.Settings, UiKit.Slate, this, nameof(SettingsClick), center, new Vector2(0, -290), new Vector2(640, 140));
        var quitButton = UiKit.MakeButton(t, "Quit", Strings.Quit, UiKit.Red, this, nameof(QuitClick), center, new Vector2(0, -450), new Vector2(640, 140));
        Buttons = [play, levels, settingsButton, quitButton];
    }

    internal override void Refresh()
    {
        var session = PlaySession.Of(Engine);
        if (_stars != null)
            _stars.Value = UiKit.Format(Strings.StarsFormat, StarRecords.Total(Engine.Store, session.LevelCount), session.LevelCount * StarRecords.MaxStars);
        if (_next != null) _next.Value = UiKit.Words(Engine, Strings.LevelFormat, Data.LevelShow);
    }

    /// <summary>Goes on with the level behind the title. Bound to PLAY.</summary>
    public void PlayClick() => door?.Close(this);

    /// <summary>Opens the level map. Bound to LEVELS.</summary>
    public void LevelsClick() => door?.Open(door.map);

    /// <summary>Opens the settings. Bound to SETTINGS.</summary>
    public void SettingsClick() => door?.OpenSettings();

    /// <summary>Asks whether to quit. Bound to QUIT.</summary>
    public void QuitClick() => door?.Open(door.quit);

    /// <inheritdoc />
    internal override Component? FirstFocus => Buttons.Length > 0 ? Buttons[0] : null;

    /// <summary>Esc on the title asks whether to quit.</summary>
    public override void Back() => QuitClick();
}
