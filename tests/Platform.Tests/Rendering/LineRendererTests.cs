/*
 * Checks how LineRenderer stores its points and turns them into evenly spaced dots. Dots gathers
 * what ForEachDot reports into a list, and the tests compare that list with positions worked out
 * by hand.
 */
using System.Numerics;

namespace CannonClash.Platform.Tests.Rendering;

/// <summary>The aim line's points and the dots it is drawn with.</summary>
public class LineRendererTests
{
    private static List<Vector3> Dots(LineRenderer line)
    {
        var dots = new List<Vector3>();
        // The list travels by ref as the callback's state, which lets the lambda be static and
        // capture nothing.
        line.ForEachDot(ref dots, static (ref List<Vector3> list, Vector3 c) => list.Add(c));
        return dots;
    }

    [Fact]
    public void DotsAreEvenlySpacedAlongTheLineAcrossItsCorners()
    {
        var line = new LineRenderer { DotSpacing = 0.3f };
        line.PositionCount = 4;
        line.SetPosition(0, Vector3.Zero);
        line.SetPosition(1, new Vector3(1, 0, 0));
        line.SetPosition(2, new Vector3(1, 0, 0)); // a repeated point adds nothing
        line.SetPosition(3, new Vector3(1, 0, 1));
        var dots = Dots(line);
        Assert.Equal(7, dots.Count); // at 0, 0.3, ..., 1.8 of the 2 units
        for (int i = 0; i < dots.Count; i++)
        {
            float along = i * 0.3f;
            // The spacing carries on round the corner: dot 4 lies 1.2 along, which is 0.2 up the
            // second leg.
            var expected = along <= 1 ? new Vector3(along, 0, 0) : new Vector3(1, 0, along - 1);
            Approx.Equal(expected, dots[i], 1e-4f);
        }
        Approx.Equal(2f, line.Length);
    }

    [Fact]
    public void ASolidLineIsDrawnWithDotsCloserThanTheirWidth()
    {
        var line = new LineRenderer { Dotted = false, Width = 0.3f };
        line.PositionCount = 2;
        // Point 0 is left at its zero default, so the line runs from the origin to Y 3.
        line.SetPosition(1, new Vector3(0, 3, 0));
        var dots = Dots(line);
        for (int i = 1; i < dots.Count; i++) Assert.True(Vector3.Distance(dots[i - 1], dots[i]) < line.Width);
        Assert.True(Vector3.Distance(dots[^1], new Vector3(0, 3, 0)) < line.Width);
    }

    [Fact]
    public void PointsSurviveGrowingAndOutOfRangeIndicesThrow()
    {
        var line = new LineRenderer();
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(5, 6, 7));
        line.PositionCount = 100;
        Approx.Equal(new Vector3(5, 6, 7), line.GetPosition(1));
        Approx.Equal(Vector3.Zero, line.GetPosition(99));
        line.PositionCount = 0;
        Assert.Empty(Dots(line));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(0, Vector3.One));
        line.PositionCount = 3;
        // Shrinking to 0 forgets the old points, so growing again gives zero here and not the
        // earlier (5, 6, 7).
        Approx.Equal(Vector3.Zero, line.GetPosition(1));
    }
}
