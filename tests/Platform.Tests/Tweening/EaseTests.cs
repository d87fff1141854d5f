/*
 * Checks Easing.Evaluate in two ways: sample points worked out from the curves' formulas, and the
 * limits that all curves share. Tweens rely on those limits to start and end exactly on their
 * values.
 */
namespace CannonClash.Platform.Tests.Tweening;

public class EaseTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)] // overshoots
    public void CurvesTakeTheirKnownValues(Ease ease, float t, float expected)
    {
        // Four decimals, enough for rounded entries such as 1 - cos(45°) = 0.29289.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void EveryCurveRunsFromZeroToOneAndClampsOutsideTheRange()
    {
        // Goes through the enum itself, so a newly added curve is checked without a change here.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // The ends are compared exactly, since an error there would leave a finished tween
            // beside its target.
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        }
    }
}
