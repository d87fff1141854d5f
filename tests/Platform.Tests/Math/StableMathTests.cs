/*
 * Compares StableMath with the system's Math and MathF, which serve as the reference. Spread
 * supplies repeatable arguments for the range tests, where a double result is judged by its worst
 * error and a float result by the spacing of floats at the reference value. Atan2 and Pow also get
 * hand-picked cases, since random arguments would hardly hit signed zeros, infinities or NaN.
 */
using CannonClash.Platform;

namespace CannonClash.Platform.Tests.MathTests;

/// <summary>Our own transcendental functions against the system's, over the ranges the game uses and beyond.</summary>
public class StableMathTests
{
    /// <summary>Arguments spread over [lo, hi], with the same values every run.</summary>
    private static IEnumerable<double> Spread(double lo, double hi, int count = 20000)
    {
        // The fixed seed makes a failure repeatable: the argument named in the message turns up
        // again in the next run.
        var random = new Random(7);
        for (int i = 0; i < count; i++) yield return lo + ((hi - lo) * random.NextDouble());
        // NextDouble stays below 1, so the ends are added by hand; asin and acos are thereby
        // tested at exactly -1 and 1.
        yield return lo;
        yield return hi;
    }

    [Theory]
    // function, lowest and highest argument, allowed error relative to max(1, |exact|)
    [InlineData("sin", -10.0, 10.0, 1e-15)]
    [InlineData("sin", -1e5, 1e5, 1e-15)]
    [InlineData("cos", -10.0, 10.0, 1e-15)]
    [InlineData("cos", -1e5, 1e5, 1e-15)]
    [InlineData("tan", -1.5, 1.5, 1e-15)]
    [InlineData("atan", -50.0, 50.0, 1e-15)]
    [InlineData("asin", -1.0, 1.0, 1e-15)]
    [InlineData("acos", -1.0, 1.0, 1e-15)]
    [InlineData("log2", 1e-6, 1e6, 1e-15)]
    [InlineData("exp2", -60.0, 60.0, 1e-15)]
    [InlineData("log", 1e-7, 1.0, 1e-15)]       // the bot's Gaussian aim error
    [InlineData("exp", -30.0, 30.0, 1e-15)]
    [InlineData("pow0.5", 0.0, 1.0, 1e-15)]    // a pad stick's response curve: t^curve
    [InlineData("pow2", -8.0, 8.0, 1e-15)]      // the canvas scale: 2^x
    public void MatchesTheSystemsFunctionsClosely(string function, double lo, double hi, double tolerance)
    {
        Func<double, double> ours, system;
        (ours, system) = function switch
        {
            "sin" => ((Func<double, double>)StableMath.Sin, (Func<double, double>)Math.Sin),
            "cos" => (StableMath.Cos, Math.Cos),
            "tan" => (StableMath.Tan, Math.Tan),
            "atan" => (StableMath.Atan, Math.Atan),
            "asin" => (StableMath.Asin, Math.Asin),
            "acos" => (StableMath.Acos, Math.Acos),
            "log2" => (StableMath.Log2, Math.Log2),
            "log" => (StableMath.Log, Math.Log),
            "exp" => (StableMath.Exp, Math.Exp),
            "exp2" => (StableMath.Exp2, x => Math.Pow(2, x)),
            "pow0.5" => (x => StableMath.Pow(x, 0.5), x => Math.Pow(x, 0.5)),
            "pow2" => (x => StableMath.Pow(2, x), x => Math.Pow(2, x)),
            _ => throw new ArgumentException(function),
        };
        double worst = 0, at = 0;
        foreach (double x in Spread(lo, hi))
        {
            // The divisor makes the error absolute while |exact| is at most 1 and relative above
            // that. For an exact value of 1000, a difference of 1e-13 counts as 1e-16; for 0.001,
            // a difference of 1e-16 counts in full.
            double exact = system(x), error = Math.Abs(ours(x) - exact) / Math.Max(1, Math.Abs(exact));
            if (error > worst) (worst, at) = (error, x);
        }
        Assert.True(worst <= tolerance, $"{function}: error {worst:E2} at {at:R}");
    }

    [Fact]
    public void Atan2AgreesWithTheSystemEverywhere()
    {
        // the quadrants, both zeros and the infinities, as the system gives them
        (double Y, double X)[] cases =
        [
            (1, 1), (1, -1), (-1, -1), (-1, 1), (0.0, -1), (-0.0, -1), (0.0, 0.0), (-0.0, 0.0), (0.0, -0.0), (-0.0, -0.0),
            (3, 0), (-3, 0), (1e300, 1e-300), (double.PositiveInfinity, 2), (2, double.NegativeInfinity),
            (double.NegativeInfinity, double.NegativeInfinity), (double.NaN, 1),
        ];
        foreach (var (y, x) in cases)
        {
            double ours = StableMath.Atan2(y, x), system = Math.Atan2(y, x);
            if (double.IsNaN(system)) Assert.True(double.IsNaN(ours));
            else
            {
                Assert.Equal(system, ours, 1e-15);
                // Needed besides the comparison above because 0.0 equals -0.0: only the sign bit
                // tells Atan2(0.0, -1), which is pi, from its mirror and a positive zero result
                // from a negative one.
                Assert.True(double.IsNegative(system) == double.IsNegative(ours), $"the sign at ({y}, {x})"); // of a zero too
            }
        }
    }

    /// <summary>
    /// A negative base works only with a whole exponent: -2 cubed is -8, while its square root is
    /// NaN. Exponent 0 and base 1 give 1, the latter even for a NaN exponent. Assert.Equal accepts
    /// NaN against NaN.
    /// </summary>
    [Theory]
    [InlineData(-2.0, 3.0, -8.0)]
    [InlineData(-2.0, 2.0, 4.0)]
    [InlineData(-2.0, 0.5, double.NaN)]
    [InlineData(0.0, 2.0, 0.0)]
    [InlineData(0.0, -1.0, double.PositiveInfinity)]
    [InlineData(5.0, 0.0, 1.0)]
    [InlineData(1.0, double.NaN, 1.0)]
    [InlineData(2.0, 10.0, 1024.0)]
    public void PowersOfAwkwardBasesAndExponents(double x, double y, double expected) => Assert.Equal(expected, StableMath.Pow(x, y), 1e-12);

    [Fact]
    public void TheFloatFormsAreWithinOneStepOfTheSystemsFloats()
    {
        foreach (double d in Spread(-20, 20))
        {
            float x = (float)d;
            // The allowed gap is the distance from |system| to the next larger float, so it
            // shrinks with the result: about 1.2e-7 at 1, half that at 0.5.
            foreach (var (ours, system) in new[] { (StableMath.Sin(x), MathF.Sin(x)), (StableMath.Cos(x), MathF.Cos(x)), (StableMath.Atan2(x, 3f), MathF.Atan2(x, 3f)) })
                Assert.True(Math.Abs(ours - system) <= MathF.BitIncrement(Math.Abs(system)) - Math.Abs(system), $"{x:R}: {ours:R} against {system:R}");
        }
    }
}
