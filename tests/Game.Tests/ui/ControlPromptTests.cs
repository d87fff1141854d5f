using System.Numerics;
using CannonClash.Game.Tests.EndToEnd;
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.UI;

/// <summary>The prompts follow the device used last; at the handheld size 1280 x 800 no text is smaller than 9 pixels.</summary>
public sealed class ControlPromptTests : GameStateTest
{
    private static Text HintLabel(RealContentRun run) => run.Engine.Find("Aim Hint")!.GetComponentInChildren<Text>(includeInactive: true)!;

    [Fact]
    public void TheAimHintNamesTheControlsOfTheDeviceUsedLast()
    {
        using var run = new RealContentRun(seed: 3, level: 0, autoplay: false);
        Assert.True(run.Host.RunUntil(() => run.Engine.Find("Aim Hint/Pill") is { ActiveSelf: true }, 60), "the hint never showed");
        var label = HintLabel(run);
        Assert.Equal("DRAG TO AIM, RELEASE TO FIRE", label.Shown);

        run.Host.Input.PressKey(Key.Tab); // any key
        run.Host.Step();
        Assert.Equal("{key:ARROWS} AIM  {key:SPACE} FIRE  {key:SHIFT} SLOW", label.Shown);

        run.Host.Input.PressPad(PadButton.X);
        run.Host.Step();
        Assert.Equal("{pad:LS} AIM  {pad:A} FIRE  {pad:LB} SLOW", label.Shown);

        AimBindings.Use(run.Engine, new AimBindings { Left = [Key.J], Right = [Key.L], Up = [Key.I], Down = [Key.K], Fire = [Key.Enter], PadFire = [PadButton.RightShoulder] });
        run.Host.Step();
        Assert.Equal("{pad:LS} AIM  {pad:RB} FIRE  {pad:LB} SLOW", label.Shown);
        run.Host.Input.PressKey(Key.Tab);
        run.Host.Step();
        Assert.Equal("{key:J L I K} AIM  {key:ENTER} FIRE  {key:SHIFT} SLOW", label.Shown);

        run.Host.Input.MoveTo(new Vector2(300, 300)); // the mouse again
        run.Host.Step();
        Assert.Equal("DRAG TO AIM, RELEASE TO FIRE", label.Shown);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(24)]
    public void AtTheHandheldSizeEveryTextIsAtLeastNinePixelsHigh(int level)
    {
        using var run = new RealContentRun(seed: 3, level: level, autoplay: false);
        var screen = new Vector2(1280, 800);
        ScreenInfo.Of(run.Engine).Size = screen;
        Assert.True(run.Host.RunUntil(() => GameController.sharedInstance != null, 60));
        run.Host.Run(5);
        var texts = new List<Text>();
        run.Engine.Scenes.ActiveScene!.FindComponents(texts, includeInactive: true);
        Assert.NotEmpty(texts);
        var small = new List<string>();
        foreach (var t in texts)
        {
            var canvas = t.SceneObject.GetComponentInParent<Canvas>(includeInactive: true);
            if (canvas == null) continue; // world-space labels are sized by the camera, not the canvas
            float px = t.FontSize * canvas.ScaleFactor(screen);
            if (px < 9f) small.Add($"{t.SceneObject.Name} '{t.Value}' {px:0.0} px");
        }
        Assert.Empty(small);

        // glyph captions are a share of their label's size: the hint's smallest one still reads
        var hint = run.Engine.Find("Aim Hint");
        if (hint == null) return;
        var label = hint.GetComponentInChildren<Text>(includeInactive: true)!;
        float captionPx = label.FontSize * hint.GetComponent<Canvas>()!.ScaleFactor(screen) * PromptMarkup.SmallestCaptionScale;
        Assert.True(captionPx >= 9f, $"the hint's smallest glyph caption is {captionPx:0.0} px");
    }
}
