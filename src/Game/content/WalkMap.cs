using System.Numerics;

namespace Ostrel.Content;

/// <summary>
/// A grid over a level's ground: a cell is open when its middle lies on ground and at least the walker's
/// radius away from every blocker (and from every extra blocked circle). Blades may cut more ground, which
/// walks can be asked to go round. Used to check authored levels: where things stand and what the player
/// can walk to. One map is walked by one thread at a time (its walks share a queue).
/// </summary>
public sealed class WalkMap
{
    public const float DefaultCell = 0.5f;

    /// <summary>How wide a walker is unless told otherwise: its middle keeps this far from blockers.</summary>
    public const float Radius = 0.5f;

    private readonly bool[,] _open;
    private readonly float _minX;
    private readonly float _minZ;

    // The blade (counted from 1) whose cut covers each cell, 0 for none; null until a blade is cut in.
    // Flat (x * Depth + z), as the queue is: a two-dimensional int array has its element access compiled at start-up.
    private int[]? _cut;

    public WalkMap(LevelLayout layout, IEnumerable<(Vector3 Center, float Radius)>? blockedCircles = null, float cell = DefaultCell, float radius = Radius)
    {
        Cell = cell;
        var b = layout.Bounds;
        _minX = b.MinX;
        _minZ = b.MinZ;
        Width = (int)MathF.Ceiling(b.Width / cell) + 1;
        Depth = (int)MathF.Ceiling(b.Depth / cell) + 1;
        _open = new bool[Width, Depth];
        // Ground opens the cells whose middles it holds; blockers, widened by the walker, and circles close them again.
        foreach (var g in layout.Ground) Mark(g, true);
        foreach (var b0 in layout.Blockers) Mark(b0.Inflate(radius), false);
        foreach (var (c, r) in blockedCircles ?? [])
        {
            float reach = r + radius;
            Cells(GroundRect.Around(c.X, c.Z, reach, reach), out int x0, out int z0, out int x1, out int z1);
            for (int ix = x0; ix <= x1; ix++)
            {
                for (int iz = z0; iz <= z1; iz++)
                {
                    float dx = _minX + (ix + 0.5f) * cell - c.X, dz = _minZ + (iz + 0.5f) * cell - c.Z;
                    if (dx * dx + dz * dz < reach * reach) _open[ix, iz] = false;
                }
            }
        }
    }

    /// <summary>Sets every cell whose middle lies in the rectangle.</summary>
    private void Mark(GroundRect r, bool open)
    {
        Cells(r, out int x0, out int z0, out int x1, out int z1);
        for (int ix = x0; ix <= x1; ix++)
        {
            float x = _minX + (ix + 0.5f) * Cell;
            for (int iz = z0; iz <= z1; iz++)
            {
                if (r.Contains(x, _minZ + (iz + 0.5f) * Cell)) _open[ix, iz] = open;
            }
        }
    }

    /// <summary>The cells (a cell to spare on each side) whose middles may lie in the rectangle.</summary>
    private void Cells(GroundRect r, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((r.MinX - _minX) / Cell) - 1);
        z0 = Math.Max(0, (int)MathF.Floor((r.MinZ - _minZ) / Cell) - 1);
        x1 = Math.Min(Width - 1, (int)MathF.Floor((r.MaxX - _minX) / Cell) + 1);
        z1 = Math.Min(Depth - 1, (int)MathF.Floor((r.MaxZ - _minZ) / Cell) + 1);
    }

    public float Cell { get; }

    public int Width { get; }

    public int Depth { get; }

    /// <summary>Whether a walker can stand at this point.</summary>
    public bool IsOpen(Vector3 p) => TryCell(p, out int ix, out int iz) && _open[ix, iz];

    /// <summary>
    /// Closes the ground a blade cuts to a walker whose middle comes within <paramref name="clearance"/> of the blade's
    /// box (<paramref name="center"/> and <paramref name="size"/> in the frame of a blade at <paramref name="at"/>
    /// turned by <paramref name="rotation"/>; only its shadow on the ground counts). Walks that avoid cuts go round it.
    /// </summary>
    public void Cut(int blade, Vector3 at, Quaternion rotation, Vector3 center, Vector3 size, float clearance) =>
        Stamp(blade, at, rotation, center, size, clearance, hold: false);

    /// <summary>As <see cref="Cut"/>, until <see cref="Release"/>: a moving blade caught at one place of its swing.</summary>
    public void Hold(int blade, Vector3 at, Quaternion rotation, Vector3 center, Vector3 size, float clearance) =>
        Stamp(blade, at, rotation, center, size, clearance, hold: true);

    /// <summary>Opens again what <see cref="Hold"/> closed.</summary>
    public void Release()
    {
        foreach (var (x, z) in _held) _cut![x * Depth + z] = 0;
        _held.Clear();
    }

    private readonly List<(int X, int Z)> _held = new();
    private int[]? _queue;

    private void Stamp(int blade, Vector3 at, Quaternion rotation, Vector3 center, Vector3 size, float clearance, bool hold)
    {
        _cut ??= new int[Width * Depth];
        var mid = at + Vector3.Transform(center, rotation);
        var ax = Flat(Vector3.Transform(Vector3.UnitX, rotation), Vector2.UnitX);
        var az = Flat(Vector3.Transform(Vector3.UnitZ, rotation), Vector2.UnitY);
        float hx = size.X / 2, hz = size.Z / 2;
        float reach = MathF.Sqrt(hx * hx + hz * hz) + clearance;
        int x0 = Math.Max(0, (int)MathF.Floor((mid.X - reach - _minX) / Cell)), x1 = Math.Min(Width - 1, (int)MathF.Floor((mid.X + reach - _minX) / Cell));
        int z0 = Math.Max(0, (int)MathF.Floor((mid.Z - reach - _minZ) / Cell)), z1 = Math.Min(Depth - 1, (int)MathF.Floor((mid.Z + reach - _minZ) / Cell));
        for (int ix = x0; ix <= x1; ix++)
        {
            for (int iz = z0; iz <= z1; iz++)
            {
                var d = new Vector2(_minX + (ix + 0.5f) * Cell - mid.X, _minZ + (iz + 0.5f) * Cell - mid.Z);
                float ex = MathF.Max(MathF.Abs(Vector2.Dot(d, ax)) - hx, 0f), ez = MathF.Max(MathF.Abs(Vector2.Dot(d, az)) - hz, 0f);
                if (ex * ex + ez * ez >= clearance * clearance || _cut[ix * Depth + iz] != 0) continue;
                _cut[ix * Depth + iz] = blade + 1;
                if (hold) _held.Add((ix, iz));
            }
        }
    }

    /// <summary>The blade whose cut covers the point, or -1.</summary>
    public int CutAt(Vector3 p) => _cut != null && TryCell(p, out int ix, out int iz) ? _cut[ix * Depth + iz] - 1 : -1;

    /// <summary>
    /// The blades standing between two walks that avoid cuts: the cut ground (open, but cut) beside the second walk, or
    /// under its start, is followed through the cuts that touch it; the blades of it that border the first walk are
    /// given, or all of it if none does.
    /// </summary>
    public SortedSet<int> CutsBetween(Reach from, Reach to, Vector3 toStart)
    {
        var blades = new SortedSet<int>();
        if (_cut == null) return blades;
        var cut = _cut;
        var mark = new bool[Width, Depth];
        var queue = new Queue<(int, int)>();
        bool Cut(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && _open[x, z] && cut[x * Depth + z] > 0;
        bool Beside(Reach r, int x, int z) => r.Seen(x + 1, z) || r.Seen(x - 1, z) || r.Seen(x, z + 1) || r.Seen(x, z - 1);
        void Enter(int x, int z)
        {
            if (!Cut(x, z) || mark[x, z]) return;
            mark[x, z] = true;
            queue.Enqueue((x, z));
        }
        if (TryCell(toStart, out int tx, out int tz)) Enter(tx, tz);
        for (int x = 0; x < Width; x++)
        {
            for (int z = 0; z < Depth; z++)
            {
                if (Beside(to, x, z)) Enter(x, z);
            }
        }
        var all = new SortedSet<int>();
        while (queue.Count > 0)
        {
            var (x, z) = queue.Dequeue();
            all.Add(cut[x * Depth + z] - 1);
            if (Beside(from, x, z)) blades.Add(cut[x * Depth + z] - 1);
            Enter(x + 1, z);
            Enter(x - 1, z);
            Enter(x, z + 1);
            Enter(x, z - 1);
        }
        return blades.Count > 0 ? blades : all;
    }

    /// <summary>
    /// The open cells that can be walked to from <paramref name="from"/> (empty if it is not open), going round the
    /// blades' cuts when <paramref name="avoidCuts"/> is set (empty, then, if it starts in one).
    /// </summary>
    public Reach ReachFrom(Vector3 from, bool avoidCuts = false)
    {
        var seen = new bool[Width, Depth];
        var cut = avoidCuts ? _cut : null;
        if (!TryCell(from, out int sx, out int sz) || !_open[sx, sz] || (cut != null && cut[sx * Depth + sz] > 0)) return new Reach(this, seen, 0);
        // One queue for every walk on this map: each cell is queued at most once a walk.
        var queue = _queue ??= new int[Width * Depth];
        int head = 0, tail = 0;
        queue[tail++] = sx * Depth + sz;
        seen[sx, sz] = true;
        while (head < tail)
        {
            int at = queue[head++];
            int x = at / Depth, z = at % Depth;
            Visit(x + 1, z);
            Visit(x - 1, z);
            Visit(x, z + 1);
            Visit(x, z - 1);
        }
        return new Reach(this, seen, tail);

        void Visit(int x, int z)
        {
            if (x < 0 || z < 0 || x >= Width || z >= Depth || seen[x, z] || !_open[x, z] || (cut != null && cut[x * Depth + z] > 0)) return;
            seen[x, z] = true;
            queue[tail++] = x * Depth + z;
        }
    }

    private static Vector2 Flat(Vector3 v, Vector2 fallback)
    {
        var f = new Vector2(v.X, v.Z);
        return f.LengthSquared() > 1e-8f ? Vector2.Normalize(f) : fallback;
    }

    private bool TryCell(Vector3 p, out int ix, out int iz)
    {
        ix = (int)MathF.Floor((p.X - _minX) / Cell);
        iz = (int)MathF.Floor((p.Z - _minZ) / Cell);
        return ix >= 0 && iz >= 0 && ix < Width && iz < Depth;
    }

    /// <summary>The cells reached by one flood fill.</summary>
    public sealed class Reach
    {
        private readonly WalkMap _map;
        private readonly bool[,] _seen;

        internal Reach(WalkMap map, bool[,] seen, int count)
        {
            _map = map;
            _seen = seen;
            Count = count;
        }

        internal bool Seen(int x, int z) => x >= 0 && z >= 0 && x < _map.Width && z < _map.Depth && _seen[x, z];

        /// <summary>How many cells the walk reached.</summary>
        public int Count { get; }

        /// <summary>Whether a walker can get to within <paramref name="within"/> of the point.</summary>
        public bool Reaches(Vector3 p, float within = 0f)
        {
            int r = (int)MathF.Ceiling(within / _map.Cell);
            if (!_map.TryCell(p, out int cx, out int cz))
            {
                return false;
            }
            for (int dx = -r; dx <= r; dx++)
            {
                for (int dz = -r; dz <= r; dz++)
                {
                    int x = cx + dx, z = cz + dz;
                    if (x < 0 || z < 0 || x >= _map.Width || z >= _map.Depth || !_seen[x, z]) continue;
                    if ((dx * dx + dz * dz) * _map.Cell * _map.Cell <= within * within + 1e-4f) return true;
                }
            }
            return false;
        }
    }
}
