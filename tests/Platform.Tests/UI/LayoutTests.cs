/*
 * Checks how a canvas turns a screen size into reference units and how rectangles are placed
 * inside their parents. The two theories call the scaling and placement maths directly on bare
 * objects. The nested test builds a scene through World.Start, then supplies the screen size as an
 * engine service and reads the resulting rectangles. The last test covers group opacity, which is
 * resolved by walking up the parents and needs no running host.
 */
using System.Numerics;

namespace CannonClash.Platform.Tests.UI;

/// <summary>Canvas scaling and rectangle layout, in reference pixels with y up.</summary>
public class LayoutTests
{
    /// <summary>
    /// The rows imply a 1080 x 1920 reference: a 1080 x 1080 screen gives 1 by width and 1080 /
    /// 1920 = 0.5625 by height. Halfway is the geometric mean, sqrt(1 * 0.5625) = 0.75, where a
    /// linear blend would give 0.78125.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]
    [InlineData(2160, 3840, 0.5f, 2f)]
    public void TheCanvasScalesBetweenMatchingWidthAndHeight(float width, float height, float match, float expected)
    {
        var canvas = new Canvas { MatchWidthOrHeight = match };
        Approx.Equal(expected, canvas.ScaleFactor(new Vector2(width, height)), 1e-4f);
        var root = canvas.RootRect(new Vector2(width, height));
        Approx.Equal(width / expected, root.Width, 1e-2f);
        Approx.Equal(height / expected, root.Height, 1e-2f);
    }

    /// <summary>
    /// Second row: the top-left anchor is (100, 2050), the offset moves it to (140, 2010), and a
    /// top-left pivot puts the bottom edge at 2010 - 110 = 1900. In the fourth row the anchors span
    /// the parent, so the size is added to that span: 1000 - 40 = 960 wide, with 20 left free on
    /// either side.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta => rect inside a 1000 x 2000 parent at (100, 50)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new UiRect(500, 1000, 200, 100) },
        { new(0, 1), new(0, 1), new(0, 1), new(40, -40), new(260, 110), new UiRect(140, 1900, 260, 110) },
        { new(1, 0), new(1, 0), new(1, 0), new(-10, 20), new(50, 60), new UiRect(1040, 70, 50, 60) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-40, -100), new UiRect(120, 100, 960, 1900) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(0, 80), new UiRect(100, 1960, 1000, 80) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0.5f), new(-300, 0), new(430, 40), new UiRect(300, 1030, 430, 40) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnchorsPivotPositionAndSizePlaceTheRectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, UiRect expected)
    {
        var rt = new RectTransform { AnchorMin = anchorMin, AnchorMax = anchorMax, Pivot = pivot, AnchoredPosition = position, SizeDelta = size };
        var rect = rt.Layout(new UiRect(100, 50, 1000, 2000));
        Approx.Equal(expected.X, rect.X, 1e-3f);
        Approx.Equal(expected.Y, rect.Y, 1e-3f);
        Approx.Equal(expected.Width, rect.Width, 1e-3f);
        Approx.Equal(expected.Height, rect.Height, 1e-3f);
    }

    [Fact]
    public void NestedElementsLayOutInTheirParentOnTheCurrentScreen()
    {
        // Assigned inside the scene callback, hence nullable here and asserted non-null once the
        // host has started.
        RectTransform? panel = null, bar = null, stretched = null;
        var host = World.Start(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            panel = scene.CreateObject("Panel", canvas.Transform).AddComponent<RectTransform>();
            panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(0.5f, 0);
            panel.AnchoredPosition = new Vector2(0, 100);
            panel.SizeDelta = new Vector2(800, 400);
            bar = scene.CreateObject("Bar", panel.Transform).AddComponent<RectTransform>();
            bar.AnchorMin = bar.AnchorMax = bar.Pivot = new Vector2(0, 1);
            bar.SizeDelta = new Vector2(300, 40);
            stretched = scene.CreateObject("Fill", panel.Transform).AddComponent<RectTransform>();
            stretched.AnchorMin = Vector2.Zero;
            stretched.AnchorMax = new Vector2(1, 0.5f);
            stretched.SizeDelta = new Vector2(-20, 0);
        });
        // Rectangles depend on this size: at 540 x 960 the scale is 0.5, so the root is 1080 x
        // 1920. The panel's bottom-centre pivot then lands at (540, 100), giving x = 540 - 400 =
        // 140.
        host.Engine.SetService(new ScreenInfo { Size = new Vector2(540, 960) });
        Assert.Equal(new UiRect(140, 100, 800, 400), panel!.Rect);
        Assert.Equal(new UiRect(140, 460, 300, 40), bar!.Rect);
        // Anchors cover the panel's full width and lower half: 800 - 20 = 780 by 200, centred by
        // the default pivot, so x = 140 + 10.
        Assert.Equal(new UiRect(150, 100, 780, 200), stretched!.Rect);

        bar.Width = 150;
        Assert.Equal(150, bar.Rect.Width);
        stretched.Width = 500; // stretched anchors: the width still comes out as asked
        Assert.Equal(500, stretched.Rect.Width, 3);
        // The setter stores the difference from the anchored span, 500 - 800 = -300, and leaves
        // the height part alone.
        Assert.Equal(new Vector2(-300, 0), stretched.SizeDelta);
    }

    [Fact]
    public void GroupAlphaMultipliesDownTheTreeAndDisabledGroupsDoNotCount()
    {
        var root = new SceneObject("Panel");
        root.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var middle = new SceneObject("Row");
        middle.Transform.SetParent(root.Transform);
        var rowGroup = middle.AddComponent<CanvasGroup>();
        rowGroup.Alpha = 0.4f;
        var leaf = new SceneObject("Star");
        leaf.Transform.SetParent(middle.Transform);
        // The leaf has no group itself, so its value comes from its ancestors: 0.4 * 0.5 = 0.2.
        Approx.Equal(0.2f, CanvasGroup.EffectiveAlpha(leaf));
        rowGroup.Enabled = false;
        Approx.Equal(0.5f, CanvasGroup.EffectiveAlpha(leaf));
    }
}
