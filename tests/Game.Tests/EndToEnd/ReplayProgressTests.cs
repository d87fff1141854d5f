using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.EndToEnd;

/// <summary>
/// Replaying a won level on the shipped content, with the bot: the stored level and shown number stay, the stars are
/// kept, analytics marks the replay; the frontier chosen on the map is campaign play and its win moves it on.
/// </summary>
public class ReplayProgressTests
{
    [Fact]
    public void AReplayedWinKeepsTheFrontierAndTheFrontiersWinMovesIt()
    {
        using var run = new RealContentRun(seed: 3, level: 2);
        run.Engine.Store.SetInt("LevelShow_", 3);
        var session = PlaySession.Of(run.Engine);
        var reveals = new List<WinReveal>();
        session.WinRevealed += reveals.Add;
        Assert.True(run.Host.RunUntil(() => run.Analytics.Events.Any(e => e.Name == "03"), 10), "the stored level did not start");

        // The tutorial level again, from the map.
        int events = run.Analytics.Events.Count;
        Assert.True(session.Play(0));
        Assert.True(run.Host.RunUntil(() => reveals.Count == 1, 30 * 60), "the replay was not won within a minute");
        Assert.Equal(new WinReveal(0, reveals[0].Stars, true, true), reveals[0]);
        Assert.Equal((2, 3), (Data.Level, Data.LevelShow));
        Assert.Equal(reveals[0].Stars, StarRecords.Best(run.Engine.Store, 0));
        var replayEvents = run.Analytics.Events.Skip(events).ToList();
        Assert.Equal(["start 01", "complete 01"], replayEvents.Select(e => $"{e.Status} {e.Name}"));
        Assert.All(replayEvents, e => Assert.True(e.Replay));
        Assert.Equal(("01", "1 / 30 - FIRST SHOTS", true), Badge(run));

        // NEXT goes to the frontier; its win moves it on and is no replay.
        events = run.Analytics.Events.Count;
        UIController.instance!.endPanel!.NextClick();
        Assert.True(run.Host.RunUntil(() => reveals.Count == 2, 30 * 90), "the frontier level was not won within 90 s");
        Assert.False(reveals[1].Replay);
        Assert.Equal(2, reveals[1].LevelIndex);
        Assert.Equal((3, 4), (Data.Level, Data.LevelShow));
        Assert.All(run.Analytics.Events.Skip(events), e => Assert.False(e.Replay));
        Assert.Equal(("03", "3 / 30 - FIRST SHOTS", false), Badge(run));

        // RETRY on that win's screen replays it without moving anything back.
        UIController.instance!.endPanel!.RetryClick();
        run.Host.Step();
        Assert.Equal(3, run.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(2, session.ReplayLevel);
        Assert.Equal((3, 4), (Data.Level, Data.LevelShow));
    }

    [Theory]
    // stored level and shown number; then the corner label, the line under it and whether the REPLAY mark shows
    [InlineData(6, 7, "07", "7 / 30 - LIME HILLS", false)]
    [InlineData(29, 30, "30", "30 / 30 - DEEP GREEN", false)]
    [InlineData(0, 31, "31", "", true)] // the campaign is done and its first layout comes back
    [InlineData(13, 44, "44", "", true)]
    public void TheBadgeShowsThePlaceAndChapterInTheCampaignAndTheReplayMarkAfterIt(int level, int shown, string number, string line, bool mark)
    {
        using var run = new RealContentRun(seed: 5, level: level, autoplay: false);
        run.Engine.Store.SetInt("LevelShow_", shown);
        Assert.True(run.Host.RunUntil(() => run.Analytics.Events.Count > 0, 10), "the stored level did not start");
        Assert.Equal((number, line, mark), Badge(run));
    }

    private static (string Number, string Chapter, bool Replay) Badge(RealContentRun run)
    {
        var badge = run.Engine.FindObjectOfType<LevelBadge>()!;
        return (badge.number!.Value, badge.chapter!.Value, badge.replayMark!.ActiveSelf);
    }
}
