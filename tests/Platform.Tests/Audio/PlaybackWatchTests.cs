namespace CannonClash.Platform.Tests.Audio;

public sealed class PlaybackWatchTests
{
    /// <summary>
    /// Feeds every 10 ms from 0 to <paramref name="until"/> seconds; the position moves with real time until
    /// <paramref name="stopsAt"/> (the server goes away), and no feed happens between <paramref name="pauseFrom"/> and
    /// <paramref name="pauseTo"/> (the game was busy). Returns the real time at which the device counted as lost, or -1.
    /// </summary>
    private static double LostAt(double until, double stopsAt, double pauseFrom = -1, double pauseTo = -1, double startsAt = 0.3, double loop = 0.5)
    {
        var watch = new PlaybackWatch(stallSeconds: 2, feedGapSeconds: 0.25);
        for (int ms = 0; ms <= until * 1000; ms += 10)
        {
            double t = ms / 1000.0;
            if (t >= pauseFrom && t < pauseTo) continue;
            double played = Math.Clamp(Math.Min(t, stopsAt) - startsAt, 0, double.MaxValue);
            if (watch.Feed(t, (float)(played % loop))) return t;
        }
        return -1;
    }

    [Theory]
    [InlineData("playing on, the loop wrapping", 20, 1000, -1, -1, -1)]
    [InlineData("server gone at 5 s", 20, 5, -1, -1, 7)]
    [InlineData("gone at 5 s while the game stalls 5-6.5 s: counted from the stall's end", 20, 5, 5, 6.5, 8.5)]
    [InlineData("a long stall with the server there is no loss", 20, 1000, 3, 9, -1)]
    public void ADeviceCountsAsLostOnlyAfterItsPositionStoodStillWhileFed(string name, double until, double stopsAt, double pauseFrom, double pauseTo, double lostAt)
    {
        Assert.True(Math.Abs(LostAt(until, stopsAt, pauseFrom, pauseTo) - lostAt) < 0.02, name);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(3)]
    public void AStreamThatNeverStartsIsNotCalledLost(double startsAt)
    {
        // A server may take a while to start a new stream; nothing counts before the position first moved.
        Assert.Equal(-1, LostAt(until: 2.9, stopsAt: 1000, startsAt: startsAt));
        Assert.Equal(-1, LostAt(until: 20, stopsAt: 0, startsAt: startsAt));
    }
}
