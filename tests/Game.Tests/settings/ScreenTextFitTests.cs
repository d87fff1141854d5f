using System.Numerics;
using CannonClash.Game.Tests.EndToEnd;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.Settings;

/// <summary>
/// Every screen of a level (the HUD, the pause panel, each page of the settings, a key being bound and refused, the
/// end screen won and lost, and won again on a level replayed from the map) and of the front door (the title, the
/// level map, the campaign's card, the quit question) in every shipped language, at the smallest window, a phone shape, two landscape windows and
/// a 21:9 one, at interface scales 80, 100 and 150 %: every label's text fits its box (measured with the shipped
/// font as the window draws it), lies on screen, has only characters the font draws, and names a key the tables have.
/// </summary>
public sealed class ScreenTextFitTests
{
    private static readonly Vector2[] Windows = [new(360, 400), new(540, 960), new(1280, 720), new(1920, 1080), new(2560, 1080)];
    private static readonly int[] Scales = [80, 100, 150];

    private static readonly Lazy<(FontMetrics Regular, FontMetrics Bold)> Fonts = new(() =>
    {
        var folder = Path.Combine(RealContentRun.ContentDirectory(), UiGlyphs.FolderName);
        return (FontMetrics.Load(Path.Combine(folder, UiGlyphs.RegularFile)), FontMetrics.Load(Path.Combine(folder, UiGlyphs.BoldFile)));
    });

    public static TheoryData<string> Languages() => new() { "en", "de", "es", "fr" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryScreenFitsInEveryWindowAndScale(string language)
    {
        using var run = new RealContentRun(seed: 5, level: 0, autoplay: false, menus: true);
        var engine = run.Engine;
        var screen = new ScreenInfo();
        engine.SetService(screen);
        var settings = GameSettings.Of(engine);
        settings.Language = language;
        Assert.True(run.Host.RunUntil(() => GameController.sharedInstance != null && UIController.instance != null, 60));
        run.Host.Run(5);
        var problems = new List<string>();
        var pause = engine.FindObjectOfType<PausePanel>()!;
        var screens = pause.settings!;

        void CheckEverywhere(string state)
        {
            foreach (var size in Windows)
                foreach (int scale in Scales)
                {
                    screen.Size = size;
                    settings.Set(IntSetting.UiScale, scale);
                    Check(engine, $"{language} {state} {size.X}x{size.Y} {scale}%", problems);
                }
            settings.Set(IntSetting.UiScale, 100);
        }

        CheckEverywhere("hud");
        pause.Pause();
        run.Host.Run(2);
        CheckEverywhere("pause");
        pause.SettingsClick();
        for (int page = 0; page < SettingsScreen.PageKeys.Length; page++)
        {
            screens.ShowPage(page);
            run.Host.Run(1);
            CheckEverywhere("settings page " + page);
        }
        screens.ShowPage(2);
        var fight = screens.Rows.First(r => r.Kind == SettingKind.Binding && r.Action == KeyAction.Fight);
        var pauseKey = screens.Rows.First(r => r.Kind == SettingKind.Binding && r.Action == KeyAction.Pause);
        fight.Activate();
        run.Host.Run(1);
        CheckEverywhere("waiting for a key");
        // the longest refusal: the pause key asked to take the key of the action with the longest name
        pauseKey.Activate();
        run.Host.Input.PressKey(settings.KeyFor(KeyAction.Fight));
        run.Host.Run(2);
        Assert.Equal(KeyBindings.Default(KeyAction.Pause), settings.KeyFor(KeyAction.Pause));
        CheckEverywhere("key refused");
        screens.Close();
        pause.Resume();
        run.Host.Run(2);

        foreach (bool win in new[] { true, false })
        {
            UIController.instance!.EndPanel(win);
            run.Host.Run(240);
            CheckEverywhere(win ? "won" : "lost");
            foreach (var p in engine.FindObjectsOfType<EndPanel>()) p.StopAllRoutines();
        }

        var door = run.Door!;
        foreach (var (name, open) in new (string, Action)[]
        {
            ("title", () => door.Open(door.title)), ("level map", door.ShowLevels), ("campaign card", () => door.Open(door.card)), ("quit question", () => door.Open(door.quit)),
        })
        {
            open();
            run.Host.Run(2);
            CheckEverywhere(name);
        }
        door.CloseAll();

        // the win's row of a replay: RETRY, NEXT and LEVELS side by side
        engine.Store.SetInt("Level_", 1);
        var hub = UIController.instance;
        Assert.True(PlaySession.Of(engine).Play(0));
        Assert.True(run.Host.RunUntil(() => UIController.instance != hub && GameController.sharedInstance != null, 60));
        UIController.instance!.EndPanel(true);
        run.Host.Run(240);
        CheckEverywhere("won a replay");
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems.Take(40)));
    }

    private static void Check(Engine engine, string where, List<string> problems)
    {
        var strings = StringTable.Of(engine);
        foreach (var canvas in engine.FindObjectsOfType<Canvas>())
        {
            var root = canvas.RootRect();
            var texts = new List<Text>();
            canvas.SceneObject.GetComponentsInChildren(texts);
            foreach (var text in texts)
            {
                // the counts over the platforms follow the field, not the layout
                if (!text.Enabled || text.GetComponentInParent<GroundLabels>() != null) continue;
                if (CanvasGroup.EffectiveAlpha(text.SceneObject) <= 0.001f) continue;
                var shown = text.Shown;
                if (text.Key.Length > 0 && strings.In(StringTable.ReferenceLanguage, text.Key) == null)
                    problems.Add($"{where}: {text.SceneObject.Path}: no text for the key '{text.Key}'");
                if (shown.Length == 0) continue;
                bool scrolls = InMapGrid(text);
                var box = text.GetComponent<RectTransform>()!;
                var rect = box.Rect;
                if (PromptMarkup.MayHaveGlyphs(shown))
                {
                    // Key and pad prompts are drawn smaller to fit their box (the prompt tests hold their least
                    // sizes): the box itself must be on the screen.
                    if (!scrolls && (rect.X < root.X - 0.5f || rect.X + rect.Width > root.X + root.Width + 0.5f))
                        problems.Add($"{where}: {text.SceneObject.Path}: the prompt's box at x {rect.X:0} to {rect.X + rect.Width:0} is not wholly on the screen of {root.Width:0} x {root.Height:0}");
                    continue;
                }
                var font = text.Bold ? Fonts.Value.Bold : Fonts.Value.Regular;
                // a character the font is not rasterised with, or lacks, draws as a box
                foreach (var rune in shown.EnumerateRunes())
                    if (rune.Value != ' ' && (Array.IndexOf(UiGlyphs.Codepoints, rune.Value) < 0 || !font.Has(rune.Value)))
                        problems.Add($"{where}: {text.SceneObject.Path}: \"{shown}\" has U+{rune.Value:X4}, which the interface font does not draw");
                // drawn at its element's scale (a card shrunk to fit shrinks its text with it)
                float width = font.Width(shown, text.FontSize * box.InheritedScale() * box.Scale);
                if (width > rect.Width + 0.5f)
                    problems.Add($"{where}: {text.SceneObject.Path}: \"{shown}\" is {width:0} wide in a box of {rect.Width:0}");
                // where the text itself is drawn: its width placed by its alignment, the box's height
                float left = text.Alignment switch
                {
                    TextAlignment.Left => rect.X,
                    TextAlignment.Right => rect.X + rect.Width - width,
                    _ => rect.X + (rect.Width - width) / 2,
                };
                if (!scrolls && (left < root.X - 0.5f || left + width > root.X + root.Width + 0.5f || rect.Y < root.Y - 0.5f || rect.Y + rect.Height > root.Y + root.Height + 0.5f))
                    problems.Add($"{where}: {text.SceneObject.Path}: \"{shown}\" at x {left:0} to {left + width:0}, y {rect.Y:0} to {rect.Y + rect.Height:0} is not wholly on the screen of {root.Width:0} x {root.Height:0}");
            }
        }
    }

    /// <summary>Whether <paramref name="text"/> is in the level map's grid, which scrolls beyond the screen by design.</summary>
    private static bool InMapGrid(Text text)
    {
        for (var t = text.Transform.Parent; t?.Parent != null; t = t.Parent)
            if (t.SceneObject.Name == "Viewport" && t.Parent.SceneObject.GetComponent<LevelMap>() != null) return true;
        return false;
    }
}
