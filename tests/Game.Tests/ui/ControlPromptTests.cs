/*
 * Runs the real game content without autoplay and checks its prompts under mouse, keyboard and
 * gamepad. Each input is followed by one Step, because the labels are updated as frames run. The
 * first test compares the markup in the aim hint and pause button after every change of device or
 * binding; the second measures all texts of a level's canvases at the handheld size.
 */
using System.Numerics;
using CannonClash.Game.Tests.EndToEnd;
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.UI;

/// <summary>The prompts follow the device used last; at the handheld size 1280 x 800 no text is smaller than 9 pixels.</summary>
public sealed class ControlPromptTests : GameStateTest
{
    /// <summary>
    /// Inactive children are included, so the label is found even while its pill is hidden.
    /// </summary>
    private static Text HintLabel(RealContentRun run) => run.Engine.Find("Aim Hint")!.GetComponentInChildren<Text>(includeInactive: true)!;

    [Fact]
    public void TheAimHintAndThePauseButtonNameTheControlsOfTheDeviceUsedLast()
    {
        using var run = new RealContentRun(seed: 3, level: 0, autoplay: false);
        Assert.True(run.Host.RunUntil(() => run.Engine.Find("Aim Hint/Pill") is { ActiveSelf: true }, 60), "the hint never showed");
        var label = HintLabel(run);
        var pause = run.Engine.FindObjectOfType<PausePanel>()!.pauseButton!.GetComponentInChildren<Text>(includeInactive: true)!;
        // No key or pad has been used yet, so the mouse wording is the starting state.
        Assert.Equal("DRAG TO AIM, RELEASE TO FIRE", label.Shown);
        Assert.Equal("PAUSE", pause.Shown);

        run.Host.Input.PressKey(Key.Tab); // any key
        run.Host.Step();
        // Shown holds the markup itself; a tag such as {key:SPACE} names the glyph to draw.
        Assert.Equal("{key:ARROWS} AIM  {key:SPACE} FIRE  {key:SHIFT} SLOW", label.Shown);
        Assert.Equal("{key:ESC}", pause.Shown);

        run.Host.Input.PressPad(PadButton.X);
        run.Host.Step();
        Assert.Equal("{pad:LS} AIM  {pad:A} FIRE  {pad:LB} SLOW", label.Shown);
        Assert.Equal("{pad:START}", pause.Shown);

        // Rebinding alone must refresh the hint, with the gamepad still the last device: only the
        // fire glyph changes, from A to RB. The new keys stay out of sight until a key is pressed.
        AimBindings.Use(run.Engine, new AimBindings { Left = [Key.J], Right = [Key.L], Up = [Key.I], Down = [Key.K], Fire = [Key.Enter], PadFire = [PadButton.RightShoulder] });
        run.Host.Step();
        Assert.Equal("{pad:LS} AIM  {pad:RB} FIRE  {pad:LB} SLOW", label.Shown);
        run.Host.Input.PressKey(Key.Tab);
        run.Host.Step();
        // The keys are listed as left, right, up, down. SHIFT stays, as the new bindings leave the
        // slow key unset.
        Assert.Equal("{key:J L I K} AIM  {key:ENTER} FIRE  {key:SHIFT} SLOW", label.Shown);

        run.Host.Input.MoveTo(new Vector2(300, 300)); // the mouse again
        run.Host.Step();
        Assert.Equal("DRAG TO AIM, RELEASE TO FIRE", label.Shown);
        Assert.Equal("PAUSE", pause.Shown);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(24)]
    public void AtTheHandheldSizeEveryTextIsAtLeastNinePixelsHighWithEveryDevice(int level)
    {
        using var run = new RealContentRun(seed: 3, level: level, autoplay: false);
        var screen = new Vector2(1280, 800);
        // Set before the level is awaited, and the same size is passed to ScaleFactor below, so
        // layout and measurement agree.
        ScreenInfo.Of(run.Engine).Size = screen;
        Assert.True(run.Host.RunUntil(() => GameController.sharedInstance != null, 60));
        run.Host.Run(5);
        var texts = new List<Text>();
        // Hidden texts count too, so panels that have not opened yet are also measured. The list
        // is gathered once and reused for the three devices, whose prompts change the values, not
        // the objects.
        run.Engine.Scenes.ActiveScene!.FindComponents(texts, includeInactive: true);
        Assert.NotEmpty(texts);
        var small = new List<string>();
        var runs = new List<PromptRun>();
        int glyphs = 0;
        foreach (var device in new Action[] { () => run.Host.Input.MoveTo(new Vector2(9, 9)), () => run.Host.Input.PressKey(Key.Tab), () => run.Host.Input.PressPad(PadButton.X) })
        {
            device();
            run.Host.Step();
            foreach (var t in texts)
            {
                var canvas = t.SceneObject.GetComponentInParent<Canvas>(includeInactive: true);
                if (canvas == null) continue; // world-space labels are sized by the camera, not the canvas
                // Font size is in canvas units; the scale factor turns it into screen pixels.
                float px = t.FontSize * canvas.ScaleFactor(screen);
                // a glyph's caption is a share of its label's size
                PromptMarkup.Parse(t.Value, runs);
                foreach (var r in runs)
                {
                    float scale = PromptMarkup.CaptionScale(r.Glyph);
                    if (r.Glyph != PromptGlyph.None) glyphs++;
                    // A run with a caption scale of 0 has no text to measure. Otherwise the share
                    // counts: a 12 px label with a caption scale of 0.7 would give 8.4 px and be
                    // listed.
                    if (scale > 0 && px * scale < 9f) small.Add($"{run.Engine.Input.LastDevice}: {t.SceneObject.Name} '{r.Text}' {px * scale:0.0} px");
                }
            }
        }
        Assert.Empty(small);
        // Without this the size check could pass with no glyph caption ever measured.
        Assert.True(glyphs > 0, "no label showed a glyph");
    }
}
