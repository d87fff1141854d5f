/*
 * Checks the seeded random source: repeatable sequences, whole numbers that exclude the upper
 * bound, and fractions that may include it. Fixed seeds make the statistical checks give the same
 * result on each run.
 */
namespace CannonClash.Platform.Tests.Services;

public class RandomSourceTests
{
    [Fact]
    public void TheSameSeedGivesTheSameSequenceAndAnotherSeedAnother()
    {
        // Whole and fractional draws alternate, so the comparison covers a mixed sequence.
        static List<double> Draw(RandomSource r) => Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? r.Range(0, 1000) : (double)r.Range(0f, 1f)).ToList();
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        Assert.Equal(Draw(a), Draw(b));
        Assert.NotEqual(Draw(new RandomSource(42)), Draw(new RandomSource(43)));
        // By now a has made 50 draws, so matching a fresh source proves that Reseed returns to the
        // start.
        a.Reseed(42);
        Assert.Equal(Draw(new RandomSource(42)), Draw(a));
        Assert.Equal(42, a.Seed);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(0, 360)]
    [InlineData(10, 11)]
    public void WholeNumbersComeFromTheHalfOpenRangeAndCoverIt(int min, int max)
    {
        var r = new RandomSource(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20_000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The widest case has 360 values, about 55 draws apiece, so a missing one points to a
        // bias.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void AnEmptyOrReversedWholeRangeGivesItsLowerEndAndExtremeRangesWork()
    {
        var r = new RandomSource(1);
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(5, r.Range(5, 2));
        // This span is 2^32 - 1, too wide for an int subtraction.
        for (int i = 0; i < 1000; i++) Assert.NotEqual(int.MaxValue, r.Range(int.MinValue, int.MaxValue));
    }

    [Fact]
    public void FractionsStayWithinTheClosedRangeAndSpreadOverIt()
    {
        var r = new RandomSource(3);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 20_000; i++)
        {
            float v = r.Range(0.2f, 0.3f);
            Assert.InRange(v, 0.2f, 0.3f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        // Draws must reach the outer 1% at both ends, 0.001 of a width of 0.1.
        Assert.True(lo < 0.201f && hi > 0.299f, $"spread {lo}..{hi}");
        Assert.Equal(2f, r.Range(2f, 2f));
        Assert.InRange(r.Value, 0f, 1f);
    }
}
