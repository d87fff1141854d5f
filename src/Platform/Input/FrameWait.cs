namespace CannonClash.Platform;

/// <summary>
/// Waits for a frame's time while polling the window's events about every millisecond, so that input reported per
/// poll (<see cref="PolledEdges"/>) is read at that grain instead of once a frame.
/// </summary>
public static class FrameWait
{
    /// <summary>How long at most between two polls while waiting, in seconds.</summary>
    public const double PollInterval = 0.001;

    /// <summary>
    /// Until <paramref name="now"/> reaches <paramref name="deadline"/> (seconds): <paramref name="sample"/> reads the
    /// edges of the latest poll, <paramref name="sleep"/> waits up to <see cref="PollInterval"/>, then
    /// <paramref name="poll"/> polls again. Every poll but the last is sampled here; the frame reads the last one
    /// itself. Returns the number of polls made (none when the deadline has passed already).
    /// </summary>
    public static int Until(double deadline, Func<double> now, Action<double> sleep, Action poll, Action sample)
    {
        int polls = 0;
        for (double remaining = deadline - now(); remaining > 0; remaining = deadline - now())
        {
            sample();
            sleep(Math.Min(remaining, PollInterval));
            poll();
            polls++;
        }
        return polls;
    }
}
