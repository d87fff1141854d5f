namespace CannonClash.Platform;

/// <summary>
/// Trigonometry, logarithms and powers built only from + - * / and square roots, which every system computes to the
/// same bits, so a match runs the same on Linux, Windows and macOS (the system's own Sin, Atan2, Pow and the like
/// come from each system's C library and differ in the last bits). Everything that can change a match uses these;
/// the system's functions stay where only the picture or the sound depends on them.
/// Computed in double: within 1e-15 of the system's double result, relative to the larger of 1 and the value (a few
/// units in the last place), for angles up to about 1e6 radians; the float forms are within one float step of the
/// system's float functions (tests/Platform.Tests/Math/StableMathTests.cs). No fused multiply-add is used (the runtime never fuses on its own).
/// </summary>
public static class StableMath
{
    private const double HalfPi = 1.5707963267948966, Pi = 3.141592653589793;
    // π/2 in three parts whose first two have trailing zero bits, so k·part is exact for the k a reduction meets.
    private const double HalfPi1 = 1.5707963267341256e+00, HalfPi2 = 6.077100506303966e-11, HalfPi3 = 2.0222662487959506e-21;
    // ln 2 also in two parts, the first with trailing zero bits, for the exact reduction of e^y
    private const double Ln2Hi = 6.93147180369123816490e-01, Ln2Lo = 1.90821492927058770002e-10;
    private const double Ln2 = 0.6931471805599453, Sqrt3 = 1.7320508075688772, SixthPi = 0.5235987755982988;
    private const double TanTwelfthPi = 0.2679491924311227;

    /// <summary>Sine of <paramref name="x"/> radians.</summary>
    public static double Sin(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        double r = Reduce(x, out int quarter);
        return quarter switch { 0 => SinKernel(r), 1 => CosKernel(r), 2 => -SinKernel(r), _ => -CosKernel(r) };
    }

    /// <summary>Cosine of <paramref name="x"/> radians.</summary>
    public static double Cos(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        double r = Reduce(x, out int quarter);
        return quarter switch { 0 => CosKernel(r), 1 => -SinKernel(r), 2 => -CosKernel(r), _ => SinKernel(r) };
    }

    /// <summary>Tangent of <paramref name="x"/> radians.</summary>
    public static double Tan(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        double r = Reduce(x, out int quarter);
        double s = SinKernel(r), c = CosKernel(r);
        return (quarter & 1) == 0 ? s / c : -c / s;
    }

    /// <summary>The angle of the point (<paramref name="x"/>, <paramref name="y"/>), in (-π, π].</summary>
    public static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (x == 0 && y == 0) return double.IsNegative(x) ? (double.IsNegative(y) ? -Pi : Pi) : y; // y keeps its sign
        if (double.IsInfinity(x) || double.IsInfinity(y))
        {
            double ax = double.IsInfinity(x) ? (x > 0 ? 0 : Pi) : 0;
            double a = double.IsInfinity(y) ? (double.IsInfinity(x) ? (x > 0 ? Pi / 4 : 3 * Pi / 4) : HalfPi) : ax;
            return y < 0 || (y == 0 && double.IsNegative(y)) ? -a : a;
        }
        double ay = Math.Abs(y), axAbs = Math.Abs(x);
        // atan of the smaller over the larger, so the quotient never overflows
        double angle = ay <= axAbs ? Atan(ay / axAbs) : HalfPi - Atan(axAbs / ay);
        if (x < 0) angle = Pi - angle;
        return double.IsNegative(y) ? -angle : angle;
    }

    /// <summary>Arc tangent of <paramref name="x"/>, in [-π/2, π/2].</summary>
    public static double Atan(double x)
    {
        if (double.IsNaN(x)) return double.NaN;
        bool negative = x < 0;
        double a = Math.Abs(x);
        double offset = 0;
        bool inverted = a > 1;
        if (inverted) a = 1 / a;
        if (a > TanTwelfthPi)
        {
            // atan(a) = π/6 + atan((a·√3 - 1) / (a + √3))
            a = (a * Sqrt3 - 1) / (a + Sqrt3);
            offset = SixthPi;
        }
        double z = a * a, sum = 0;
        for (int n = 31; n >= 3; n -= 2) sum = (sum * z) + ((n / 2 % 2 == 0 ? 1.0 : -1.0) / n);
        double result = offset + (a + (a * z * sum));
        if (inverted) result = HalfPi - result;
        return negative ? -result : result;
    }

    /// <summary>Arc sine of <paramref name="x"/> (NaN outside [-1, 1]).</summary>
    public static double Asin(double x) => x is >= -1 and <= 1 ? Atan2(x, Math.Sqrt((1 - x) * (1 + x))) : double.NaN;

    /// <summary>Arc cosine of <paramref name="x"/> (NaN outside [-1, 1]).</summary>
    public static double Acos(double x) => x is >= -1 and <= 1 ? Atan2(Math.Sqrt((1 - x) * (1 + x)), x) : double.NaN;

    /// <summary>Base-2 logarithm of <paramref name="x"/>.</summary>
    public static double Log2(double x)
    {
        if (double.IsNaN(x) || x < 0) return double.NaN;
        if (x == 0) return double.NegativeInfinity;
        if (double.IsPositiveInfinity(x)) return x;
        int exponent = Math.ILogB(x);
        double m = Math.ScaleB(x, -exponent); // exact: [1, 2)
        if (m > 1.4142135623730951)
        {
            m *= 0.5;
            exponent++;
        }
        // ln m = 2·(s + s³/3 + s⁵/5 + ...), s = (m - 1)/(m + 1), |s| < 0.172
        double s = (m - 1) / (m + 1), z = s * s, sum = 0;
        for (int n = 27; n >= 3; n -= 2) sum = (sum * z) + (1.0 / n);
        double ln = 2 * (s + (s * z * sum));
        return exponent + (ln / Ln2);
    }

    /// <summary>Natural logarithm of <paramref name="x"/>.</summary>
    public static double Log(double x) => Log2(x) * Ln2;

    /// <summary>Two to the power <paramref name="y"/>.</summary>
    public static double Exp2(double y)
    {
        if (double.IsNaN(y)) return y;
        if (y > 1100) return double.PositiveInfinity;
        if (y < -1100) return 0;
        double k = Math.Round(y);
        return Scaled((y - k) * Ln2, k); // y - k is exact
    }

    /// <summary>e to the power <paramref name="y"/>.</summary>
    public static double Exp(double y)
    {
        if (double.IsNaN(y)) return y;
        if (y > 760) return double.PositiveInfinity;
        if (y < -760) return 0;
        double k = Math.Round(y / Ln2);
        return Scaled(y - (k * Ln2Hi) - (k * Ln2Lo), k);
    }

    /// <summary>e^<paramref name="f"/> (|f| ≤ 0.35, by its Taylor series) times 2^<paramref name="k"/>.</summary>
    private static double Scaled(double f, double k)
    {
        double term = 1, sum = 1;
        for (int n = 1; n <= 18; n++)
        {
            term = term * f / n;
            sum += term;
        }
        return Math.ScaleB(sum, (int)k);
    }

    /// <summary><paramref name="x"/> to the power <paramref name="y"/> (a negative base needs a whole exponent).</summary>
    public static double Pow(double x, double y)
    {
        if (y == 0 || x == 1) return 1;
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (x == 0) return y > 0 ? 0 : double.PositiveInfinity;
        if (x < 0)
        {
            if (Math.Floor(y) != y) return double.NaN;
            double magnitude = Exp2(y * Log2(-x));
            return Math.Abs(y % 2) == 1 ? -magnitude : magnitude;
        }
        return Exp2(y * Log2(x));
    }

    /// <summary><see cref="Sin(double)"/> for floats.</summary>
    public static float Sin(float x) => (float)Sin((double)x);

    /// <summary><see cref="Cos(double)"/> for floats.</summary>
    public static float Cos(float x) => (float)Cos((double)x);

    /// <summary><see cref="Tan(double)"/> for floats.</summary>
    public static float Tan(float x) => (float)Tan((double)x);

    /// <summary><see cref="Atan2(double, double)"/> for floats.</summary>
    public static float Atan2(float y, float x) => (float)Atan2((double)y, x);

    /// <summary><see cref="Asin(double)"/> for floats.</summary>
    public static float Asin(float x) => (float)Asin((double)x);

    /// <summary><see cref="Acos(double)"/> for floats.</summary>
    public static float Acos(float x) => (float)Acos((double)x);

    /// <summary><see cref="Log2(double)"/> for floats.</summary>
    public static float Log2(float x) => (float)Log2((double)x);

    /// <summary><see cref="Log(double)"/> for floats.</summary>
    public static float Log(float x) => (float)Log((double)x);

    /// <summary><see cref="Exp(double)"/> for floats.</summary>
    public static float Exp(float y) => (float)Exp((double)y);

    /// <summary><see cref="Pow(double, double)"/> for floats.</summary>
    public static float Pow(float x, float y) => (float)Pow((double)x, y);

    /// <summary><paramref name="x"/> less the nearest multiple of π/2 (in [-π/4, π/4]) and which quarter turn that multiple is.</summary>
    private static double Reduce(double x, out int quarter)
    {
        double k = Math.Round(x / HalfPi);
        quarter = (int)(((long)k % 4 + 4) % 4);
        return x - (k * HalfPi1) - (k * HalfPi2) - (k * HalfPi3);
    }

    // Taylor coefficients ±1/n! for sine (odd n from 3) and cosine (even n from 2), from the highest term down:
    // on [-π/4, π/4] the first term left out is below 1e-18 of the result.
    private static readonly double[] SinTerms = Terms(3, 19), CosTerms = Terms(2, 20);

    private static double SinKernel(double r)
    {
        double z = r * r, sum = 0;
        foreach (double c in SinTerms) sum = (sum * z) + c;
        return r + (r * z * sum);
    }

    private static double CosKernel(double r)
    {
        double z = r * r, sum = 0;
        foreach (double c in CosTerms) sum = (sum * z) + c;
        return 1 + (z * sum);
    }

    /// <summary>±1/n! for n = <paramref name="last"/>, last - 2, ..., <paramref name="first"/>, the sign alternating from + at n = 0.</summary>
    private static double[] Terms(int first, int last)
    {
        var terms = new List<double>();
        for (int n = last; n >= first; n -= 2)
        {
            double factorial = 1;
            for (int i = 2; i <= n; i++) factorial *= i;
            terms.Add((n / 2 % 2 == 0 ? 1.0 : -1.0) / factorial);
        }
        return terms.ToArray();
    }
}
