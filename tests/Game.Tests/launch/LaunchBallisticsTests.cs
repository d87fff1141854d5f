using System.Numerics;
using CannonClash.Platform;

namespace CannonClash.Game.Tests.Launch;

public sealed class LaunchBallisticsTests
{
    private const float Tol = 5e-4f;

    /// <summary>Where a body launched with <paramref name="v"/> from <paramref name="s"/> is after <paramref name="t"/> s.</summary>
    private static Vector3 Fly(Vector3 s, Vector3 v, float g, float t) => s + v * t + 0.5f * new Vector3(0, g, 0) * t * t;

    [Theory]
    // target level, 10 along X, apex 1.6
    [InlineData(10f, 0f, 0f, 1.6f, 0.8433f, 11.8585f, 7.5895f, 0f)]
    // target 5 up, 12 along Z, apex 8
    [InlineData(0f, 5f, 12f, 8f, 1.5202f, 0f, 16.9706f, 7.8939f)]
    // target 3 down, 6 along X, apex 1.6
    [InlineData(6f, -3f, 0f, 1.6f, 1.1366f, 5.2791f, 7.5895f, 0f)]
    public void LaunchDataMatchesTheWorkedExamples(float px, float py, float pz, float apex,
        float time, float vx, float vy, float vz)
    {
        var rig = CannonRig.Start(new Vector3(1, 2, 3), new Vector3(1 + px, 2 + py, 3 + pz), c => c.h = apex);

        var data = rig.Cannon.LaunchDataNow();

        Assert.Equal(time, data.timeToTarget, Tol);
        Assert.Equal(vx, data.initialVelocity.X, Tol);
        Assert.Equal(vy, data.initialVelocity.Y, Tol);
        Assert.Equal(vz, data.initialVelocity.Z, Tol);
        var landing = Fly(rig.Muzzle.Position, data.initialVelocity, -18, data.timeToTarget);
        Assert.True(Vector3.Distance(landing, rig.Marker.Position) < 1e-3f, $"lands at {landing}");
    }

    [Fact]
    public void ClimbAndFallTimesSplitAsInTheExamples()
    {
        // 5 up and 12 away: 0.94 s up to the apex at 8, 0.58 s down to the target; the apex is reached when vy hits 0
        var data = BomberController.SolveArc(Vector3.Zero, new Vector3(0, 5, 12), 8, -18);
        float tUp = data.initialVelocity.Y / 18f;
        Assert.Equal(0.9428f, tUp, Tol);
        Assert.Equal(0.5774f, data.timeToTarget - tUp, Tol);
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(-4f)]
    public void ATargetStraightAboveOrBelowHasNoHorizontalSpeed(float dy)
    {
        var data = BomberController.SolveArc(new Vector3(2, 1, 2), new Vector3(2, 1 + dy, 2), MathF.Max(1.6f * dy, 1.6f), -18);
        Assert.Equal(0f, data.initialVelocity.X);
        Assert.Equal(0f, data.initialVelocity.Z);
        Assert.True(data.initialVelocity.Y > 0 && float.IsFinite(data.timeToTarget));
    }

    [Theory]
    // apex below the target (a tutorial snap after the apex was chosen), equal to it, and no apex at all
    [InlineData(6f, 1.6f)]
    [InlineData(6f, 6f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, float.NaN)]
    public void AnApexThatDoesNotClearTheTargetIsRaisedSoTheShotStillLands(float dy, float apex)
    {
        var s = new Vector3(0, 1, 0);
        var p = new Vector3(3, 1 + dy, 4);

        var data = BomberController.SolveArc(s, p, apex, -18);

        Assert.True(float.IsFinite(data.timeToTarget) && data.timeToTarget > 0);
        Assert.True(float.IsFinite(data.initialVelocity.X) && float.IsFinite(data.initialVelocity.Y) && float.IsFinite(data.initialVelocity.Z));
        var landing = Fly(s, data.initialVelocity, -18, data.timeToTarget);
        Assert.True(Vector3.Distance(landing, p) < 1e-3f, $"lands at {landing}");
        // the arc still rises above the target before coming down onto it
        float apexHeight = s.Y + data.initialVelocity.Y * data.initialVelocity.Y / 36f;
        Assert.True(apexHeight > p.Y, $"apex {apexHeight}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(9.81f)]
    [InlineData(float.NaN)]
    public void ACannonWhoseGravityDoesNotPullDownIsCorrectedAtCreation(float gravity)
    {
        var rig = CannonRig.Start(Vector3.Zero, new Vector3(10, 0, 0), c => { c.gravity = gravity; c.h = 1.6f; });

        Assert.Equal(-18f, rig.Cannon.gravity);
        Assert.Contains(rig.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Player Cannon", StringComparison.Ordinal));
        Assert.Equal(0.8433f, rig.Cannon.LaunchDataNow().timeToTarget, Tol);
    }

    [Fact]
    public void AGravityMadePositiveAfterCreationStillGivesAFiniteShot()
    {
        var rig = CannonRig.Start(Vector3.Zero, new Vector3(10, 0, 0), c => c.h = 1.6f);
        rig.Cannon.gravity = 5;

        var data = rig.Cannon.LaunchDataNow();

        Assert.Equal(11.8585f, data.initialVelocity.X, Tol);
        Assert.Equal(7.5895f, data.initialVelocity.Y, Tol);
    }

    [Fact]
    public void PreviewHas31PointsFromTheMuzzleSampledOneStepLate()
    {
        var rig = CannonRig.Start(Vector3.Zero, new Vector3(10, 0, 0), c => c.h = 1.6f);

        rig.Cannon.DrawPathNow();

        var pts = rig.Line.Points;
        Assert.Equal(31, pts.Length);
        Assert.Equal(Vector3.Zero, pts[0]);
        Assert.Equal(0.6667f, pts[1].X, Tol);
        Assert.Equal(0.3982f, pts[1].Y, Tol);
        Assert.Equal(10.3333f, pts[30].X, Tol);
        Assert.Equal(-0.2204f, pts[30].Y, Tol);
        // point 29 is at 30/30 of the flight: exactly on the target
        Assert.True(Vector3.Distance(pts[29], rig.Marker.Position) < 1e-3f, $"point 29 at {pts[29]}");
    }
}
