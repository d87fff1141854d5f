using System.Globalization;
using CannonClash.Platform;

namespace ZunoGames;

/// <summary>The one place that reports level events to analytics, naming levels "01", "02", … "10", "100".</summary>
public class SDKEvent : Component
{
    /// <summary>Writes "awake" when the component is created.</summary>
    protected override void Awake() => Log.Info("awake");

    /// <summary>
    /// Reports <paramref name="eventType"/> for the level numbered <paramref name="_index"/> to the analytics sink
    /// of the running engine: Start, Win and Lose as progression start, complete and fail; Restart as the design
    /// event "Restart:" + name; each with the build index of the scene that runs. Any other value, or no engine or
    /// sink, sends nothing. During a replay of a level chosen on the level map the event is marked as a replay.
    /// Returns at once.
    /// </summary>
    public static void SendEvent(EventTypes eventType, int _index)
    {
        var engine = Engine.Current;
        var sink = engine?.GetService<AnalyticsSink>();
        if (engine == null || sink == null) return;
        string name = LevelName(_index);
        float time = engine.Time.RealtimeSinceStartup;
        bool replay = PlaySession.Of(engine).IsReplay;
        int? build = engine.Scenes.ActiveSceneIndex is >= 0 and var b ? b : null;
        switch (eventType)
        {
            case EventTypes.Start:
                sink.Progression(ProgressionStatus.Start, name, time, build, replay);
                break;
            case EventTypes.Win:
                sink.Progression(ProgressionStatus.Complete, name, time, build, replay);
                break;
            case EventTypes.Lose:
                sink.Progression(ProgressionStatus.Fail, name, time, build, replay);
                break;
            case EventTypes.Restart:
                sink.Design("Restart:" + name, time, build, replay);
                break;
        }
    }

    /// <summary>The level name: the number in decimal, with a "0" in front below 10 (0 is "00", -3 is "0-3").</summary>
    public static string LevelName(int index)
    {
        string digits = index.ToString(CultureInfo.InvariantCulture);
        return index < 10 ? "0" + digits : digits;
    }
}
