/*
 * Drives the marker dragger frame by frame through a headless host and checks where the marker
 * ends up. Start builds a scene with a marker, a tutorial centre and a hint, and returns them in a
 * Rig. Most tests then script pointer, key or pad input and step the host before reading the
 * position, since input only takes effect when a frame runs. Rig.Match is the same object as the
 * static GameController.sharedInstance, so changing playerTurn on it changes what the dragger
 * sees.
 */
using System.Numerics;
using CannonClash.Game.Tests.Services;
using CannonClash.Platform;
using ZunoGames;

namespace CannonClash.Game.Tests.Launch;

public sealed class BomberTargetDraggerTests
{
    /// <summary>
    /// The null-forgiven members are filled by the scene callback inside Start, so a Rig is usable
    /// only once Start has returned it.
    /// </summary>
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

    /// <summary>
    /// Writes a member by name through reflection. The names are plain strings, so renaming a
    /// dragger field shows up here as a failure at run time, not at compile time.
    /// </summary>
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
            // The alpha starts at 0.3 so that a change to full opacity is visible, and the three
            // unequal channels would reveal any change of colour.
            rig.Sprite.Color = new Color(0.2f, 0.4f, 0.6f, 0.3f);
            rig.Dragger = m.AddComponent<BomberTargetDragger>();
            rig.Dragger.isPlayer = isPlayer;
            // Without this branch the dragger gets no centre or hint from here, so the centre
            // argument then merely places an object the dragger was not given.
            if (tutorial)
            {
                Set(rig.Dragger, "isTutorial", true);
                Set(rig.Dragger, "tutorialCenter", c.Transform);
                Set(rig.Dragger, "tutorialParent", rig.Hint.Transform);
            }
        });
        // The field is static, so a later Start replaces the match of an earlier one; a test
        // should work with one rig at a time.
        GameController.sharedInstance = match;
        return rig;
    }

    /// <summary>
    /// The tolerance absorbs float rounding, which builds up when a motion is summed over several
    /// frames of 1/30 s.
    /// </summary>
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
        // The pointer went 3 right and 6 up, so the marker gains 1 in x and 2 in z.
        rig.Host.Step();
        AssertAt(new Vector3(2, 0.5f, 4), rig.Marker.Position);

        // The pointer rests during this frame. Motion is measured from the previous frame, not
        // from the press point, so nothing is added.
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

        // The delta is read back from the engine because the bit comparison below needs the very
        // float the dragger multiplied by.
        float dt = rig.Host.Engine.Time.DeltaTime;
        float designed = 0.3f + pixels * (dt * 10f);
        // The grouping matters: float products round differently in another order. With 7 pixels
        // and a factor of 0.25 this is 0.3 + 7 * 0.0833, about 0.883, against 2.633 as designed.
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
        // This motion of 60 and 30 pixels would be worth 20 and 10 units; it has to be dropped,
        // not saved up until the turn returns.
        input.MoveTo(new Vector2(160, 130));
        rig.Host.Run(3);
        AssertAt(Vector3.Zero, rig.Marker.Position);

        rig.Match.playerTurn = true;
        rig.Host.Step();
        AssertAt(Vector3.Zero, rig.Marker.Position);

        // Three pixels from the last pointer place, 160, give one unit. Measured from the press at
        // 100 it would be 21.
        input.MoveTo(new Vector2(163, 130));
        rig.Host.Step();
        AssertAt(new Vector3(1, 0, 0), rig.Marker.Position);
    }

    [Fact]
    public void AMarkerNotOfThePlayerNeverMovesNorHidesTheHint()
    {
        // The centre is only 1 away, inside the free range of tutorial mode, so isPlayer alone
        // must be what blocks the 30 pixel drag.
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
        // The distance is judged before the move: from 1.5 a step of 1 is taken although it ends
        // at 2.5, while from exactly 2 the same step is refused.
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
        // The offset uses y as well as x, so height counts in the distance: 0.6 and 0.5 give about
        // 0.78, which stays, and 3 and 4 give 5, which snaps.
        var from = centre + new Vector3(dx, dy, 0);
        var rig = Start(from, tutorial: true, centre: centre);

        // Check is called directly and acts at once; no frame has to run before the position is
        // read.
        rig.Dragger.Check();

        AssertAt(snaps ? centre : from, rig.Marker.Position);
    }

    /// <summary>Puts one named control into <paramref name="input"/>: a key to hold, "pad:BUTTON" to hold, "tap:BUTTON" to press once, "stick:X;Y", "triggers:L;R".</summary>
    private static void Apply(ScriptedInput input, string control)
    {
        // Splits at the first colon; text without one is taken as a key name. Enum.Parse below
        // throws on a name it does not know.
        var (kind, value) = control.Contains(':') ? (control[..control.IndexOf(':')], control[(control.IndexOf(':') + 1)..]) : ("key", control);
        // Pairs are split by a semicolon because the comma already separates controls in the test
        // data, and the invariant culture keeps the decimal point working on any machine.
        float[] Pair() => value.Split(';').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        switch (kind)
        {
            case "key": input.HoldKey(Enum.Parse<Key>(value)); break;
            case "pad": input.HoldPad(Enum.Parse<PadButton>(value)); break;
            case "tap": input.PressPad(Enum.Parse<PadButton>(value)); break;
            case "stick": input.SetStick(new Vector2(Pair()[0], Pair()[1])); break;
            case "triggers": input.SetTriggers(Pair()[0], Pair()[1]); break;
        }
    }

    [Theory]
    // 10 frames at 30 fps: a third of a second at 9 units per second is 3 units
    [InlineData("Right", 3f, 0f)]
    [InlineData("D", 3f, 0f)]
    [InlineData("Up", 0f, 3f)] // up the screen is local z, as with the pointer
    [InlineData("S", 0f, -3f)]
    [InlineData("Left,Up", -2.1213f, 2.1213f)] // a diagonal is no faster
    [InlineData("Left,Right", 0f, 0f)]
    [InlineData("Right,Shift", 0.9f, 0f)] // slow aim: 30 %
    [InlineData("stick:1;0", 3f, 0f)]
    [InlineData("stick:0.15;-0.1", 0f, 0f)] // inside the dead zone
    [InlineData("stick:0;-0.575", 0f, -0.75f)] // half the travel past the dead zone, squared: a quarter of the speed
    [InlineData("stick:1;0,pad:LeftShoulder", 0.9f, 0f)]
    [InlineData("stick:1;0,triggers:0;0.8", 0.9f, 0f)]
    [InlineData("stick:1;0,triggers:0.4;0", 3f, 0f)] // a trigger not past half way is not slow aim
    [InlineData("Right,stick:1;0", 3f, 0f)] // keys and stick together are no faster than one
    [InlineData("tap:DPadRight", 0.5f, 0f)] // one press, one fixed step
    [InlineData("tap:DPadDown,Up", 0f, 2.5f)]
    [InlineData("pad:DPadLeft", -0.5f, 0f)] // a held D-pad button steps once, not every frame
    public void KeysAndThePadMoveTheMarkerAtASteadySpeed(string controls, float dx, float dz)
    {
        var rig = Start(new Vector3(1, 0.5f, 2));
        rig.Host.FrameDuration = 1 / 30.0;
        rig.Host.Step();
        // All controls are in place before the ten counted frames. A tap adds its step to held
        // motion: down 0.5 and up 3 leave 2.5.
        foreach (var c in controls.Split(',')) Apply(rig.Host.Input, c);
        rig.Host.Run(10);
        AssertAt(new Vector3(1 + dx, 0.5f, 2 + dz), rig.Marker.Position);
    }

    [Theory]
    [InlineData("menu")] // a menu has the keys
    [InlineData("pointer")] // a held pointer drags; the keys wait
    [InlineData("enemy turn")]
    public void TheKeysDoNotMoveTheMarkerWhen(string when)
    {
        var rig = Start(new Vector3(1, 0.5f, 2));
        rig.Host.Step();
        if (when == "menu") rig.Dragger.SceneObject.Scene!.CreateObject("Menu").AddComponent<FocusScope>();
        // The pointer is held but never moved, so dragging adds nothing and any motion would have
        // to come from the keys or the stick.
        if (when == "pointer") rig.Host.Input.Press(new Vector2(100, 100));
        if (when == "enemy turn") rig.Match.playerTurn = false;
        rig.Host.Input.HoldKey(Key.Right);
        // The key pushes along x and the stick along z, so a leak from either one shows on its own
        // axis.
        rig.Host.Input.SetStick(new Vector2(0, 1));
        rig.Host.Run(10);
        AssertAt(new Vector3(1, 0.5f, 2), rig.Marker.Position);
    }

    [Fact]
    public void TheEnginesBindingsTableDecidesTheKeysAndTheSpeed()
    {
        var rig = Start(Vector3.Zero);
        rig.Host.FrameDuration = 1 / 30.0;
        // The table is installed after the dragger was created, so the test also needs the
        // bindings to be picked up later than creation.
        AimBindings.Use(rig.Host.Engine, new AimBindings { Left = [Key.J], Right = [Key.L], Sensitivity = 2f, PadStep = 1f });
        rig.Host.Step();
        rig.Host.Input.HoldKey(Key.Right); // no longer bound
        rig.Host.Input.HoldKey(Key.J);
        rig.Host.Run(10);
        // 9 units per second, doubled by the sensitivity, over a third of a second is 6 units to
        // the left.
        AssertAt(new Vector3(-6, 0, 0), rig.Marker.Position);
        // J has to be let go first, or the two frames below would add another 1.2 units to the
        // left.
        rig.Host.Input.ReleaseKey(Key.J);
        rig.Host.Input.PressPad(PadButton.DPadUp);
        rig.Host.Run(2);
        AssertAt(new Vector3(-6, 0, 1), rig.Marker.Position); // the step is fixed, whatever the sensitivity
    }

    [Fact]
    public void TutorialModeRefusesKeyMovesAwayFromAFarCentreToo()
    {
        var rig = Start(new Vector3(3, 0, 0), tutorial: true, centre: Vector3.Zero);
        rig.Host.Step();
        rig.Host.Input.HoldKey(Key.Right);
        // Unrefused, five frames at 0.3 units each would carry the marker to 4.5.
        rig.Host.Run(5);
        AssertAt(new Vector3(3, 0, 0), rig.Marker.Position);
        rig.Host.Input.ReleaseKey(Key.Right);
        // One step of 0.5 toward the centre is accepted even though the marker is still more than
        // 2 away.
        rig.Host.Input.PressPad(PadButton.DPadLeft);
        rig.Host.Run(2);
        AssertAt(new Vector3(2.5f, 0, 0), rig.Marker.Position);
    }

    [Fact]
    public void CheckDoesNothingOutsideTutorialMode()
    {
        // The marker is 9 units from the centre, far beyond the one unit at which Check snaps in
        // tutorial mode.
        var rig = Start(new Vector3(9, 0, 0), centre: Vector3.Zero);
        rig.Dragger.Check();
        AssertAt(new Vector3(9, 0, 0), rig.Marker.Position);
    }
}
