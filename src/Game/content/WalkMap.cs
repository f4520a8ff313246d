using System.Numerics;

namespace Ostrel.Content;

/// <summary>
/// A grid over a level's ground: a cell is open when its middle lies on ground and at least
/// <see cref="Radius"/> away from every blocker (and from every extra blocked circle, such as blades).
/// Used to check authored levels: where things stand and what the player can walk to.
/// </summary>
public sealed class WalkMap
{
    public const float DefaultCell = 0.5f;

    /// <summary>How wide a walker is: its middle keeps this far from blockers.</summary>
    public const float Radius = 0.5f;

    private readonly bool[,] _open;
    private readonly float _minX;
    private readonly float _minZ;

    public WalkMap(LevelLayout layout, IEnumerable<(Vector3 Center, float Radius)>? blockedCircles = null, float cell = DefaultCell)
    {
        Cell = cell;
        var b = layout.Bounds;
        _minX = b.MinX;
        _minZ = b.MinZ;
        Width = (int)MathF.Ceiling(b.Width / cell) + 1;
        Depth = (int)MathF.Ceiling(b.Depth / cell) + 1;
        _open = new bool[Width, Depth];
        var blockers = layout.Blockers.Select(r => r.Inflate(Radius)).ToArray();
        var circles = (blockedCircles ?? []).ToArray();
        for (int ix = 0; ix < Width; ix++)
        {
            for (int iz = 0; iz < Depth; iz++)
            {
                float x = _minX + (ix + 0.5f) * cell, z = _minZ + (iz + 0.5f) * cell;
                if (layout.GroundHeight(x, z) == null) continue;
                bool open = true;
                foreach (var r in blockers)
                {
                    if (r.Contains(x, z)) { open = false; break; }
                }
                if (open)
                {
                    foreach (var (c, radius) in circles)
                    {
                        float dx = x - c.X, dz = z - c.Z;
                        if (dx * dx + dz * dz < (radius + Radius) * (radius + Radius)) { open = false; break; }
                    }
                }
                _open[ix, iz] = open;
            }
        }
    }

    public float Cell { get; }

    public int Width { get; }

    public int Depth { get; }

    /// <summary>Whether a walker can stand at this point.</summary>
    public bool IsOpen(Vector3 p) => TryCell(p, out int ix, out int iz) && _open[ix, iz];

    /// <summary>The open cells that can be walked to from <paramref name="from"/> (empty if it is not open).</summary>
    public Reach ReachFrom(Vector3 from)
    {
        var seen = new bool[Width, Depth];
        if (!TryCell(from, out int sx, out int sz) || !_open[sx, sz]) return new Reach(this, seen);
        var queue = new Queue<(int, int)>();
        queue.Enqueue((sx, sz));
        seen[sx, sz] = true;
        while (queue.Count > 0)
        {
            var (x, z) = queue.Dequeue();
            Visit(x + 1, z);
            Visit(x - 1, z);
            Visit(x, z + 1);
            Visit(x, z - 1);
        }
        return new Reach(this, seen);

        void Visit(int x, int z)
        {
            if (x < 0 || z < 0 || x >= Width || z >= Depth || seen[x, z] || !_open[x, z]) return;
            seen[x, z] = true;
            queue.Enqueue((x, z));
        }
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

        internal Reach(WalkMap map, bool[,] seen)
        {
            _map = map;
            _seen = seen;
        }

        public int Count
        {
            get
            {
                int n = 0;
                foreach (var s in _seen) n += s ? 1 : 0;
                return n;
            }
        }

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
