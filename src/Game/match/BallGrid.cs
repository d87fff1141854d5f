using System.Numerics;
using CannonClash.Platform;

/// <summary>
/// A ground's balls bucketed by position on the floor plane, for nearest-ball queries that give exactly the answers
/// of a scan of the list: the least squared distance wins, and among equal distances the ball earlier in the list.
/// Built from the positions of one moment, which it keeps; the owner rebuilds it whenever the balls may have moved.
/// </summary>
/// <remarks>
/// Cells are squares on X and Z; within a cell the balls keep list order. A query visits rings of cells around the
/// point's cell and stops once no unvisited cell can hold a ball as near as the best found (height only adds to a
/// distance, so the floor-plane bound is safe). Filters (active, destroyed) are applied at query time. Allocates
/// only when a build holds more balls than any before or than <see cref="Reserve"/> made room for.
/// </remarks>
internal sealed class BallGrid
{
    // Absolute slack on the ring bound, far above float rounding at the distances of a field.
    private const float BoundSlack = 1e-3f;

    private float _cell = 1f;
    private int _minX, _minZ, _width, _depth;
    private int[] _cellStart = new int[1];
    private int[] _order = [];
    private int[] _cellOf = [];
    private int[] _fill = [];
    private Vector3[] _positions = []; // in the sorted order of _order: where each ball stood at the build
    private int _count;

    /// <summary>How many list entries the grid holds (null and destroyed entries are left out).</summary>
    public int Count => _count;

    /// <summary>Buckets <paramref name="balls"/> by their current positions, in cells of about <paramref name="cellSize"/>.</summary>
    public void Build(List<Rigidbody> balls, float cellSize)
    {
        int n = balls.Count;
        Reserve(n);

        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            var ball = balls[i];
            if (ball == null || ball.IsDestroyed) continue;
            var p = ball.Transform.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) continue;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }

        // A ball far from the rest would stretch the grid: coarser cells keep it within a few cells per ball.
        _cell = cellSize;
        if (minX <= maxX)
        {
            long limit = CellLimit(n);
            while ((long)(Cell(maxX) - Cell(minX) + 1) * (Cell(maxZ) - Cell(minZ) + 1) > limit) _cell *= 2;
            _minX = Cell(minX);
            _minZ = Cell(minZ);
            _width = Cell(maxX) - _minX + 1;
            _depth = Cell(maxZ) - _minZ + 1;
        }
        else _width = _depth = 0;

        int cells = _width * _depth;
        Array.Clear(_cellStart, 0, cells + 1);

        for (int i = 0; i < n; i++)
        {
            _cellOf[i] = -1;
            var ball = balls[i];
            if (ball == null || ball.IsDestroyed) continue;
            var p = ball.Transform.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) continue;
            int c = (Cell(p.Z) - _minZ) * _width + (Cell(p.X) - _minX);
            _cellOf[i] = c;
            _cellStart[c + 1]++;
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        _count = _cellStart[cells];

        // Stable counting sort: within a cell, list order.
        var fill = _fill;
        Array.Copy(_cellStart, fill, cells);
        for (int i = 0; i < n; i++)
        {
            int c = _cellOf[i];
            if (c < 0) continue;
            int k = fill[c]++;
            _order[k] = i;
            _positions[k] = balls[i].Transform.Position;
        }
    }

    /// <summary>
    /// The ball of <paramref name="balls"/> (the list the grid was built from, unchanged since) nearest to
    /// <paramref name="position"/> whose own object is active and which is not destroyed; null when none qualifies.
    /// </summary>
    public Rigidbody? Nearest(List<Rigidbody> balls, Vector3 position)
    {
        if (_count == 0) return null;
        int qx = Cell(position.X) - _minX, qz = Cell(position.Z) - _minZ;
        // Rings nearer than the grid's rectangle are empty.
        int start = Math.Max(Math.Max(-qx, qx - (_width - 1)), Math.Max(-qz, qz - (_depth - 1)));
        start = Math.Max(start, 0);
        int maxRing = Math.Max(Math.Max(qx, _width - 1 - qx), Math.Max(qz, _depth - 1 - qz));

        Rigidbody? best = null;
        int bestIndex = int.MaxValue;
        float bestDistance = float.PositiveInfinity;
        for (int r = start; r <= maxRing; r++)
        {
            int x0 = Math.Max(qx - r, 0), x1 = Math.Min(qx + r, _width - 1);
            int z0 = Math.Max(qz - r, 0), z1 = Math.Min(qz + r, _depth - 1);
            for (int z = z0; z <= z1; z++)
            {
                bool edgeRow = z == qz - r || z == qz + r;
                for (int x = x0; x <= x1; x++)
                {
                    if (!edgeRow && x != qx - r && x != qx + r)
                    {
                        // Inside the ring: jump to its right edge.
                        if (qx + r > x1) break;
                        x = qx + r - 1;
                        continue;
                    }
                    int c = z * _width + x;
                    for (int k = _cellStart[c], end = _cellStart[c + 1]; k < end; k++)
                    {
                        // The distance from where the ball stood at the build (where it still stands); the
                        // filters only for a ball that would win.
                        float d = Vector3.DistanceSquared(_positions[k], position);
                        int i = _order[k];
                        if (best == null || d < bestDistance || (d == bestDistance && i < bestIndex))
                        {
                            var ball = balls[i];
                            if (ball.IsDestroyed || !ball.SceneObject.ActiveSelf) continue;
                            best = ball;
                            bestIndex = i;
                            bestDistance = d;
                        }
                    }
                }
            }
            // Every cell of ring r + 1 is at least r cell widths away from the point.
            float bound = r * _cell - BoundSlack;
            if (best != null && bound > 0 && bestDistance < bound * bound) break;
        }
        return best;
    }

    /// <summary>
    /// Makes room for builds of up to <paramref name="balls"/> balls and the most cells they may take (see the limit
    /// in <see cref="Build"/>), so that those builds allocate nothing.
    /// </summary>
    public void Reserve(int balls)
    {
        if (_cellOf.Length >= balls) return;
        _cellOf = new int[Math.Max(balls, _cellOf.Length * 2)];
        _order = new int[_cellOf.Length];
        _cellStart = new int[CellLimit(_cellOf.Length) + 1];
        _fill = new int[_cellStart.Length];
        _positions = new Vector3[_cellOf.Length];
    }

    private int Cell(float v) => (int)MathF.Floor(v / _cell);

    private static int CellLimit(int balls) => 4 * balls + 64;
}
