using CannonClash.Platform;

namespace CannonClash.Platform.Tests.Input;

/// <summary>Raw pointer and key changes between frames, as the frames see them.</summary>
public class InputEdgeLatchTests
{
    /// <summary>
    /// A sequence of raw changes before each frame ('D' pointer down, 'U' pointer up, 'f'/'F' key F down/up,
    /// '|' the next frame) and, per frame, what it shows: p pressed, r released, d down at its end, k F pressed,
    /// h F held, '-' nothing.
    /// </summary>
    [Theory]
    [InlineData("DU", "pr")]                 // a click shorter than a frame
    [InlineData("DU|", "pr,-")]
    [InlineData("DUDU||", "pr,pr,-")]        // two clicks in one frame: the second one in the next frame
    [InlineData("D|U", "pd,r")]              // an ordinary click over two frames
    [InlineData("D|UD|", "pd,r,pd")]         // up and down again within a frame: release first, press next
    [InlineData("DD|U", "pd,r")]             // a repeated down is no second press
    [InlineData("fF", "k")]                  // a key tap shorter than a frame
    [InlineData("fFfF|", "k,k")]             // two taps of a key: one per frame
    [InlineData("f|F", "kh,-")]              // a key held over a frame
    [InlineData("Df|UF", "pdkh,r")]
    public void EveryChangeReachesAFrameInOrder(string events, string frames)
    {
        var latch = new InputEdgeLatch();
        var seen = new List<string>();
        var expected = frames.Split(',');
        foreach (var part in events.Split('|'))
        {
            foreach (char c in part)
            {
                switch (c)
                {
                    case 'D': latch.PointerChanged(true); break;
                    case 'U': latch.PointerChanged(false); break;
                    case 'f': latch.KeyChanged(Key.F, true); break;
                    case 'F': latch.KeyChanged(Key.F, false); break;
                }
            }
            seen.Add(Frame(latch));
        }
        while (seen.Count < expected.Length) seen.Add(Frame(latch));
        Assert.Equal(expected, seen);
        Assert.Equal(0, latch.Pending);
    }

    private static string Frame(InputEdgeLatch latch)
    {
        var s = new InputSnapshot();
        latch.Fill(s);
        string text = (s.PointerPressed ? "p" : "") + (s.PointerReleased ? "r" : "") + (s.PointerDown ? "d" : "")
                      + (s.KeysPressed.Contains(Key.F) ? "k" : "") + (s.KeysHeld.Contains(Key.F) ? "h" : "");
        return text.Length == 0 ? "-" : text;
    }

    [Fact]
    public void ASubFrameClickOnAButtonClicksIt()
    {
        // Through the whole input path: the latch feeds the engine, the engine's UI turns press + release into a click.
        var latch = new InputEdgeLatch();
        var host = new HeadlessHost();
        host.Engine.Input.Source = new LatchSource(latch);
        ClickCounter counter = null!;
        host.StartWith(scene =>
        {
            var canvasObj = scene.CreateObject("UI");
            canvasObj.AddComponent<Canvas>();
            var buttonObj = scene.CreateObject("Button", canvasObj.Transform);
            var rect = buttonObj.AddComponent<RectTransform>();
            rect.SizeDelta = new System.Numerics.Vector2(400, 200);
            buttonObj.AddComponent<Image>();
            counter = buttonObj.AddComponent<ClickCounter>();
            var button = buttonObj.AddComponent<Button>();
            button.Target = counter;
            button.Handler = nameof(ClickCounter.Count);
        });
        host.Run(2);
        LatchSource.Position = ScreenInfo.DefaultSize / 2;
        latch.PointerChanged(true);
        latch.PointerChanged(false);
        latch.PointerChanged(true);
        latch.PointerChanged(false);
        host.Step();
        Assert.Equal(1, counter.Clicks);
        host.Step();
        Assert.Equal(2, counter.Clicks);
    }

    private sealed class ClickCounter : Component
    {
        public int Clicks;

        public void Count() => Clicks++;
    }

    private sealed class LatchSource(InputEdgeLatch latch) : IInputSource
    {
        public static System.Numerics.Vector2 Position;

        public void Poll(InputSnapshot snapshot)
        {
            latch.Fill(snapshot);
            snapshot.PointerPosition = Position;
        }
    }
}
