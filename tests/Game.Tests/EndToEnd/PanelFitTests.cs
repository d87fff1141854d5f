using System.Numerics;
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.EndToEnd;

/// <summary>The end card and the pause card on the shipped interface: wholly in the window at every shape, never blank.</summary>
public sealed class PanelFitTests : GameStateTest
{
    // from the smallest window to 21:9, both ways round
    private static readonly (int W, int H)[] Sizes =
    [
        (360, 400), (540, 960), (1080, 1920), (900, 2100), (768, 1024), (1000, 1000),
        (1366, 768), (1280, 720), (1920, 1080), (2100, 900), (2560, 1080), (1280, 400),
    ];

    private const float Margin = 8; // reference pixels of free space at least

    private static string? Outside(RectTransform card, UiRect root)
    {
        var r = card.Rect;
        bool inside = r.X >= root.X + Margin && r.Y >= root.Y + Margin && r.Max.X <= root.Max.X - Margin && r.Max.Y <= root.Max.Y - Margin;
        return inside ? null : $"{card.SceneObject.Name} {r} in {root}";
    }

    [Fact]
    public void TheEndCardAndThePauseCardFitEveryWindowShape()
    {
        using var run = new RealContentRun(seed: 5, level: 0);
        Assert.True(run.Host.RunUntil(() => UIController.instance?.endPanel is { IsOpen: true }, 4000), "the match did not end");
        run.Engine.FrameStarting -= run.Bot!.BeforeFrame; // the bot would go on to the next level
        run.Host.RunSeconds(3); // the reveal is over
        var screen = new ScreenInfo(); // the engine's own (without one, ScreenInfo.Of hands out a fallback that every engine shares)
        run.Engine.SetService(screen);
        var canvas = run.Engine.Find("Arena/Level UI")!.GetComponent<Canvas>()!;
        var endCard = run.Engine.Find("Arena/Level UI/End Panel/Card")!.GetComponent<RectTransform>()!;
        var problems = new List<string>();
        foreach (var (w, h) in Sizes)
        {
            screen.Size = new Vector2(w, h);
            run.Host.Step();
            var root = canvas.RootRect();
            if (Outside(endCard, root) is { } end) problems.Add($"{w}x{h}: {end}");
            // what the card holds shrinks with it: the continue button stays inside the card
            var button = run.Engine.Find("Arena/Level UI/End Panel/Card/Continue Button")!.GetComponent<RectTransform>()!.Rect;
            var card = endCard.Rect;
            if (button.X < card.X || button.Max.X > card.Max.X || button.Y < card.Y || button.Max.Y > card.Max.Y)
                problems.Add($"{w}x{h}: the continue button {button} leaves the card {card}");

            run.Host.Input.PressKey(Key.Escape);
            run.Host.Step();
            var pauseCard = run.Engine.Find("Arena/Level UI/Pause/Pause Panel/Card")!.GetComponent<RectTransform>()!; // found while shown
            if (Outside(pauseCard, root) is { } pause) problems.Add($"{w}x{h}: {pause}");
            if (endCard.SceneObject.ActiveInHierarchy) problems.Add($"{w}x{h}: the end card shows round the pause card");
            run.Host.Input.PressKey(Key.Escape);
            run.Host.Step();
            if (!endCard.SceneObject.ActiveInHierarchy) problems.Add($"{w}x{h}: the end card did not come back after the pause");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void TheEndCardNeverShowsWithoutItsTitle()
    {
        using var run = new RealContentRun(seed: 5, level: 0);
        Assert.True(run.Host.RunUntil(() => UIController.instance?.endPanel is { IsOpen: true }, 4000), "the match did not end");
        run.Engine.FrameStarting -= run.Bot!.BeforeFrame;
        var card = run.Engine.Find("Arena/Level UI/End Panel/Card")!;
        var title = run.Engine.Find("Arena/Level UI/End Panel/Card/Win Title")!.GetComponent<CanvasGroup>()!;
        float shownBlank = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            run.Host.Step();
            // how much of the white card shows beyond what its title does
            shownBlank = MathF.Max(shownBlank, CanvasGroup.EffectiveAlpha(card) - title.Alpha);
        }
        Assert.True(shownBlank <= 0.05f, $"the card showed {shownBlank:0.00} more than its title");
        Assert.Equal(1f, CanvasGroup.EffectiveAlpha(card), 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1366, 768)]
    public void TheFieldStaysPutWhenTheFirstLevelsHintGoes(int width, int height)
    {
        using var run = new RealContentRun(seed: 5, level: 0);
        run.Engine.SetService(new ScreenInfo { Size = new Vector2(width, height) });
        var hint = () => run.Engine.Find("Aim Hint/Pill");
        Assert.True(run.Host.RunUntil(() => hint() != null, 200), "the hint never showed");
        run.Host.Run(3); // the camera has fitted the window
        Assert.NotNull(hint());
        var camera = run.Engine.FindObjectOfType<CameraFit>()!.Transform;
        var withHint = camera.Position;
        // the first release hides the hint with its canvas
        Assert.True(run.Host.RunUntil(() => ShotStats.PlayerFired > 0 && hint() == null, 2000), "the hint did not go after the first shot");
        run.Host.Step();
        Assert.Equal(withHint, camera.Position);
    }
}
