/*
 * Checks which of three poses the barrel takes for a marker distance, and that it turns there in
 * 0.4 s. A rig puts the cannon at the origin and the marker on the X axis, and DrawPathNow, called
 * by hand, picks the pose and starts the turn. LookType holds the chosen pose as 0 normal, 1
 * second-up or 2 up, and it stays put while a turn is running.
 */
using System.Numerics;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.Launch;

public sealed class BarrelTiltTests
{
    private static readonly Vector3 Normal = new(0, 0, 0);
    /// <summary>
    /// Tilts about X given as full-circle angles: 340 and 320 are the same as -20 and -40.
    /// </summary>
    private static readonly Vector3 SecondUp = new(340, 0, 0);
    private static readonly Vector3 Up = new(320, 0, 0);

    private static CannonRig Rig(float upDist, float secondUpDist, float distance) =>
        CannonRig.Start(Vector3.Zero, new Vector3(distance, 0, 0), c =>
        {
            c.upDist = upDist;
            c.secondUpDist = secondUpDist;
            c.normalLook = Normal;
            c.secondUpLook = SecondUp;
            c.upLook = Up;
        });

    private static Vector3 Look(int pose) => pose switch { 2 => Up, 1 => SecondUp, _ => Normal };

    /// <summary>
    /// The rows follow one rule: up to secondUpDist gives 1, otherwise up to upDist gives 2,
    /// otherwise 0. With 8 and 12, distance 3 is within both and gives 1; with 12 and 8, distance
    /// 10 passes the first test and gives 2.
    /// </summary>
    [Theory]
    // default thresholds (up 8, second-up 12): the up pose cannot be reached
    [InlineData(8f, 12f, 0, 12f, 1)]      // exactly second-up distance counts as within
    [InlineData(8f, 12f, 0, 12.01f, 0)]
    [InlineData(8f, 12f, 0, 3f, 1)]
    [InlineData(8f, 12f, 1, 12.01f, 0)]
    [InlineData(8f, 12f, 1, 12f, 1)]
    [InlineData(8f, 12f, 2, 12f, 1)]
    [InlineData(8f, 12f, 2, 12.01f, 0)]
    // swapped thresholds (up 12, second-up 8): the up pose covers (8, 12]
    [InlineData(12f, 8f, 0, 12f, 2)]      // exactly up distance counts as within
    [InlineData(12f, 8f, 0, 8.01f, 2)]
    [InlineData(12f, 8f, 0, 8f, 1)]
    [InlineData(12f, 8f, 0, 12.01f, 0)]
    [InlineData(12f, 8f, 1, 10f, 2)]
    [InlineData(12f, 8f, 1, 12.01f, 0)]
    [InlineData(12f, 8f, 1, 8f, 1)]
    [InlineData(12f, 8f, 2, 8f, 1)]
    [InlineData(12f, 8f, 2, 12.01f, 0)]
    [InlineData(12f, 8f, 2, 10f, 2)]
    public void PoseFollowsTheTableAndTheBarrelTurnsThereIn0_4S(float upDist, float secondUpDist, int from, float distance, int expected)
    {
        var rig = Rig(upDist, secondUpDist, distance);
        // Only the pose number is preset; the barrel itself is not turned, so an unchanged pose
        // must start no tween.
        rig.Cannon.LookType = from;

        rig.Cannon.DrawPathNow();

        Assert.Equal(expected, rig.Cannon.LookType);
        var tweens = rig.Host.Engine.Tweens;
        Assert.Equal(expected != from, tweens.IsTweening(rig.Barrel));
        if (expected == from) return;
        rig.Host.FrameDuration = 0.1;
        rig.Host.Run(3);
        Assert.True(tweens.IsTweening(rig.Barrel), "still turning after 0.3 s");
        // Five frames make 0.5 s, one frame beyond the 0.4 s, so rounding of the frame times
        // cannot decide the result.
        rig.Host.Run(2);
        Assert.False(tweens.IsTweening(rig.Barrel));
        Assert.True(Rotations.Angle(Rotations.Euler(Look(expected)), rig.Barrel.LocalRotation) < 0.01f);
    }

    [Fact]
    public void APoseHoldsWhileTheBarrelIsStillTurning()
    {
        var rig = Rig(8, 12, 5);
        rig.Cannon.DrawPathNow();
        Assert.Equal(1, rig.Cannon.LookType);

        // Distance 20 calls for pose 0, but the turn begun above is still running, so the pose
        // holds until it ends.
        rig.Marker.Position = new Vector3(20, 0, 0);
        rig.Cannon.DrawPathNow();
        Assert.Equal(1, rig.Cannon.LookType);

        rig.Host.FrameDuration = 0.1;
        rig.Host.Run(5);
        rig.Cannon.DrawPathNow();
        Assert.Equal(0, rig.Cannon.LookType);
    }

    [Fact]
    public void WithoutABarrelNothingTiltsAndAWarningNamesTheMissingPart()
    {
        var rig = CannonRig.Start(Vector3.Zero, new Vector3(5, 0, 0), withParts: false);

        rig.Cannon.DrawPathNow();

        // Distance 5 would give pose 1 with a barrel. The path is still drawn with its full 31
        // points.
        Assert.Equal(0, rig.Cannon.LookType);
        Assert.Equal(31, rig.Line.PositionCount);
        var warnings = rig.Host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Contains(warnings, m => m.Contains("\"player-cannon-up\"", StringComparison.Ordinal));
        Assert.Contains(warnings, m => m.Contains("\"player-cannon-rotate\"", StringComparison.Ordinal));
    }
}
