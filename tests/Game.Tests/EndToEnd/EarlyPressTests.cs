/*
 * Plays a shipped level by hand up to the wait after the enemy's shot, then presses too early in
 * one of two ways. Both cases share the path to that point and the counts taken there. A tap must
 * be answered with a click and a shaking banner but fire nothing; a held press must turn into
 * aiming and fire on release.
 */
using System.Numerics;
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.EndToEnd;

/// <summary>Presses between the enemy's shot and the moment the player may fire, on a shipped level, by hand.</summary>
public sealed class EarlyPressTests : GameStateTest
{
    /// <summary>
    /// Tap lets go while the wait still lasts; HeldThroughTheWait keeps the pointer down until the
    /// marker shows.
    /// </summary>
    public enum Press { Tap, HeldThroughTheWait }

    [Theory]
    [InlineData(Press.Tap)]
    [InlineData(Press.HeldThroughTheWait)]
    public void APressDuringTheWaitIsAnsweredOrAimsOnceTheMarkerShows(Press press)
    {
        using var run = new RealContentRun(seed: 5, level: 2, autoplay: false);
        var host = run.Host;
        Assert.True(host.RunUntil(() => GameController.sharedInstance != null, 30));
        host.Run(3);
        var gc = GameController.sharedInstance!;
        var pill = run.Engine.Find("Arena/Level UI/Turn Pill")!;
        var text = pill.GetComponentInChildren<Text>()!;
        var banner = pill.GetComponent<TurnBanner>()!;
        var mixer = GameSound.Attach(run.Engine, null);
        var field = ScreenInfo.Of(run.Engine).Size * new Vector2(0.5f, 0.4f);
        // Taken from the bomber rather than searched for later, so it can be watched while hidden.
        var marker = run.Engine.FindObjectsOfType<BomberController>().Single(b => b.isPlayer).target!;
        Assert.Equal("YOUR TURN", text.Shown);

        // The player's first shot, then the enemy's.
        host.Input.Tap(field);
        Assert.True(host.RunUntil(() => !gc.playerTurn, 5));
        // The turn is the player's again before the marker is shown; the gap between the two is
        // the wait under test.
        Assert.True(host.RunUntil(() => gc.playerTurn, 600), "the enemy never fired");
        host.Step();
        Assert.Equal("WAIT", text.Shown);
        Assert.False(marker.SceneObject.ActiveInHierarchy);
        // The first tap has already fired a shot, so later checks compare with these counts, not
        // with zero.
        int clicks = mixer.PlayCount((int)SoundCue.Click);
        int shots = ShotStats.PlayerFired;

        host.Input.Press(field);
        host.Run(5);
        if (press == Press.Tap)
        {
            host.Input.Release();
            host.Step();
            Assert.Equal(1, banner.EarlyTaps);
            Assert.Equal(clicks + 1, mixer.PlayCount((int)SoundCue.Click));
            Assert.True(banner.Shaking);
            Assert.True(host.RunUntil(() => marker.SceneObject.ActiveInHierarchy, 200));
            Assert.Equal("YOUR TURN", text.Shown);
            host.Run(30);
            Assert.False(banner.Shaking);
            // The early tap must not be stored up and fired once the marker appears.
            Assert.Equal(shots, ShotStats.PlayerFired);
            return;
        }

        // Held: the marker shows under the held pointer and follows its motion from there.
        Assert.True(host.RunUntil(() => marker.SceneObject.ActiveInHierarchy, 200));
        Assert.Equal("YOUR TURN", text.Shown);
        host.Step();
        // Measured one frame after the marker shows, so that its first placement is not mistaken
        // for following the pointer.
        var before = marker.LocalPosition;
        for (int i = 0; i < 10; i++)
        {
            // Ten moves of 6 pixels make 60 across, a frame apart, as a real drag would arrive.
            host.Input.MoveTo(host.Input.Position + new Vector2(6, 0));
            host.Step();
        }
        Assert.True(marker.LocalPosition.X - before.X > 0.5f, $"the marker moved {marker.LocalPosition.X - before.X} across");
        host.Input.Release();
        host.Step();
        Assert.Equal(shots + 1, ShotStats.PlayerFired);
        // A press that ends in a shot must not count as an early tap or play the click.
        Assert.Equal(0, banner.EarlyTaps);
        Assert.Equal(clicks, mixer.PlayCount((int)SoundCue.Click));
    }
}
