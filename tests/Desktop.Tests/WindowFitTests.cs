/*
 * Checks that DesktopHost.FitWindow limits width and height separately.
 */
using CannonClash.Platform.Raylib;

namespace CannonClash.Desktop.Tests;

public sealed class WindowFitTests
{
    /// <summary>
    /// 5000x300 on 1920x1080 becomes 1920x400: width cut to the monitor, height raised to the
    /// minimum. A 0x0 monitor still caps the width, at 4096.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960)]
    [InlineData(99999, 99999, 1280, 1024, 1280, 1024)]
    [InlineData(5000, 300, 1920, 1080, 1920, 400)]
    [InlineData(100, 100, 1280, 1024, 360, 400)]
    [InlineData(99999, 720, 0, 0, 4096, 720)]
    public void TheWindowFitsItsMonitorAndKeepsItsMinimum(int width, int height, int monitorWidth, int monitorHeight, int fittedWidth, int fittedHeight)
    {
        Assert.Equal((fittedWidth, fittedHeight), DesktopHost.FitWindow((width, height), (monitorWidth, monitorHeight)));
    }
}
