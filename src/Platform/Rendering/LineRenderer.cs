using System.Numerics;

namespace CannonClash.Platform;

/// <summary>A polyline through world points, drawn solid or dotted (the aim arc).</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = new Vector3[32];
    private int _count;

    /// <summary>Number of points in use; growing keeps earlier points.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) value = 0;
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            _count = value;
        }
    }

    /// <summary>Sets point <paramref name="index"/> (world space).</summary>
    public void SetPosition(int index, Vector3 point)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _points[index] = point;
    }

    /// <summary>Point <paramref name="index"/>.</summary>
    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The points in use.</summary>
    public ReadOnlySpan<Vector3> Points => _points.AsSpan(0, _count);

    /// <summary>Line width in world units.</summary>
    [LevelData]
    public float Width { get; set; } = 0.12f;

    /// <summary>Line colour.</summary>
    [LevelData]
    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn as dots rather than a solid line.</summary>
    [LevelData]
    public bool Dotted { get; set; } = true;
}
