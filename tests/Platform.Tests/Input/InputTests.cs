/*
 * Checks how pointer and key state reaches components frame by frame, first through the host's
 * scripted input and then through a bare input source. A probe turns each frame's input into a
 * short string, so a whole gesture can be compared as a list. The bare source reports just whether
 * the pointer is down, which leaves the engine to work out presses and releases.
 */
using System.Numerics;

namespace CannonClash.Platform.Tests.Input;

public class InputTests
{
    private static (HeadlessHost, List<string>) Make()
    {
        var host = World.Empty();
        var seen = new List<string>();
        host.AddProbe("reader", new EventLog()).OnUpdating = p =>
        {
            var i = p.Input;
            // Three flag places for pressed, held and released, then the position, then " F" if
            // that key was pressed: "PH- 10,20" is a new press still held.
            seen.Add($"{(i.PointerPressed ? "P" : "-")}{(i.PointerHeld ? "H" : "-")}{(i.PointerReleased ? "R" : "-")} {i.PointerPosition.X},{i.PointerPosition.Y}{(i.KeyPressed(Key.F) ? " F" : "")}");
        };
        return (host, seen);
    }

    [Fact]
    public void PressHoldDragAndReleaseShowUpFrameByFrame()
    {
        var (host, seen) = Make();
        using var _ = host;
        host.Step();
        host.Input.Press(new Vector2(10, 20));
        host.Step();
        host.Step();
        host.Input.MoveTo(new Vector2(30, 5));
        host.Step();
        host.Input.Release();
        host.Step();
        host.Step();
        // Press and release each last one frame, while the position stays at 30,5 after the
        // release.
        Assert.Equal(["--- 0,0", "PH- 10,20", "-H- 10,20", "-H- 30,5", "--R 30,5", "--- 30,5"], seen);
    }

    [Fact]
    public void ATapWithinOneFrameIsBothPressAndReleaseAndKeysLastOneFrame()
    {
        var (host, seen) = Make();
        using var _ = host;
        host.Input.Tap(new Vector2(1, 2));
        host.Input.PressKey(Key.F);
        host.Step();
        host.Step();
        // The tap shows press and release together without held, because the pointer is up again
        // by the end of the frame.
        Assert.Equal(["P-R 1,2 F", "--- 1,2"], seen);
    }

    [Fact]
    public void ThePointerOverUiQueryAsksTheHookWithThePointerPosition()
    {
        using var host = World.Empty();
        Assert.False(host.Engine.Input.IsPointerOverUi);
        host.Engine.Input.PointerOverUiQuery = p => p.Y > 100; // say, a button bar at the top (y up)
        host.Input.Press(new Vector2(5, 150));
        host.Step();
        // Y 150 is above the hook's limit of 100; after the move to 50 the answer turns false.
        Assert.True(host.Engine.Input.IsPointerOverUi);
        host.Input.MoveTo(new Vector2(5, 50));
        host.Step();
        Assert.False(host.Engine.Input.IsPointerOverUi);
    }

    private sealed class RawSource : IInputSource
    {
        public bool Down;
        public void Poll(InputSnapshot snapshot)
        {
            // Sets the held state alone and leaves the pressed and released flags untouched.
            snapshot.PointerDown = Down;
            snapshot.KeysHeld.Clear();
        }
    }

    [Fact]
    public void EdgesASourceDoesNotReportAreDerivedFromTheHeldState()
    {
        var source = new RawSource();
        var engine = new Engine(new EngineOptions { Input = source });
        engine.Scenes.SetBuild([new CodeScene("s", _ => { })]);
        engine.Start();
        var states = new List<(bool, bool, bool)>();
        foreach (var down in new[] { false, true, true, false })
        {
            source.Down = down;
            engine.Tick();
            states.Add((engine.Input.PointerPressed, engine.Input.PointerHeld, engine.Input.PointerReleased));
        }
        // Each edge comes from comparing neighbouring frames: up to down is a press, down to down
        // is just held, down to up is a release.
        Assert.Equal([(false, false, false), (true, true, false), (false, true, false), (false, false, true)], states);

        // a source taken away mid-press reads as a release
        source.Down = true;
        // This tick makes the pointer held, so that removing the source has something to release.
        engine.Tick();
        engine.Input.Source = null;
        engine.Tick();
        Assert.True(engine.Input.PointerReleased);
        Assert.False(engine.Input.PointerHeld);
    }
}
