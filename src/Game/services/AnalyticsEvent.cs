using System.Buffers;
using System.Text;
using System.Text.Json;

/// <summary>
/// One analytics event as the sink records it: when (engine real seconds since start), what kind ("progression" or
/// "design"), the progression status ("start", "complete", "fail"; null for design events) and the level name or
/// design event id, and the build index of the scene it happened in (null when none was given). A level's name is its
/// shown number, which runs on past the campaign's end; the build index says which level file was played. Events of
/// a level replayed from the level map carry <see cref="Replay"/> (written as "replay": true; absent otherwise).
/// </summary>
public sealed record AnalyticsEvent(float Time, string Kind, string? Status, string Name, int? Build = null)
{
    /// <summary>Whether the event belongs to a replay of an earlier level, not to the campaign.</summary>
    public bool Replay { get; init; }

    /// <summary>Kind of a level's start, win or loss.</summary>
    public const string ProgressionKind = "progression";

    /// <summary>Kind of a free-form design event.</summary>
    public const string DesignKind = "design";

    /// <summary>The event as one line of JSON (no line break).</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("time", Time);
            json.WriteString("kind", Kind);
            if (Status != null)
            {
                json.WriteString("status", Status);
                json.WriteString("level", Name);
            }
            else json.WriteString("id", Name);
            if (Build is int build) json.WriteNumber("build", build);
            if (Replay) json.WriteBoolean("replay", true);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The lower-case name a status is written with.</summary>
    public static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => throw new ArgumentOutOfRangeException(nameof(status), status, null),
    };
}
