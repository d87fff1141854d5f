using CannonClash.Platform;
using CannonClash.Platform.Raylib;

namespace CannonClash.Desktop.Tests;

/// <summary>The first window on a monitor, sizes below the minimum, and remembering the window between runs.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Theory]
    // monitor width, height, interface scale
    [InlineData(1366, 768, 1.0f)]
    [InlineData(1920, 1080, 1.0f)]
    [InlineData(1920, 1080, 1.25f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(1280, 720, 1.0f)]
    [InlineData(2560, 1440, 2.0f)]
    [InlineData(3440, 1440, 1.0f)]
    [InlineData(1080, 1920, 1.0f)]
    [InlineData(800, 600, 1.0f)]
    [InlineData(600, 500, 1.0f)]
    public void TheFirstWindowIsTheGamesShapeWellInsideTheMonitorAndCentred(int width, int height, float scale)
    {
        var monitor = new MonitorArea(1920, 0, width, height);
        var p = WindowPlacement.FirstOn(monitor, scale);
        int usable = height - (int)MathF.Round(WindowPlacement.PanelReserve * scale);
        Assert.False(p.Fullscreen);
        Assert.True(p.Width >= WindowPlacement.MinimumWidth && p.Height >= WindowPlacement.MinimumHeight, $"{p}");
        if (usable * 0.9 >= WindowPlacement.MinimumHeight && width * 0.9 >= WindowPlacement.MinimumWidth)
        {
            // It fits with room to spare for the title bar and the panels...
            Assert.True(p.Height <= usable * 0.9 + 1 && p.Width <= width * 0.9 + 1, $"{p} on {width}x{height} at {scale}");
            Assert.True(p.Height >= usable * 0.85 || p.Width >= width * 0.85, $"{p} wastes the monitor {width}x{height}");
            Assert.True(p.Y - monitor.Y >= 10 && p.Y + p.Height <= monitor.Y + usable, $"{p}");
            // ... in the game's shape, unless that would be narrower than the minimum.
            if (p.Width > WindowPlacement.MinimumWidth) Assert.Equal(16 / 9.0, p.Height / (double)p.Width, 1);
            else Assert.True(p.Height / (double)p.Width < 16 / 9.0);
        }
        // Centred across the monitor, on it.
        Assert.InRange(p.X - monitor.X - (width - p.Width) / 2, -1, 1);
        Assert.InRange(p.X, monitor.X, monitor.X + width);
    }

    [Theory]
    [InlineData(200, 200, 360, 400)]
    [InlineData(300, 900, 360, 900)]
    [InlineData(1000, 300, 1000, 400)]
    [InlineData(360, 400, 360, 400)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(-5, 0, 360, 400)]
    public void AnAskedSizeIsRaisedToTheMinimum(int width, int height, int expectedWidth, int expectedHeight)
    {
        var p = WindowPlacement.Sized(new MonitorArea(0, 0, 1920, 1080), width, height);
        Assert.Equal((expectedWidth, expectedHeight), (p.Width, p.Height));
    }

    [Theory]
    // x, y, width, height, fits (monitors: 1920x1080 at 0,0 and 1280x1024 to its right)
    [InlineData(100, 100, 540, 960, true)]
    [InlineData(2000, 50, 500, 900, true)]
    [InlineData(1700, 100, 540, 900, true)]      // over the edge, but its centre is on the second monitor
    [InlineData(5000, 100, 540, 900, false)]     // a monitor that is gone
    [InlineData(100, -2000, 540, 900, false)]
    [InlineData(100, 100, 200, 200, false)]      // below the minimum
    [InlineData(0, 0, 1920, 1200, false)]        // taller than its monitor
    public void ARememberedPlacementIsUsedOnlyWhileItFitsTheMonitorsThereAre(int x, int y, int width, int height, bool fits)
    {
        MonitorArea[] monitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];
        Assert.Equal(fits, new WindowPlacement(x, y, width, height, false).FitsOn(monitors));
    }

    [Theory]
    // the file before (null: none), read back as remembered, kept aside as damaged
    [InlineData(null, false, false)]
    [InlineData("{ \"X\": 10, \"Y\": 20, \"Width\": 600, \"Height\": 700, \"Fullscreen\": 1 }", true, false)]
    [InlineData("not json", false, true)]
    [InlineData("{ \"X\": 10, \"Y\": 20, \"Width\": \"600\", \"Height\": 700 }", false, true)]
    [InlineData("{ \"X\": 10, \"Y\": 20, \"Height\": 700 }", false, false)]
    public void ThePlacementIsRememberedInItsOwnFileAndADamagedOneIsKeptAside(string? before, bool readable, bool keptAside)
    {
        var path = Path.Combine(_data.Path, WindowMemory.FileName);
        var log = new Engine(new EngineOptions()).Log;
        if (before != null) File.WriteAllText(path, before);
        var store = new KeyValueStore(path, log);
        var read = WindowMemory.Read(store);
        Assert.Equal(readable ? new WindowPlacement(10, 20, 600, 700, true) : null, read);
        Assert.Equal(keptAside, File.Exists(path + ".damaged"));

        var placed = new WindowPlacement(-30, 40, 522, 928, false);
        Assert.True(WindowMemory.Write(store, placed));
        Assert.Equal(placed, WindowMemory.Read(new KeyValueStore(path, log)));
    }
}
