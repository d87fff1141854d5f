using System.Text.Json;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Desktop;

/// <summary>The run report's "sounds": how many times each cue played (or, headless, would have).</summary>
public static class SoundReport
{
    /// <summary>Writes the "sounds" object of <paramref name="engine"/>'s mixer (every count 0 without one).</summary>
    public static void Write(Utf8JsonWriter w, Engine engine)
    {
        var mixer = engine.GetService<SoundMixer>();
        w.WriteStartObject("sounds");
        foreach (var cue in Enum.GetValues<SoundCue>())
            w.WriteNumber(SoundBank.NameOf(cue), mixer?.PlayCount((int)cue) ?? 0);
        w.WriteEndObject();
    }
}
