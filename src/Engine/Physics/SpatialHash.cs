using Engine.Collections;

namespace Engine.Physics;

/// <summary>The grid cells a box covers, inclusive on both ends.</summary>
internal readonly record struct CellRange(int MinX, int MinY, int MinZ, int MaxX, int MaxY, int MaxZ)
{
    public long Count => (long)(MaxX - MinX + 1) * (MaxY - MinY + 1) * (MaxZ - MinZ + 1);
}

/// <summary>
/// A uniform grid keyed by cell: each collider is listed in every cell its bounds cover, so a query only
/// looks at the colliders near it. Colliders that would cover very many cells (ground planes, big zones)
/// are kept in one short list that every query checks.
/// </summary>
internal sealed class SpatialHash
{
    /// <summary>A collider covering more cells than this is kept in the list of large ones.</summary>
    public const int LargeCellCount = 64;

    private const int CoordLimit = (1 << 20) - 1;

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly List<Collider> _large = new();
    // Lists of cells that emptied, kept for the next cells to fill, so moving colliders allocate nothing.
    private readonly Stack<List<Collider>> _spare = new();
    private const int SpareLimit = 4096;
    private float _cellSize;
    private float _inv;
    private int _stamp;

    public SpatialHash(float cellSize) => SetCellSize(cellSize);

    public float CellSize => _cellSize;

    public int CellCount => _cells.Count;

    public int LargeCount => _large.Count;

    public void SetCellSize(float size)
    {
        if (!(size > 0f) || float.IsInfinity(size)) throw new ArgumentOutOfRangeException(nameof(size), $"The cell size must be a positive number, not {size}.");
        _cellSize = size;
        _inv = 1f / size;
    }

    public CellRange RangeOf(Bounds b)
    {
        var min = b.Min * _inv;
        var max = b.Max * _inv;
        return new CellRange(Cell(min.X), Cell(min.Y), Cell(min.Z), Cell(max.X), Cell(max.Y), Cell(max.Z));
    }

    private static int Cell(float v)
    {
        if (float.IsNaN(v)) return 0;
        float f = MathF.Floor(v);
        if (f < -CoordLimit) return -CoordLimit;
        if (f > CoordLimit) return CoordLimit;
        return (int)f;
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    /// <summary>Puts the collider in the cells of its cached bounds, or moves it there if they changed.</summary>
    public void Update(Collider c)
    {
        var range = RangeOf(c.CachedBounds);
        if (c.Bucketed && range == c.Cells) return;
        if (c.Bucketed) Remove(c);
        c.Cells = range;
        c.Bucketed = true;
        if (range.Count > LargeCellCount)
        {
            c.InLarge = true;
            _large.Add(c);
            return;
        }
        c.InLarge = false;
        for (int x = range.MinX; x <= range.MaxX; x++)
        {
            for (int y = range.MinY; y <= range.MaxY; y++)
            {
                for (int z = range.MinZ; z <= range.MaxZ; z++)
                {
                    long key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var list))
                    {
                        list = _spare.Count > 0 ? _spare.Pop() : new List<Collider>(4);
                        _cells[key] = list;
                    }
                    list.Add(c);
                }
            }
        }
    }

    public void Remove(Collider c)
    {
        if (!c.Bucketed) return;
        c.Bucketed = false;
        if (c.InLarge)
        {
            _large.Remove(c);
            c.InLarge = false;
            return;
        }
        var range = c.Cells;
        for (int x = range.MinX; x <= range.MaxX; x++)
        {
            for (int y = range.MinY; y <= range.MaxY; y++)
            {
                for (int z = range.MinZ; z <= range.MaxZ; z++)
                {
                    long key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var list)) continue;
                    list.Remove(c);
                    if (list.Count > 0) continue;
                    // An empty cell is let go: a long flight or a sailing boat does not grow the grid.
                    _cells.Remove(key);
                    if (_spare.Count < SpareLimit) _spare.Push(list);
                }
            }
        }
    }

    /// <summary>
    /// Adds to <paramref name="into"/> (not cleared) every listed collider whose cached bounds meet
    /// <paramref name="b"/>, each once. A query wider than the grid is worth walks <paramref name="all"/> instead.
    /// </summary>
    public void Query(Bounds b, List<Collider> into, SlotList<Collider> all)
    {
        int stamp = ++_stamp;
        var range = RangeOf(b);
        if (range.Count > Math.Max(LargeCellCount, all.Count))
        {
            foreach (var c in all)
            {
                if (c.Bucketed && c.CachedBounds.Intersects(b)) into.Add(c);
            }
            return;
        }
        for (int i = 0; i < _large.Count; i++)
        {
            var c = _large[i];
            c.Stamp = stamp;
            if (c.CachedBounds.Intersects(b)) into.Add(c);
        }
        for (int x = range.MinX; x <= range.MaxX; x++)
        {
            for (int y = range.MinY; y <= range.MaxY; y++)
            {
                for (int z = range.MinZ; z <= range.MaxZ; z++)
                {
                    if (!_cells.TryGetValue(Key(x, y, z), out var list)) continue;
                    for (int i = 0; i < list.Count; i++)
                    {
                        var c = list[i];
                        if (c.Stamp == stamp) continue;
                        c.Stamp = stamp;
                        if (c.CachedBounds.Intersects(b)) into.Add(c);
                    }
                }
            }
        }
    }
}
