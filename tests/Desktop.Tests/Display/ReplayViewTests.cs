using System.Numerics;
using CannonClash.Platform.Raylib;

namespace CannonClash.Desktop.Tests;

public sealed class ReplayViewTests
{
    [Theory]
    // recorded frame, window: the frame's top-left corner in the window and its scale
    [InlineData(1080, 1920, 1280, 720, 437.5f, 0f, 0.375f)]    // portrait recording in a landscape window: bars left and right
    [InlineData(1280, 720, 540, 960, 0f, 328.125f, 0.421875f)] // landscape recording in a portrait window: bars above and below
    [InlineData(540, 960, 1080, 1920, 0f, 0f, 2f)]             // the same shape, twice as large
    [InlineData(540, 960, 540, 960, 0f, 0f, 1f)]
    public void TheRecordedFrameFitsTheWindowWholeAndCentred(float fw, float fh, float ww, float wh, float x, float y, float scale)
    {
        var (offset, s) = ReplayView.Fit(new Vector2(fw, fh), new Vector2(ww, wh));
        Assert.Equal(scale, s, 4);
        Assert.Equal(x, offset.X, 3);
        Assert.Equal(y, offset.Y, 3);
        Assert.True(fw * s <= ww + 1e-3f && fh * s <= wh + 1e-3f);
    }

    [Theory]
    // a recorded pointer (y up from the frame's bottom) lands on the same spot of the shown frame (y down in the window)
    [InlineData(0, 0, 437.5f, 720f)]       // bottom left of the frame
    [InlineData(1080, 1920, 842.5f, 0f)]   // top right
    [InlineData(540, 768, 640f, 432f)]     // a press on the field
    public void TheRecordedPointerIsShownWhereItWasOnTheFrame(float px, float py, float wx, float wy)
    {
        var at = ReplayView.ToWindow(new Vector2(px, py), new Vector2(1080, 1920), new Vector2(1280, 720));
        Assert.Equal(wx, at.X, 3);
        Assert.Equal(wy, at.Y, 3);
    }
}
