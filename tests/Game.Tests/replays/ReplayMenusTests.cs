using CannonClash.Desktop;
using CannonClash.Desktop.Replays;
using CannonClash.Game.Tests.EndToEnd;
using CannonClash.Game.Tests.Services;

namespace CannonClash.Game.Tests.Replays;

/// <summary>
/// Which runs have the title and the level map: a window played by a person and the playback of such a session;
/// never a headless, bot or balance run, nor the playback of one (so seeded runs and golden replays stay the levels alone).
/// </summary>
public sealed class ReplayMenusTests : GameStateTest
{
    [Theory]
    // how the run is started; then whether it has the menus
    [InlineData("window", true)]
    [InlineData("window --autoplay", false)]
    [InlineData("--headless", false)]
    [InlineData("--headless --autoplay", false)] // as balance plays its matches
    [InlineData("--replay of a headless run", false)]
    [InlineData("--replay --watch of a headless run", false)]
    [InlineData("--replay of a window session", true)]
    public void OnlyAPersonsWindowAndItsPlaybackHaveTheMenus(string run, bool menus)
    {
        using var data = new TempFolder();
        var content = RealContentRun.ContentDirectory();
        string? replay = null;
        if (run.StartsWith("--replay", StringComparison.Ordinal))
        {
            replay = Path.Combine(data.Path, "run.replay");
            Assert.Equal(0, GameApp.Run(new RunOptions
            {
                ContentDirectory = content, DataDirectory = data.Path, Headless = true, AutoPlay = true, Level = 0, Seed = 3, Frames = 40, Record = replay,
            }));
            Assert.DoesNotContain("\"menus\"", File.ReadLines(replay).First(), StringComparison.Ordinal);
            if (run.EndsWith("window session", StringComparison.Ordinal))
            {
                // the same file as a window session writes it: its header says the menus were there
                var lines = File.ReadAllLines(replay);
                lines[0] = lines[0].Replace("\"seed\":", "\"menus\":true,\"seed\":", StringComparison.Ordinal);
                File.WriteAllLines(replay, lines);
            }
        }
        var options = new RunOptions
        {
            ContentDirectory = content, DataDirectory = data.Path, Replay = replay,
            Headless = run.Contains("--headless", StringComparison.Ordinal) || (replay != null && !run.Contains("--watch", StringComparison.Ordinal)),
            AutoPlay = run.Contains("--autoplay", StringComparison.Ordinal),
        };
        using var session = ReplaySession.Open(options);
        Assert.Equal(menus, session.Menus);
    }
}
