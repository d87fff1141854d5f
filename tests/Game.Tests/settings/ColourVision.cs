using CannonClash.Platform;

namespace CannonClash.Game.Tests.Settings;

/// <summary>The three common forms of dichromacy.</summary>
public enum Deficiency
{
    /// <summary>Red-blind.</summary>
    Protanopia,

    /// <summary>Green-blind.</summary>
    Deuteranopia,

    /// <summary>Blue-blind.</summary>
    Tritanopia,
}

/// <summary>
/// How a colour looks under a colour-vision deficiency, and how far apart two colours look. The simulation is the
/// physiologically based model of Machado, Oliveira and Fernandes (2009) at full severity, applied to linear sRGB;
/// the distance is CIE76 ΔE in CIELAB (D65). About 2 is just noticeable; above 50 two flat colours read as different.
/// </summary>
public static class ColourVision
{
    private static readonly float[][] Protan =
        [[0.152286f, 1.052583f, -0.204868f], [0.114503f, 0.786281f, 0.099216f], [-0.003882f, -0.048116f, 1.051998f]];

    private static readonly float[][] Deutan =
        [[0.367322f, 0.860646f, -0.227968f], [0.280085f, 0.672501f, 0.047413f], [-0.011820f, 0.042940f, 0.968881f]];

    private static readonly float[][] Tritan =
        [[1.255528f, -0.076749f, -0.178779f], [-0.078411f, 0.930809f, 0.147602f], [0.004733f, 0.691367f, 0.303900f]];

    /// <summary><paramref name="c"/> as seen with <paramref name="deficiency"/> (null: as it is), in sRGB.</summary>
    public static Color Simulate(Color c, Deficiency? deficiency)
    {
        if (deficiency is not { } d) return c;
        var m = d switch { Deficiency.Protanopia => Protan, Deficiency.Deuteranopia => Deutan, _ => Tritan };
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        float Row(int i) => Math.Clamp(m[i][0] * r + m[i][1] * g + m[i][2] * b, 0f, 1f);
        return new Color(Gamma(Row(0)), Gamma(Row(1)), Gamma(Row(2)), c.A);
    }

    /// <summary>CIE76 ΔE between <paramref name="a"/> and <paramref name="b"/> (sRGB, alpha ignored).</summary>
    public static float DeltaE(Color a, Color b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>How far apart <paramref name="a"/> and <paramref name="b"/> look to someone with <paramref name="deficiency"/>.</summary>
    public static float SeenApart(Color a, Color b, Deficiency? deficiency) => DeltaE(Simulate(a, deficiency), Simulate(b, deficiency));

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float Gamma(float c) => c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f;

    private static (float L, float A, float B) Lab(Color c)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        float x = (0.4124564f * r + 0.3575761f * g + 0.1804375f * b) / 0.95047f;
        float y = 0.2126729f * r + 0.7151522f * g + 0.0721750f * b;
        float z = (0.0193339f * r + 0.1191920f * g + 0.9503041f * b) / 1.08883f;
        static float F(float t) => t > 216f / 24389f ? MathF.Cbrt(t) : (24389f / 27f * t + 16f) / 116f;
        float fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }
}
