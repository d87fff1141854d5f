/*
 * Checks how a level number becomes an event name and which analytics event each event type sends.
 * Tests call the static SDKEvent.SendEvent and read what the host's sink recorded.
 */
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.Services;

public class SdkEventTests : GameStateTest
{
    /// <summary>
    /// A number below ten gets a literal 0 in front, negative ones included, so -12 becomes 0-12.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(3, "03")]
    [InlineData(9, "09")]
    [InlineData(10, "10")]
    [InlineData(12, "12")]
    [InlineData(100, "100")]
    [InlineData(-3, "0-3")]
    [InlineData(-12, "0-12")]
    public void LevelNameHasAZeroInFrontBelowTen(int number, string name) => Assert.Equal(name, SDKEvent.LevelName(number));

    /// <summary>
    /// Start, Win and Lose differ in status and carry the bare level name. Restart is a design
    /// event without a status, so its name holds both the word and the level.
    /// </summary>
    [Theory]
    [InlineData(EventTypes.Start, 3, "progression", "start", "03")]
    [InlineData(EventTypes.Win, 10, "progression", "complete", "10")]
    [InlineData(EventTypes.Lose, 7, "progression", "fail", "07")]
    [InlineData(EventTypes.Restart, 5, "design", null, "Restart:05")]
    public void EachEventTypeSendsExactlyOneEvent(EventTypes type, int level, string kind, string? status, string name)
    {
        var host = GameStatics.Host(_ => { });
        // Moves the clock off zero, so an event stamped with a default time of 0 would fail below.
        host.RunSeconds(1.5);
        SDKEvent.SendEvent(type, level);

        var e = Assert.Single(host.Analytics().Events);
        Assert.Equal(kind, e.Kind);
        Assert.Equal(status, e.Status);
        Assert.Equal(name, e.Name);
        Assert.Equal(host.Engine.Time.RealtimeSinceStartup, e.Time, 3);
    }

    [Fact]
    public void AnUnknownEventTypeOrAMissingSinkSendsNothing()
    {
        var host = GameStatics.Host(_ => { });
        SDKEvent.SendEvent((EventTypes)4, 1);
        SDKEvent.SendEvent((EventTypes)(-1), 1);
        Assert.Empty(host.Analytics().Events);

        var bare = new HeadlessHost().Drive().StartWith(_ => { });
        SDKEvent.SendEvent(EventTypes.Start, 1); // no sink registered: nothing happens, nothing throws
        Assert.Empty(bare.Log.Messages);
    }

    [Fact]
    public void CreatingTheComponentLogsAwake()
    {
        var host = GameStatics.Host(s => s.CreateObject("SDK").AddComponent<SDKEvent>());
        Assert.Equal(["awake"], host.Log.Messages);
    }
}
