/*
 * Checks that a size set through ScreenInfo.Of on one engine is read back by a later call, while a
 * second engine keeps the default size and scale and a null engine gives the default size.
 */
using System.Numerics;
using CannonClash.Platform;

namespace CannonClash.Platform.Tests.Rendering;

public sealed class ScreenInfoTests
{
    [Fact]
    public void ASizeSetOnAnEngineWithoutAHostStaysWithThatEngine()
    {
        var first = new Engine();
        var second = new Engine();
        ScreenInfo.Of(first).Size = new Vector2(1280, 800);
        ScreenInfo.Of(first).UiScale = 1.5f;

        Assert.Equal(new Vector2(1280, 800), ScreenInfo.Of(first).Size);
        Assert.Equal(ScreenInfo.DefaultSize, ScreenInfo.Of(second).Size);
        Assert.Equal(1f, ScreenInfo.Of(second).UiScale);
        Assert.Equal(ScreenInfo.DefaultSize, ScreenInfo.Of(null).Size);
    }
}
