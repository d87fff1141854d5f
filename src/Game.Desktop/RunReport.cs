using System.Text.Json;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Desktop;

/// <summary>
/// Writes the JSON summary of a run: progress, the current match, its grounds, shots and finished matches (the
/// report of play), then how often each sound cue played. Replays keep and compare the report of play alone, so a
/// new sound cue changes no recorded match.
/// </summary>
public static class RunReport
{
    /// <summary>Writes the report of <paramref name="engine"/>'s run to <paramref name="path"/>.</summary>
    public static void Write(string path, Engine engine, MatchRecorder matches)
    {
        // The full path gives a bare name such as "report.json" a parent, the current directory; a
        // root path has none, hence the check.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(path);
        Write(stream, engine, matches);
    }

    /// <summary>
    /// The report of <paramref name="engine"/>'s run as text, exactly as <see cref="Write(string, Engine, MatchRecorder)"/>
    /// writes it, or without its "sounds" when <paramref name="sounds"/> is false (the report of play).
    /// </summary>
    public static string ToJson(Engine engine, MatchRecorder matches, bool sounds = true)
    {
        var stream = new MemoryStream();
        Write(stream, engine, matches, sounds);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Write(Stream stream, Engine engine, MatchRecorder matches, bool sounds = true)
    {
        // LF on every system, so a report from Windows compares byte for byte with one from Linux
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" });
        using var scope = engine.Enter();
        var gc = GameController.sharedInstance;
        w.WriteStartObject();
        w.WriteNumber("level", Data.Level);
        w.WriteNumber("levelShow", Data.LevelShow);
        w.WriteNumber("frames", engine.Time.FrameCount);
        w.WriteNumber("scene", engine.Scenes.ActiveSceneIndex);
        w.WriteBoolean("warTurn", gc is { IsDestroyed: false } && gc.warTurn);
        w.WriteBoolean("paused", engine.FindObjectOfType<PausePanel>() is { IsOpen: true });
        w.WriteNumber("timeScale", engine.Time.TimeScale);
        if (matches.CurrentResult == null) w.WriteNull("result");
        else w.WriteString("result", matches.CurrentResult);
        w.WriteNumber("matchFrames", matches.CurrentMatchFrames);
        w.WriteStartArray("grounds");
        if (gc is { IsDestroyed: false })
        {
            foreach (var g in gc.Grounds)
            {
                w.WriteStartObject();
                w.WriteString("name", g.SceneObject.Name);
                w.WriteBoolean("isEmpty", g.isEmpty);
                w.WriteBoolean("isPlayer", g.isPlayer);
                w.WriteNumber("alan", g.alan);
                w.WriteNumber("balls", g.Balls.Count);
                w.WriteBoolean("ready", g.isCloneAnimationEnded);
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
        w.WriteNumber("playerBalls", gc is { IsDestroyed: false } ? gc.PlayerBallCount(true) : 0);
        w.WriteNumber("enemyBalls", gc is { IsDestroyed: false } ? gc.PlayerBallCount(false) : 0);
        w.WriteStartObject("shots");
        WriteSide(w, "player", ShotStats.PlayerFired, ShotStats.PlayerClaimed);
        WriteSide(w, "enemy", ShotStats.EnemyFired, ShotStats.EnemyClaimed);
        w.WriteEndObject();
        w.WriteStartArray("matches");
        foreach (var m in matches.Matches)
        {
            w.WriteStartObject();
            w.WriteNumber("level", m.Level);
            w.WriteNumber("levelShow", m.LevelShow);
            w.WriteString("result", m.Result);
            w.WriteNumber("stars", m.Stars);
            w.WriteNumber("frames", m.Frames);
            w.WriteNumber("seconds", Math.Round(m.Seconds, 3));
            WriteSide(w, "playerShots", m.PlayerShots.Fired, m.PlayerShots.Claimed);
            WriteSide(w, "enemyShots", m.EnemyShots.Fired, m.EnemyShots.Claimed);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        if (sounds) SoundReport.Write(w, engine);
        w.WriteEndObject();
    }

    private static void WriteSide(Utf8JsonWriter w, string name, int fired, int claimed)
    {
        w.WriteStartObject(name);
        w.WriteNumber("fired", fired);
        w.WriteNumber("claimed", claimed);
        w.WriteEndObject();
    }
}
