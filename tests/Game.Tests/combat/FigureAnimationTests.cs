/*
 * Samples the figure's poses at chosen times and checks how they relate, without a scene or host.
 * Looping states are compared a whole number of loops apart, and one-shots at times 0 and 1, the
 * two ends of the clip. The variant argument selects among idles and dances, and for a punch it
 * carries the punch range that picks the arm. Whole clips are compared through Signature, which
 * turns a few rounded poses into one string.
 */
using CannonClash.Platform;

namespace CannonClash.Game.Tests.Combat;

/// <summary>The clips: looping ones join up, one-shots start and end at rest, variants differ.</summary>
public class FigureAnimationTests
{
    [Theory]
    [InlineData(FigureState.Idle, 0)]
    [InlineData(FigureState.Idle, 4)]
    [InlineData(FigureState.Run, 0)]
    [InlineData(FigureState.Dance, 1)]
    [InlineData(FigureState.Dance, 2)]
    public void LoopingClipsRepeatEveryLoop(FigureState state, int variant)
    {
        Assert.True(FigureAnimation.Loops(state));
        foreach (var t in (float[])[0.1f, 0.37f, 0.8f])
        {
            var a = FigureAnimation.Sample(state, variant, t);
            // Three whole loops later the pose must be the same. The limb values run to tens, so
            // rounding at the later time costs more there than in the small Bob, hence the wider
            // tolerance.
            var b = FigureAnimation.Sample(state, variant, t + 3f);
            Assert.Equal(a.LeftArmRaise, b.LeftArmRaise, 1e-2f);
            Assert.Equal(a.RightLegSwing, b.RightLegSwing, 1e-2f);
            Assert.Equal(a.Bob, b.Bob, 1e-4f);
        }
    }

    [Theory]
    [InlineData(FigureState.Punch)]
    [InlineData(FigureState.Upgrade)]
    public void OneShotsStartAndEndAtRest(FigureState state)
    {
        Assert.False(FigureAnimation.Loops(state));
        var start = FigureAnimation.Sample(state, 0, 0f);
        var end = FigureAnimation.Sample(state, 0, 1f);
        Assert.Equal(0f, start.RightArmSwing, 1e-3f);
        Assert.Equal(0f, end.RightArmSwing, 1e-3f);
        Assert.Equal(0f, end.Bob, 1e-3f);
        Assert.Equal(0f, end.LeftArmRaise, 1e-3f);
    }

    [Theory]
    [InlineData(0, "right")]
    [InlineData(1, "left")]
    [InlineData(3, "left")]
    public void APunchThrowsTheArmThatPunchRangePicksStraightAhead(int punchRange, string arm)
    {
        // A quarter of the way in the punch is at full reach, so the throwing arm must be near 90.
        var peak = FigureAnimation.Sample(FigureState.Punch, punchRange, 0.25f);
        float thrown = arm == "right" ? peak.RightArmSwing : peak.LeftArmSwing;
        float other = arm == "right" ? peak.LeftArmSwing : peak.RightArmSwing;
        Assert.InRange(thrown, 80f, 95f);
        Assert.True(other < 0, "the other arm pulls back");
    }

    [Fact]
    public void RunningSwingsLegsAgainstEachOtherAndArmsAgainstLegs()
    {
        var p = FigureAnimation.Sample(FigureState.Run, 0, 0.25f);
        // The signs carry the gait: left leg forward goes with right leg back, and each arm
        // opposes the leg on its own side.
        Assert.True(p.LeftLegSwing > 20 && p.RightLegSwing < -20);
        Assert.True(p.LeftArmSwing < 0 && p.RightArmSwing > 0);
        Assert.True(p.Lean > 0, "a runner leans forward");
    }

    [Fact]
    public void EveryIdleAndDanceVariantMovesDifferently()
    {
        var idles = Enumerable.Range(0, FigureAnimation.IdleVariants).Select(v => Signature(FigureState.Idle, v)).ToList();
        var dances = Enumerable.Range(0, FigureAnimation.DanceVariants).Select(v => Signature(FigureState.Dance, v)).ToList();
        Assert.Equal(idles.Count, idles.Distinct().Count());
        Assert.Equal(dances.Count, dances.Distinct().Count());
        // Variant numbers wrap round, so the number of variants plus 1 gives the same dance as 1.
        Assert.Equal(Signature(FigureState.Dance, 1), Signature(FigureState.Dance, 1 + FigureAnimation.DanceVariants));
    }

    [Fact]
    public void TheBeatOffsetShiftsADanceInTime()
    {
        // Time 0.1 with an offset of 0.2 must match time 0.3 without one.
        var shifted = FigureAnimation.Sample(FigureState.Dance, 0, 0.1f, beatOffset: 0.2f);
        var later = FigureAnimation.Sample(FigureState.Dance, 0, 0.3f);
        Assert.Equal(later.LeftArmRaise, shifted.LeftArmRaise, 1e-3f);
    }

    /// <summary>
    /// Four times spread over the loop keep two clips that merely cross at one moment apart.
    /// Rounding to whole units means that variants must differ visibly to count as different.
    /// </summary>
    private static string Signature(FigureState state, int variant)
    {
        var parts = new List<string>();
        foreach (var t in (float[])[0.1f, 0.3f, 0.6f, 0.85f])
        {
            var p = FigureAnimation.Sample(state, variant, t);
            parts.Add($"{p.Bob:F2}/{p.Lean:F0}/{p.Twist:F0}/{p.LeftArmSwing:F0}/{p.LeftArmRaise:F0}/{p.RightArmSwing:F0}/{p.RightArmRaise:F0}/{p.LeftLegSwing:F0}/{p.RightLegSwing:F0}");
        }
        return string.Join(" ", parts);
    }
}
