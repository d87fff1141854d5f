using System.Numerics;
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.Launch;

public sealed class BomberTargetDraggerTests
{
    private sealed class Rig
    {
        public required HeadlessHost Host { get; init; }
        public required GameController Match { get; init; }
        public BomberTargetDragger Dragger { get; set; } = null!;
        public Transform Marker => Dragger.Transform;
        public SpriteRenderer Sprite { get; set; } = null!;
        public Transform Centre { get; set; } = null!;
        public SceneObject Hint { get; set; } = null!;
    }

    private static void Set(BomberTargetDragger d, string field, object? value) =>
        LevelDataMembers.Find(typeof(BomberTargetDragger), field)!.SetValue(d, value);

    /// <summary>A marker at <paramref name="marker"/> at 30 frames per second, its turn flag on a stand-in match controller.</summary>
    private static Rig Start(Vector3 marker, bool tutorial = false, Vector3 centre = default, bool isPlayer = true)
    {
        var match = new GameController();
        var rig = new Rig { Host = new HeadlessHost { FrameDuration = 1 / 30.0 }.Drive(), Match = match };
        rig.Host.StartWith(scene =>
        {
            var c = scene.CreateObject("Tutorial Centre");
            c.Transform.Position = centre;
            rig.Centre = c.Transform;
            rig.Hint = scene.CreateObject("Tutorial Hint");

            var m = scene.CreateObject("Player Target");
            m.Transform.Position = marker;
            rig.Sprite = m.AddComponent<SpriteRenderer>();
            rig.Sprite.Color = new Color(0.2f, 0.4f, 0.6f, 0.3f);
            rig.Dragger = m.AddComponent<BomberTargetDragger>();
            rig.Dragger.isPlayer = isPlayer;
            if (tutorial)
            {
                Set(rig.Dragger, "isTutorial", true);
                Set(rig.Dragger, "tutorialCenter", c.Transform);
                Set(rig.Dragger, "tutorialParent", rig.Hint.Transform);
            }
        });
        GameController.sharedInstance = match;
        return rig;
    }

    private static void AssertAt(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void CreationGivesTheSpriteFullOpacityAndKeepsItsColour()
    {
        var rig = Start(Vector3.Zero);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), rig.Sprite.Color);
    }

    [Fact]
    public void ThePressFrameMovesNothingAndEachHeldFrameMovesByItsOwnPointerMotion()
    {
        var rig = Start(new Vector3(1, 0.5f, 2));
        var input = rig.Host.Input;

        input.Press(new Vector2(100, 100));
        rig.Host.Step();
        AssertAt(new Vector3(1, 0.5f, 2), rig.Marker.Position);

        // 30 fps, speed 10: one pixel is a third of a unit; screen x drives x, screen y drives z, height stays
        input.MoveTo(new Vector2(103, 106));
        rig.Host.Step();
        AssertAt(new Vector3(2, 0.5f, 4), rig.Marker.Position);

        rig.Host.Step();
        AssertAt(new Vector3(2, 0.5f, 4), rig.Marker.Position);

        input.MoveTo(new Vector2(100, 106));
        rig.Host.Step();
        AssertAt(new Vector3(1, 0.5f, 4), rig.Marker.Position);
    }

    [Theory]
    // the factor scales each frame's motion; at 1 it is bit for bit the designed x + dx * dt * speed
    [InlineData(1f, 7f)]
    [InlineData(2f, 7f)]
    [InlineData(0.25f, 7f)]
    [InlineData(0.55f, -13f)]
    public void AimSensitivityIsAFactorOnTheDesignedMotion(float sensitivity, float pixels)
    {
        var rig = Start(new Vector3(0.3f, 0, 0));
        ZunoGames.GameSettings.Of(rig.Host.Engine).AimSensitivity = sensitivity;
        var input = rig.Host.Input;
        input.Press(new Vector2(100, 100));
        rig.Host.Step();
        input.MoveTo(new Vector2(100 + pixels, 100));
        rig.Host.Step();

        float dt = rig.Host.Engine.Time.DeltaTime;
        float designed = 0.3f + pixels * (dt * 10f);
        float expected = 0.3f + pixels * (dt * 10f * sensitivity);
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(rig.Marker.Position.X));
        if (sensitivity == 1f) Assert.Equal(BitConverter.SingleToInt32Bits(designed), BitConverter.SingleToInt32Bits(rig.Marker.Position.X));
        else Assert.NotEqual(designed, rig.Marker.Position.X);
    }

    [Fact]
    public void APointerAlreadyHeldWhenTheTurnComesBackDoesNotMakeTheMarkerJump()
    {
        var rig = Start(Vector3.Zero);
        var input = rig.Host.Input;
        input.Press(new Vector2(100, 100));
        rig.Host.Step();

        rig.Match.playerTurn = false;
        input.MoveTo(new Vector2(160, 130));
        rig.Host.Run(3);
        AssertAt(Vector3.Zero, rig.Marker.Position);

        rig.Match.playerTurn = true;
        rig.Host.Step();
        AssertAt(Vector3.Zero, rig.Marker.Position);

        input.MoveTo(new Vector2(163, 130));
        rig.Host.Step();
        AssertAt(new Vector3(1, 0, 0), rig.Marker.Position);
    }

    [Fact]
    public void AMarkerNotOfThePlayerNeverMovesNorHidesTheHint()
    {
        var rig = Start(Vector3.Zero, tutorial: true, centre: new Vector3(1, 0, 0), isPlayer: false);
        var input = rig.Host.Input;
        input.Press(new Vector2(100, 100));
        rig.Host.Step();
        input.MoveTo(new Vector2(130, 100));
        rig.Host.Step();
        input.Release();
        rig.Host.Step();

        AssertAt(Vector3.Zero, rig.Marker.Position);
        Assert.True(rig.Hint.ActiveSelf);
    }

    [Theory]
    // less than 2 from the centre: free, even away from it
    [InlineData(1.5f, 3f, 2.5f)]
    // 2 or more away: moves toward the centre are taken, moves away are refused
    [InlineData(3f, -3f, 2f)]
    [InlineData(3f, 3f, 3f)]
    [InlineData(2f, 3f, 2f)]
    public void TutorialModeRefusesMovesAwayFromAFarCentre(float startX, float pixels, float expectedX)
    {
        var rig = Start(new Vector3(startX, 0, 0), tutorial: true, centre: Vector3.Zero);
        var input = rig.Host.Input;
        input.Press(new Vector2(100, 100));
        rig.Host.Step();
        input.MoveTo(new Vector2(100 + pixels, 100));
        rig.Host.Step();
        AssertAt(new Vector3(expectedX, 0, 0), rig.Marker.Position);

        // a refused motion is consumed: holding still afterwards does not bring it back
        rig.Host.Step();
        AssertAt(new Vector3(expectedX, 0, 0), rig.Marker.Position);
    }

    [Fact]
    public void ReleasingInTutorialModeHidesTheHintForGood()
    {
        var rig = Start(new Vector3(1, 0, 0), tutorial: true, centre: Vector3.Zero);
        var input = rig.Host.Input;
        input.Press(new Vector2(100, 100));
        rig.Host.Step();
        Assert.True(rig.Hint.ActiveSelf);

        input.Release();
        rig.Host.Step();
        Assert.False(rig.Hint.ActiveSelf);
    }

    [Theory]
    [InlineData(1f, 0f, false)]      // exactly 1 counts as within
    [InlineData(0.6f, 0.5f, false)]
    [InlineData(0f, 1.01f, true)]
    [InlineData(3f, 4f, true)]
    public void CheckSnapsAMarkerFartherThanOneUnitOntoTheCentre(float dx, float dy, bool snaps)
    {
        var centre = new Vector3(5, 0.5f, 7);
        var from = centre + new Vector3(dx, dy, 0);
        var rig = Start(from, tutorial: true, centre: centre);

        rig.Dragger.Check();

        AssertAt(snaps ? centre : from, rig.Marker.Position);
    }

    [Fact]
    public void CheckDoesNothingOutsideTutorialMode()
    {
        var rig = Start(new Vector3(9, 0, 0), centre: Vector3.Zero);
        rig.Dragger.Check();
        AssertAt(new Vector3(9, 0, 0), rig.Marker.Position);
    }
}
