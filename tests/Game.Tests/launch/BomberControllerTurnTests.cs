/*
 * Plays out turns between the player's and the enemy's cannon on a MatchRig, stepping frames by
 * hand. A shot passes through the same stages each time: the marker sets the aim, firing lets go
 * of a ball and sets gravity, the marker goes back to rest, the turn changes hands, and a hold-off
 * in the static GameController.leftPlayTime delays the next aim. Tests read the launch data or the
 * marker before firing, because firing resets the aim. Times are checked in frames of a thirtieth
 * of a second, and LandingAt turns a ball's velocity into the spot it was aimed at.
 */
using System.Numerics;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.Launch;

/// <summary>
/// Covers aiming, firing, the handover and the waits between shots, for the pointer, keys and pad
/// as well as for the enemy's own play.
/// </summary>
public sealed class BomberControllerTurnTests
{
    /// <summary>
    /// The comparison is written so that a NaN position fails too, since NaN is never less than the
    /// tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Fails both when no ball matches and when more than one does, so it also proves that a single
    /// shot was fired.
    /// </summary>
    private static ThrowBallController SingleShot(CannonRig side, bool isPlayer) =>
        Assert.Single(side.ThrownBalls(), b => b.isPlayer == isPlayer);

    /// <summary>Where a ball fired with <paramref name="v"/> from <paramref name="muzzle"/> is when it is back down at <paramref name="height"/>.</summary>
    private static Vector3 LandingAt(Vector3 muzzle, Vector3 v, float g, float height)
    {
        // Solves height = muzzle.Y + v.Y * t + g * t * t / 2 for the later root, the one on the
        // way down. It needs g below zero. With g = -20, v.Y = 10 and a drop of 1.1 the root is 12
        // and t = 22 / 20 = 1.1 s. A height above the ball's highest point gives NaN.
        float drop = muzzle.Y - height;
        float t = (v.Y + MathF.Sqrt(v.Y * v.Y + 2 * -g * drop)) / -g;
        return new Vector3(muzzle.X + v.X * t, height, muzzle.Z + v.Z * t);
    }

    [Fact]
    public void AReleaseFiresOneBallAtTheMarkerAndHandsTheTurnToTheEnemy()
    {
        // The player's gravity differs from the -18 used by default, so the check on the physics
        // below shows that the shot applied the cannon's own value.
        var rig = MatchRig.Start(p => { p.gravity = -20; p.debugPath = true; });
        rig.Host.Step();
        Assert.True(rig.Player.Marker.SceneObject.ActiveSelf);
        Assert.True(rig.Player.Line.SceneObject.ActiveSelf);
        Assert.False(rig.Enemy.Marker.SceneObject.ActiveSelf);
        Assert.Equal(31, rig.Player.Line.PositionCount);
        // Taken before the tap, while the marker still holds the aim that the shot will use.
        var expected = rig.Player.Cannon.LaunchDataNow();

        rig.Tap();

        var shot = SingleShot(rig.Player, true);
        var body = shot.GetComponent<Rigidbody>()!;
        Assert.True(shot.SceneObject.ActiveSelf);
        // The ball must have left the cannon's hierarchy, or it would move along with the cannon
        // in flight.
        Assert.Null(shot.Transform.Parent);
        AssertNear(MatchRig.PlayerMuzzle, shot.Transform.Position);
        Assert.True(body.UseGravity);
        AssertNear(expected.initialVelocity, body.Velocity);
        // The velocity is checked a second way: followed down to the marker's height, it must
        // arrive at the marker's X and Z.
        AssertNear(new Vector3(MatchRig.PlayerMarker.X, 0.2f, MatchRig.PlayerMarker.Z), LandingAt(MatchRig.PlayerMuzzle, body.Velocity, -20, 0.2f));
        Assert.Equal(new Vector3(0, -20, 0), rig.Physics.Gravity);
        Assert.Equal(2f, GameController.leftPlayTime);
        Assert.False(rig.Match.playerTurn);
        Assert.False(rig.Match.canLaunch);
        Assert.False(rig.Player.Marker.SceneObject.ActiveSelf);
        Assert.False(rig.Player.Line.SceneObject.ActiveSelf);
        Assert.Equal(0, rig.Player.Line.PositionCount);
        Assert.Equal([HapticPattern.LightImpact], rig.Haptics.Played);
        Assert.Equal(1, ShotStats.PlayerFired);

        // the muzzle smoke follows 10 ms later
        Assert.False(rig.Player.Smoke!.IsPlaying);
        // One frame lasts about 33 ms, so a single step is enough to pass the delay.
        rig.Host.Step();
        Assert.True(rig.Player.Smoke.IsPlaying);
    }

    [Fact]
    public void TheMarkerGoesBackToWhereItStartedAfterADraggedShot()
    {
        var rig = MatchRig.Start();
        var input = rig.Host.Input;
        input.Press(new Vector2(100, 100));
        rig.Host.Step();
        input.MoveTo(new Vector2(106, 103));
        rig.Host.Step();
        // Read before the release, since firing sends the marker back to its starting place.
        var aimed = rig.Player.Marker.Position;
        Assert.True(Vector3.Distance(aimed, MatchRig.PlayerMarker) > 1.5f, $"marker did not move: {aimed}");
        input.Release();
        rig.Host.Step();

        var body = SingleShot(rig.Player, true).GetComponent<Rigidbody>()!;
        // The ball goes to the dragged spot, although the marker itself is already back at rest.
        AssertNear(aimed, LandingAt(MatchRig.PlayerMuzzle, body.Velocity, -18, aimed.Y));
        AssertNear(MatchRig.PlayerMarker, rig.Player.Marker.Position);
    }

    [Fact]
    public void TheTurnComesBackAfter0_75SAndTheEnemyWaitsOutTheTwoSecondHoldOff()
    {
        var rig = MatchRig.Start();
        rig.Host.Step();
        rig.Tap();
        int shot = rig.Host.Frames;

        // The two runs, 0.7 s and then 0.1 s, close in on the handover at 0.75 s from both sides.
        rig.Host.RunSeconds(0.7);
        Assert.False(rig.Match.canLaunch);
        // The floor has no material until the turn comes back; only then do both floors get
        // theirs.
        Assert.Null(rig.PlayerFloor.Material);
        rig.Host.RunSeconds(0.1);
        Assert.True(rig.Match.canLaunch);
        Assert.Same(rig.PlayerFloorMats[1], rig.PlayerFloor.Material);
        Assert.Same(rig.EnemyFloorMats[0], rig.EnemyFloor.Material);

        var tweens = rig.Host.Engine.Tweens;
        var restPose = rig.Enemy.Body.Rotation;
        // Two seconds are 60 frames, so up to frame 59 after the shot the enemy must not move its
        // marker, show it or turn its body. The glide must then start within three more frames.
        while (rig.Host.Frames < shot + 59)
        {
            rig.Host.Step();
            Assert.False(tweens.IsTweening(rig.Enemy.Marker), $"enemy aimed {rig.Host.Frames - shot} frames after the shot");
            Assert.False(rig.Enemy.Marker.SceneObject.ActiveSelf);
            Assert.Equal(restPose, rig.Enemy.Body.Rotation);
        }
        rig.RunUntil(() => tweens.IsTweening(rig.Enemy.Marker), 3, "the enemy's glide");
        Assert.True(rig.Enemy.Marker.SceneObject.ActiveSelf);
        Assert.False(rig.Match.canLaunch);
    }

    [Fact]
    public void TheEnemyGlidesItsMarkerToAnEmptyGroundAtItsOwnHeightAndFiresOnArrival()
    {
        // Only the player's gravity is changed. The -18 found after the enemy's shot therefore
        // shows that each cannon sets its own.
        var rig = MatchRig.Start(p => p.gravity = -20, e => e.debugPath = true);
        rig.Host.Step();
        rig.Tap();
        var tweens = rig.Host.Engine.Tweens;
        rig.RunUntil(() => tweens.IsTweening(rig.Enemy.Marker), 70, "the enemy's glide");

        int glideFrames = 0;
        bool previewed = false;
        while (rig.Enemy.ThrownBalls().Count == 0)
        {
            Assert.Equal(MatchRig.EnemyMarker.Y, rig.Enemy.Marker.Position.Y, 1e-4f);
            Assert.True(++glideFrames <= 40, "the enemy never fired");
            rig.Host.Step();
            // The line is emptied when the ball is fired, so a preview seen in any frame of the
            // glide has to be remembered here.
            previewed |= rig.Enemy.Line.PositionCount == 31;
        }
        // The glide lasts 0.75 to 1.25 s with one frame to spare, which comes to 23 to 38 frames.
        // The limit of 40 in the loop only ends a glide that never fires.
        Assert.InRange(glideFrames / 30f, 0.75f, 1.25f + 1 / 30f);
        Assert.True(previewed, "no preview while gliding");
        Assert.Equal(0, rig.Enemy.Line.PositionCount);

        var body = SingleShot(rig.Enemy, false).GetComponent<Rigidbody>()!;
        var landing = LandingAt(MatchRig.EnemyMuzzle, body.Velocity, -18, MatchRig.EnemyMarker.Y);
        // Any of the ground points will do, because the test does not fix which one the enemy
        // picks. Height is left out, as the landing was worked out at the marker's own height.
        Assert.Contains(MatchRig.GroundPoints, p => Vector2.Distance(new(p.X, p.Z), new(landing.X, landing.Z)) < 1e-2f);
        Assert.Equal(new Vector3(0, -18, 0), rig.Physics.Gravity);
        Assert.True(rig.Match.playerTurn);
        Assert.True(rig.Match.canLaunch);
        Assert.Equal(2f, GameController.leftPlayTime);
        AssertNear(MatchRig.EnemyMarker, rig.Enemy.Marker.Position);
        Assert.False(rig.Enemy.Marker.SceneObject.ActiveSelf);
        Assert.Equal(1, ShotStats.EnemyFired);
        // The one haptic is from the player's shot; the enemy's shot adds none.
        Assert.Equal([HapticPattern.LightImpact], rig.Haptics.Played);

        // two seconds later the player's aim is back
        int fired = rig.Host.Frames;
        rig.RunUntil(() => rig.Player.Marker.SceneObject.ActiveSelf, 70, "the player's aim");
        // Two seconds are 60 frames, with a little room on either side.
        Assert.InRange(rig.Host.Frames - fired, 59, 62);
    }

    [Fact]
    public void AReleaseOverTheInterfaceWritesUIFiresNothingAndTheAimGoesOn()
    {
        var rig = MatchRig.Start(p => p.debugPath = true);
        rig.Host.Engine.Input.PointerOverUiQuery = _ => true;
        rig.Host.Step();
        // Emptied so that the 31 points found at the end can only have been drawn after the
        // release, which shows that the aim went on.
        rig.Player.Line.PositionCount = 0;

        rig.Tap();

        Assert.Contains("UI", rig.Host.Log.Messages);
        Assert.Empty(rig.Player.ThrownBalls());
        Assert.True(rig.Match.playerTurn);
        Assert.True(rig.Match.canLaunch);
        // No shot means no hold-off was started.
        Assert.True(GameController.leftPlayTime <= 0);
        Assert.Equal(31, rig.Player.Line.PositionCount);
    }

    [Fact]
    public void DuringAHoldOffAReleaseDoesNothingAtAll()
    {
        var rig = MatchRig.Start(p => p.debugPath = true);
        // With the pointer over the interface a release that is handled writes "UI", so the
        // missing message below shows that this one was not handled at all.
        rig.Host.Engine.Input.PointerOverUiQuery = _ => true;
        rig.Host.Run(2);
        GameController.leftPlayTime = 1;
        rig.Player.Line.PositionCount = 0;
        // Placed off to the side: if the aim were running, the body would turn away from +Z and
        // the emptied line would fill again.
        rig.Player.Marker.Position = new Vector3(6, 0.2f, 0);

        rig.Tap();
        // Twenty frames are two thirds of a second, which stays inside the hold-off of one second.
        rig.Host.Run(20);

        Assert.Empty(rig.Player.ThrownBalls());
        Assert.DoesNotContain("UI", rig.Host.Log.Messages);
        Assert.Equal(0, rig.Player.Line.PositionCount);
        AssertNear(Vector3.UnitZ, rig.Player.Body.Forward);
        Assert.True(rig.Player.Marker.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Space", "", true)]
    [InlineData("Enter", "", true)]
    [InlineData("pad:A", "", true)]
    [InlineData("pad:B", "", false)]
    [InlineData("F", "", false)]
    [InlineData("Space", "over the interface", true)] // keys do not point: a resting pointer over a button changes nothing
    [InlineData("Space", "hold-off", false)]
    [InlineData("pad:A", "hold-off", false)]
    [InlineData("Space", "menu open", false)]
    [InlineData("pad:A", "menu open", false)]
    [InlineData("Space", "pointer held", false)] // a drag in progress fires on its release, not on a key
    public void AFireKeyOrThePadsAFiresAtTheMarkerUnderThePointersRules(string control, string when, bool fires)
    {
        var rig = MatchRig.Start();
        rig.Host.Step();
        if (when == "over the interface") rig.Host.Engine.Input.PointerOverUiQuery = _ => true;
        if (when == "hold-off") GameController.leftPlayTime = 1;
        // A bare focus scope in the scene is enough to count as an open menu.
        if (when == "menu open") rig.Player.Cannon.SceneObject.Scene!.CreateObject("Menu").AddComponent<FocusScope>();
        // Pressed and not released, so the pointer is still down when the key arrives.
        if (when == "pointer held") rig.Host.Input.Press(new Vector2(200, 200));
        var expected = rig.Player.Cannon.LaunchDataNow();

        // The prefix is four characters long, so "pad:A" leaves "A" for the PadButton; a control
        // without it is read as a Key.
        if (control.StartsWith("pad:", StringComparison.Ordinal)) rig.Host.Input.PressPad(Enum.Parse<PadButton>(control[4..]));
        else rig.Host.Input.PressKey(Enum.Parse<Key>(control));
        rig.Host.Step();

        Assert.Equal(fires ? 1 : 0, rig.Player.ThrownBalls().Count);
        // The turn passes to the enemy exactly when a ball was fired.
        Assert.Equal(!fires, rig.Match.playerTurn);
        if (fires) AssertNear(expected.initialVelocity, SingleShot(rig.Player, true).GetComponent<Rigidbody>()!.Velocity);
        if (when != "hold-off") return;
        // a press during the wait is not kept for later
        rig.RunUntil(() => GameController.leftPlayTime <= 0, 40, "the end of the hold-off");
        // A few frames beyond the hold-off, so that a press kept from the wait would have time to
        // fire.
        rig.Host.Run(5);
        Assert.Empty(rig.Player.ThrownBalls());
    }

    [Fact]
    public void TheBodyTurnsTowardTheMarkerAboutTheVerticalOnlyAndRestsAgainAfterAShot()
    {
        var rig = MatchRig.Start();
        rig.Host.Step();
        // The marker is raised to 5, yet the body must face level along +X: the height plays no
        // part in its turning.
        rig.Player.Marker.Position = new Vector3(10, 5, -8);
        rig.Host.Run(2);
        AssertNear(Vector3.UnitX, rig.Player.Body.Forward);

        rig.Tap();
        // The body keeps its aim just after the shot. By 0.85 s, past the handover at 0.75 s, it
        // faces +Z again.
        rig.Host.RunSeconds(0.25);
        AssertNear(Vector3.UnitX, rig.Player.Body.Forward);
        rig.Host.RunSeconds(0.6);
        AssertNear(Vector3.UnitZ, rig.Player.Body.Forward);
    }

    [Fact]
    public void CreationFindsThePartsByNameAndHangsSmokeAndVictoryEffectUnderTheBarrel()
    {
        var rig = MatchRig.Start();
        rig.Host.Step();

        // The rig's own objects are compared by reference, so a part of the right name on the
        // other cannon would not pass.
        Assert.Same(rig.Player.Body, rig.Player.Cannon.rotateCannon);
        Assert.Same(rig.Player.Barrel, rig.Player.Cannon.cannonRotateUp);
        Assert.Same(rig.Enemy.Barrel, rig.Enemy.Cannon.cannonRotateUp);
        Assert.Same(rig.Player.Barrel, rig.Player.Smoke!.Transform.Parent);
        Assert.Same(rig.Enemy.Barrel, rig.Enemy.Smoke!.Transform.Parent);
        Assert.Same(rig.Player.Barrel, rig.Victory.Transform.Parent);
        AssertNear(new Vector3(0.5f, 2, -8), rig.Victory.Transform.Position);
    }

    [Fact]
    public void WithoutItsSmokeACannonStillFiresAndHandsOverQuietly()
    {
        var rig = MatchRig.Start(withSmoke: false);
        // The missing smoke is reported once the match starts, as a warning that quotes the name
        // looked for.
        Assert.Contains(rig.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"Player Cannon Smoke\"", StringComparison.Ordinal));
        rig.Host.Step();

        rig.Tap();
        // One second of frames, long enough for the turn's 0.75 s wait to end and canLaunch to
        // come back.
        rig.Host.Run(30);

        Assert.Single(rig.Player.ThrownBalls());
        Assert.False(rig.Match.playerTurn);
        Assert.True(rig.Match.canLaunch);
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void PlayerClickFiresAfterHalfASecondWhoeverHasTheTurn()
    {
        var rig = MatchRig.Start();
        rig.Host.Step();
        // The enemy's turn and a hold-off of 100 s would each stop a release from firing; the
        // click goes through despite both.
        rig.Match.playerTurn = false;
        GameController.leftPlayTime = 100;

        rig.Host.OnMainThread(() => rig.Player.Cannon.Player_Click(null));
        int frames = rig.RunUntil(() => rig.Player.ThrownBalls().Count > 0, 30, "the click's shot");

        // Half a second is 15 frames, with one more allowed for rounding.
        Assert.InRange(frames, 15, 16);
        Assert.False(rig.Match.canLaunch);
        Assert.False(rig.Match.playerTurn);
    }

    [Fact]
    public void ATutorialSnapHighAboveTheApexStillGivesAFiniteShotOntoTheCentre()
    {
        var centre = new Vector3(0, 9, 4);
        var rig = MatchRig.Start(p =>
        {
            var c = p.SceneObject.Scene!.CreateObject("Tutorial Centre");
            c.Transform.Position = centre;
            // The tutorial settings are found by name and set by reflection, before the first
            // frame runs.
            var dragger = p.target!.GetComponent<BomberTargetDragger>()!;
            LevelDataMembers.Find(typeof(BomberTargetDragger), "isTutorial")!.SetValue(dragger, true);
            LevelDataMembers.Find(typeof(BomberTargetDragger), "tutorialCenter")!.SetValue(dragger, c.Transform);
        });
        rig.Host.Step();
        // The arc height stays at 1.6 although the centre is at 9. Taken as it is, that height
        // would put the root of a negative number into the flight time.
        Assert.Equal(1.6f, rig.Player.Cannon.h);

        rig.Tap();

        var v = SingleShot(rig.Player, true).GetComponent<Rigidbody>()!.Velocity;
        // Checked before the landing, so that a NaN or infinite velocity is reported as such.
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"velocity {v}");
        AssertNear(centre, LandingAt(MatchRig.PlayerMuzzle, v, -18, centre.Y), 1e-2f);
    }
}
