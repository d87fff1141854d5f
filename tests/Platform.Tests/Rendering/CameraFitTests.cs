/*
 * Checks that CameraFit moves a fixed-angle camera until the field's bounding box fills the part
 * of the window left free below a top bar. Start builds the scene with the camera, the canvas and
 * the bar, then runs two frames so that the fit has acted before anything is measured. The main
 * test projects the box's corners to pixels and compares their extremes with the free area. The
 * resize test changes the window size afterwards and looks at the camera's transform.
 */
using System.Numerics;
using CannonClash.Platform;

namespace CannonClash.Platform.Tests.Rendering;

/// <summary>The camera framing the whole field at any window shape, clear of the interface.</summary>
public class CameraFitTests
{
    private static readonly Vector3 Min = new(-8.7f, 0, -15.7f);
    private static readonly Vector3 Max = new(8.7f, 2.6f, 15.7f);

    /// <summary>A field camera (pitched 57 degrees, as the arena's), a fit, and a top bar of <paramref name="barHeight"/> reference pixels.</summary>
    private static (HeadlessHost Host, Camera Camera, CameraFit Fit) Start(Vector2 screen, float barHeight)
    {
        var host = new HeadlessHost();
        host.Engine.SetService(new ScreenInfo { Size = screen });
        Camera camera = null!;
        CameraFit fit = null!;
        host.StartWith(scene =>
        {
            var cam = scene.CreateObject("Camera");
            cam.Transform.LocalPosition = new Vector3(0, 33, -22);
            cam.Transform.LocalRotation = Rotations.Euler(57, 0, 0);
            camera = cam.AddComponent<Camera>();
            camera.FieldOfView = 55;
            fit = cam.AddComponent<CameraFit>();
            fit.BoundsMin = Min;
            fit.BoundsMax = Max;
            var ui = scene.CreateObject("UI");
            var canvas = ui.AddComponent<Canvas>();
            canvas.ShrinkToFit = true;
            canvas.TurnReferenceInLandscape = true;
            var bar = scene.CreateObject("Bar", ui.Transform);
            var rect = bar.AddComponent<RectTransform>();
            // Anchored to both top corners with its pivot on the top edge, the bar spans the
            // window's width and hangs down by barHeight.
            rect.AnchorMin = new Vector2(0, 1);
            rect.AnchorMax = new Vector2(1, 1);
            rect.Pivot = new Vector2(0.5f, 1);
            rect.SizeDelta = new Vector2(0, barHeight);
            fit.TopHud = [rect];
        });
        host.Run(2);
        return (host, camera, fit);
    }

    [Theory]
    [InlineData(900, 2100, 0)]     // 9:21 portrait
    [InlineData(540, 960, 340)]
    [InlineData(1080, 1920, 340)]
    [InlineData(360, 640, 340)]
    [InlineData(768, 1024, 340)]
    [InlineData(1000, 1000, 200)]
    [InlineData(1000, 700, 200)]
    [InlineData(1920, 1080, 200)]
    [InlineData(2100, 900, 200)]   // 21:9 landscape
    [InlineData(1280, 400, 200)]
    public void EveryCornerOfTheFieldIsInViewBelowTheBar(int width, int height, float barHeight)
    {
        var screen = new Vector2(width, height);
        var (host, camera, fit) = Start(screen, barHeight);
        using var _ = host;
        var canvas = host.Engine.FindObjectOfType<Canvas>()!;
        // Screen Y grows upwards, so the bar's lower edge is the height less the scaled bar. With
        // a scale factor of 0.5, a 340 bar on a 960 high window would leave 790 pixels.
        float barBottom = height - barHeight * canvas.ScaleFactor(screen);
        float margin = fit.Margin * MathF.Min(width, height);
        float lowest = float.MaxValue, highest = float.MinValue, leftmost = float.MaxValue, rightmost = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i pick the corner: i = 5 is binary 101 and gives Max.X, Min.Y,
            // Max.Z.
            var corner = new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
            var p = camera.WorldToScreenPoint(corner);
            // A point behind the camera projects to NaN, which would spoil the running minimum and
            // maximum, so it is ruled out first.
            Assert.False(float.IsNaN(p.X), $"corner {corner} is behind the camera");
            lowest = MathF.Min(lowest, p.Y);
            highest = MathF.Max(highest, p.Y);
            leftmost = MathF.Min(leftmost, p.X);
            rightmost = MathF.Max(rightmost, p.X);
        }
        const float Slack = 0.5f;
        Assert.InRange(leftmost, margin - Slack, width - margin + Slack);
        Assert.InRange(rightmost, margin - Slack, width - margin + Slack);
        Assert.InRange(lowest, margin - Slack, barBottom - margin + Slack);
        Assert.InRange(highest, margin - Slack, barBottom - margin + Slack);
        // The nearest such place: the field touches the free area's edges along one axis at least.
        bool tightAcross = leftmost - margin < 2 && width - margin - rightmost < 2;
        bool tightUp = lowest - margin < 2 && barBottom - margin - highest < 2;
        // One axis is enough, because the field and the free area seldom share the same
        // proportions. An axis counts as tight only if both of its sides are within 2 pixels of
        // the margin.
        Assert.True(tightAcross || tightUp, $"the field is framed loosely: x {leftmost}..{rightmost}, y {lowest}..{highest}");
    }

    [Fact]
    public void TheCameraKeepsItsRotationAndFollowsAResize()
    {
        var (host, camera, _) = Start(new Vector2(540, 960), 340);
        using var _h = host;
        var rotation = camera.Transform.Rotation;
        var portrait = camera.Transform.Position;
        // The existing ScreenInfo is changed in place, and a single step must be enough for the
        // fit to notice.
        host.Engine.GetService<ScreenInfo>()!.Size = new Vector2(1920, 1080);
        host.Step();
        Assert.Equal(rotation, camera.Transform.Rotation);
        Assert.NotEqual(portrait, camera.Transform.Position);
    }
}
