using System.Numerics;

namespace CannonClash.Platform;

/// <summary>
/// A polyline through world points (the aim arc). It is drawn as round dots every <see cref="DotSpacing"/> units
/// along its length, or, when not <see cref="Dotted"/>, as dots close enough to read as a solid line.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = new Vector3[32];
    private int _count;

    /// <summary>Number of points in use; growing keeps earlier points, new ones start at the origin.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) value = 0;
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            for (int i = _count; i < value; i++) _points[i] = Vector3.Zero;
            _count = value;
        }
    }

    /// <summary>Sets point <paramref name="index"/> (world space); throws outside 0..PositionCount-1.</summary>
    public void SetPosition(int index, Vector3 point)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _points[index] = point;
    }

    /// <summary>Point <paramref name="index"/>.</summary>
    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The points in use.</summary>
    public ReadOnlySpan<Vector3> Points => _points.AsSpan(0, _count);

    /// <summary>Line width (the dots' diameter) in world units.</summary>
    [LevelData]
    public float Width { get; set; } = 0.12f;

    /// <summary>Line colour (alpha blends).</summary>
    [LevelData]
    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn as separate dots rather than a solid line.</summary>
    [LevelData]
    public bool Dotted { get; set; } = true;

    /// <summary>Distance between dot centres along the line when dotted, in world units.</summary>
    [LevelData]
    public float DotSpacing { get; set; } = 0.35f;

    /// <summary>Length of the polyline in world units.</summary>
    public float Length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < _count; i++) sum += Vector3.Distance(_points[i - 1], _points[i]);
            return sum;
        }
    }

    /// <summary>
    /// Calls <paramref name="dot"/> with the centre of every dot, first point first: one at the start, then one
    /// every spacing along the line (a solid line spaces them at a third of the width). No allocation.
    /// </summary>
    public void ForEachDot<TState>(ref TState state, DotVisitor<TState> dot)
    {
        if (_count == 0) return;
        float spacing = Dotted ? MathF.Max(DotSpacing, 0.01f) : MathF.Max(Width / 3f, 0.01f);
        float carried = 0; // distance from the last dot to the start of the current segment
        dot(ref state, _points[0]);
        for (int i = 1; i < _count; i++)
        {
            var a = _points[i - 1];
            var b = _points[i];
            float length = Vector3.Distance(a, b);
            if (length <= 0) continue;
            float along = spacing - carried;
            while (along <= length)
            {
                dot(ref state, Vector3.Lerp(a, b, along / length));
                along += spacing;
            }
            carried = length - (along - spacing);
        }
    }

    internal override void Register(RenderRegistry registry, bool add)
    {
        if (add) registry.Lines.Add(this);
        else registry.Lines.Remove(this);
    }
}

/// <summary>Receives one dot of a <see cref="LineRenderer"/> with caller state passed by reference.</summary>
public delegate void DotVisitor<TState>(ref TState state, Vector3 centre);
