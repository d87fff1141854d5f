using System.Text.Json;

namespace CannonClash.Desktop.Tests;

/// <summary>--level N: the level played, the number shown and what analytics call it, before and after the match.</summary>
public sealed class LevelOptionTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Theory]
    [InlineData(0, 3)]
    [InlineData(4, 7)]
    [InlineData(29, 2)]
    public void TheChosenLevelIsShownAndReportedByItsOwnNumberThroughTheMatch(int level, int seed)
    {
        var report = Path.Combine(_data.Path, "report.json");
        var run = EntryPoint.Run("--headless", "--autoplay", "--level", level.ToString(), "--matches", "1", "--seed", seed.ToString(),
            "--data-dir", _data.Path, "--report", report);
        Assert.Equal(0, run.ExitCode);

        string name = (level + 1).ToString("00");
        var events = File.ReadAllLines(Path.Combine(_data.Path, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var progression = events.Where(e => e.GetProperty("kind").GetString() == "progression").ToList();
        Assert.True(progression.Count >= 2, string.Join("\n", events));
        // The start and the result of the match both name the level played, and the build scene it was.
        Assert.All(progression.Take(2), e =>
        {
            Assert.Equal(name, e.GetProperty("level").GetString());
            Assert.Equal(level + 1, e.GetProperty("build").GetInt32());
        });
        Assert.Equal("start", progression[0].GetProperty("status").GetString());
        bool won = progression[1].GetProperty("status").GetString() == "complete";

        using var progress = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data.Path, "progress.json")));
        int shown = progress.RootElement.GetProperty("LevelShow_").GetInt32();
        int next = progress.RootElement.GetProperty("Level_").GetInt32();
        // After a win the next level is shown by its own number; after a loss the same level stays.
        Assert.Equal(won ? level + 2 : level + 1, shown);
        if (won && level < 29) Assert.Equal(level + 1, next);
        if (!won) Assert.Equal(level, next);
    }
}
