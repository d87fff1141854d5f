using CannonClash.Platform;

namespace ZunoGames;

/// <summary>The one place that reports level events to analytics, naming levels "01", "02", … "10", "100".</summary>
public class SDKEvent : Component
{
    /// <summary>Reports <paramref name="eventType"/> for the level numbered <paramref name="_index"/>.</summary>
    public static void SendEvent(EventTypes eventType, int _index) => throw new NotImplementedException();

    /// <summary>The level name: the number, with a "0" in front below 10.</summary>
    public static string LevelName(int index) => throw new NotImplementedException();
}
