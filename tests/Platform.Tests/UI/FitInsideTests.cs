using System.Numerics;

namespace CannonClash.Platform.Tests.UI;

/// <summary>A card kept inside its parent by shrinking it with everything in it, and the pointer on the shrunk card.</summary>
public class FitInsideTests
{
    /// <summary>An 800 x 1000 card 100 above the centre of a full-screen panel, with a 200 x 100 button 50 above its bottom.</summary>
    private sealed class Rig
    {
        public HeadlessHost Host = null!;
        public RectTransform Card = null!;
        public RectTransform ButtonRect = null!;
        public Clicks Target = null!;

        public static Rig Build(Vector2 screen)
        {
            var rig = new Rig();
            rig.Host = World.Start(scene =>
            {
                var canvasObject = scene.CreateObject("Canvas");
                var canvas = canvasObject.AddComponent<Canvas>();
                canvas.ReferenceResolution = new Vector2(1000, 1000);
                canvas.ShrinkToFit = true;
                var card = scene.CreateObject("Card", canvasObject.Transform);
                rig.Card = card.AddComponent<RectTransform>();
                rig.Card.AnchoredPosition = new Vector2(0, 100);
                rig.Card.SizeDelta = new Vector2(800, 1000);
                card.AddComponent<FitInside>().Margin = new Vector2(20, 20);
                var button = scene.CreateObject("Button", card.Transform);
                rig.ButtonRect = button.AddComponent<RectTransform>();
                rig.ButtonRect.AnchorMin = rig.ButtonRect.AnchorMax = rig.ButtonRect.Pivot = new Vector2(0.5f, 0);
                rig.ButtonRect.AnchoredPosition = new Vector2(0, 50);
                rig.ButtonRect.SizeDelta = new Vector2(200, 100);
                button.AddComponent<Image>();
                var b = button.AddComponent<Button>();
                rig.Target = canvasObject.AddComponent<Clicks>();
                b.Target = rig.Target;
                b.Handler = nameof(Clicks.Click);
            });
            rig.Host.Engine.SetService(new ScreenInfo { Size = screen });
            rig.Host.Step();
            return rig;
        }
    }

    private sealed class Clicks : Component
    {
        public int Count;

        public void Click() => Count++;
    }

    [Theory]
    // screen; the card's scale: the room above the pivot (root height / 2 - 100 - 20) over the card's half height
    [InlineData(1000, 1000, 0.76f)]   // root 1000 x 1000: (500 - 120) / 500
    [InlineData(2000, 1000, 0.76f)]   // wider: the height still decides
    [InlineData(1000, 3000, 1f)]      // root 1000 x 3000: it fits as laid out (and never grows)
    [InlineData(500, 600, 0.96f)]     // half the pixels, root 1000 x 1200: (600 - 120) / 500
    [InlineData(1000, 1200, 0.96f)]   // root 1000 x 1200: (600 - 120) / 500
    public void TheCardShrinksAboutItsPivotJustEnoughToFit(int width, int height, float scale)
    {
        var rig = Build(width, height);
        Approx.Equal(scale, rig.Card.Scale, 1e-3f);
        var root = rig.Host.Engine.FindObjectOfType<Canvas>()!.RootRect();
        var card = rig.Card.Rect;
        Assert.True(card.X >= root.X + 20 - 1e-3f && card.Max.X <= root.Max.X - 20 + 1e-3f, $"{card} in {root}");
        Assert.True(card.Y >= root.Y + 20 - 1e-3f && card.Max.Y <= root.Max.Y - 20 + 1e-3f, $"{card} in {root}");
        Approx.Equal(root.Center.X, card.Center.X, 1e-3f);
        Approx.Equal(root.Center.Y + 100, card.Center.Y, 1e-3f); // the pivot stays where it was laid out
        // what it holds shrinks with it: sizes and offsets
        var button = rig.ButtonRect.Rect;
        Approx.Equal(200 * scale, button.Width, 1e-3f);
        Approx.Equal(100 * scale, button.Height, 1e-3f);
        Approx.Equal(card.Y + 50 * scale, button.Y, 1e-3f);
    }

    private static Rig Build(int width, int height) => Rig.Build(new Vector2(width, height));

    [Fact]
    public void TheShrunkButtonIsPressedWhereItIsDrawn()
    {
        var rig = Build(1000, 1000); // scale 0.76, canvas scale 1
        var button = rig.ButtonRect.Rect;
        var ui = UiInput.Of(rig.Host.Engine);
        Assert.True(ui.TryGetScreenCenter(rig.ButtonRect.SceneObject.GetComponent<Button>()!, out var centre));
        Approx.Equal(button.Center.X, centre.X, 1e-3f);
        Approx.Equal(button.Center.Y, centre.Y, 1e-3f);
        // just inside the drawn button, and just below it where the unshrunk button would have been
        Assert.True(ui.IsOverUi(new Vector2(button.Center.X, button.Y + 2)));
        Assert.False(ui.IsOverUi(new Vector2(button.Center.X, button.Y - 4)));
        rig.Host.Input.Tap(centre);
        rig.Host.Step();
        Assert.Equal(1, rig.Target.Count);
    }
}
