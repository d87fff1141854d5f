using CannonClash.Platform;

namespace CannonClash.Platform.Tests.Input;

/// <summary>
/// A window library that reports the pointer button per poll of its events (pressed or released since the previous
/// poll), as it does wherever the raw X11 reader is missing, replayed from recorded event times: what the frames see
/// when the host polls while each frame waits for its time, and when it polls once a frame.
/// </summary>
public class PolledEdgesTests
{
    private const double Frame = 1.0 / 60, Work = 0.004;

    /// <summary>The recorded button changes, applied poll by poll as the library does: only the state at each poll counts.</summary>
    private sealed class RecordedWindow((double At, bool Down)[] events)
    {
        private int _next;
        private bool _down, _before;

        public bool Pressed => _down && !_before;
        public bool Released => !_down && _before;
        public int Polls { get; private set; }

        public void Poll(double now)
        {
            _before = _down;
            while (_next < events.Length && events[_next].At <= now) _down = events[_next++].Down;
            Polls++;
        }
    }

    /// <summary>
    /// Events as "D12.5 U14" (pointer down at 12.5 ms, up at 14 ms); per frame what it shows: p pressed, r released,
    /// d down at its end, '-' nothing.
    /// </summary>
    [Theory]
    [InlineData("D20 U32", true, "-,-,pr,-,-")]           // a 12 ms click between two frames
    [InlineData("D20 U32", false, "-,-,-,-,-")]          // ... lost when the window is polled once a frame
    [InlineData("D21.5 U23.5", true, "-,-,pr,-,-")]      // a 2 ms click
    [InlineData("D21.5 U23.5", false, "-,-,-,-,-")]
    [InlineData("D20 U23 D26 U29", true, "-,-,pr,pr,-")] // two clicks between two frames: the second one a frame later
    [InlineData("D20 U45", false, "-,-,pd,r,-")]         // a hold over a frame needs no extra polls
    [InlineData("D20 U45", true, "-,-,pd,r,-")]
    [InlineData("D22 U22", true, "-,-,-,-,-")]           // press and release inside one poll leave the library no trace
    public void EveryPollsEdgesReachTheFrames(string recorded, bool pollWhileWaiting, string frames)
    {
        var events = recorded.Split(' ').Select(e => (At: double.Parse(e[1..], System.Globalization.CultureInfo.InvariantCulture) / 1000, Down: e[0] == 'D')).ToArray();
        var window = new RecordedWindow(events);
        var latch = new InputEdgeLatch();
        var edges = new PolledEdges(latch);
        void Read() => edges.Pointer(window.Pressed, window.Released);
        double clock = 0;
        var seen = new List<string>();
        for (int f = 0; f < frames.Split(',').Length; f++)
        {
            double start = clock;
            Read(); // the frame reads the latest poll
            var snapshot = new InputSnapshot();
            latch.Fill(snapshot);
            edges.Fill(snapshot);
            seen.Add((snapshot.PointerPressed ? "p" : "") + (snapshot.PointerReleased ? "r" : "") + (snapshot.PointerDown ? "d" : "") is { Length: > 0 } t ? t : "-");
            clock += Work;
            int polls = 0;
            if (pollWhileWaiting)
            {
                window.Poll(clock); // the poll that ends drawing a frame, then the polls while it waits
                polls = FrameWait.Until(start + Frame, () => clock, s => clock += s, () => window.Poll(clock), Read);
            }
            else
            {
                clock = start + Frame; // the library waits out the frame, then polls once
                window.Poll(clock);
            }
            Assert.True(clock >= start + Frame);
            Assert.Equal(pollWhileWaiting ? 13 : 0, polls); // 12.7 ms of waiting, a poll a millisecond or less apart
        }
        Assert.Equal(frames.Split(','), seen);
    }

    [Fact]
    public void AFrameLateAlreadyDoesNotWaitOrPoll()
    {
        int polls = 0, samples = 0;
        Assert.Equal(0, FrameWait.Until(1.0, () => 1.5, _ => throw new InvalidOperationException("no wait"), () => polls++, () => samples++));
        Assert.Equal((0, 0), (polls, samples));
    }

    [Fact]
    public void WheelAndPadPressesOfEveryPollAddUpToTheNextFrame()
    {
        var edges = new PolledEdges(new InputEdgeLatch());
        edges.Wheel(1);
        edges.PadPressed(PadButton.A);
        edges.Wheel(-0.5f);
        edges.PadPressed(PadButton.Start);
        edges.PadPressed(PadButton.A);
        var snapshot = new InputSnapshot();
        edges.Fill(snapshot);
        Assert.Equal(0.5f, snapshot.Wheel);
        Assert.Equal(new[] { PadButton.A, PadButton.Start }, snapshot.PadPressed.Order());
        var next = new InputSnapshot();
        edges.PadPressed(PadButton.B);
        edges.ForgetPad(); // the pad went away before the frame
        edges.Fill(next);
        Assert.Equal(0f, next.Wheel);
        Assert.Empty(next.PadPressed);
    }
}
