using System.Numerics;

namespace Ostrel.Autoplay;

/// <summary>
/// Finds a way over a walk grid for the built-in player: the cheapest walk between two points that never
/// enters a hard danger, pays for passing near one and for crossing soft ones, and then the heading to
/// take now (towards the farthest point ahead on that walk that can be reached in a straight, clear line).
/// </summary>
public sealed class RoutePlanner
{
    /// <summary>Extra clearance kept round hard dangers where the ground allows, in world units.</summary>
    public const float Margin = 1.2f;

    /// <summary>Extra cost of a cell beside closed ground, as a share of a step.</summary>
    public const float EdgeCost = 8f;

    /// <summary>How far along the walk the heading may look, in cells.</summary>
    public const int Lookahead = 10;

    /// <summary>How far over closed ground a walker pushed onto it looks for the way back to open ground, in world units.</summary>
    public const float ReturnReach = 6f;

    private static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    private readonly IWalkGrid _grid;
    private readonly float[] _cost;
    private readonly float[] _best;
    private readonly int[] _from;
    private readonly int[] _stamp;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _cells = new();
    private int _run;

    public RoutePlanner(IWalkGrid grid)
    {
        _grid = grid;
        int n = grid.Width * grid.Depth;
        _cost = new float[n];
        _best = new float[n];
        _from = new int[n];
        _stamp = new int[n];
    }

    public IWalkGrid Grid => _grid;

    /// <summary>
    /// Fills <paramref name="path"/> (world X, Z points, start first) with the walk from
    /// <paramref name="from"/> towards <paramref name="to"/>; where the goal cannot be reached it ends
    /// at the reachable cell nearest to it. A start on closed ground (the walker was pushed there) walks
    /// out of it by the shortest way first: closed ground can be left, never entered. False when the start
    /// is off the grid.
    /// </summary>
    public bool Plan(Vector2 from, Vector2 to, IReadOnlyList<Danger> dangers, List<Vector2> path)
    {
        path.Clear();
        int w = _grid.Width, d = _grid.Depth;
        int start = CellOf(from), goal = CellOf(to);
        if (start < 0) return false;
        _run++;
        PriceCells(dangers, from);
        if (goal < 0 || float.IsPositiveInfinity(_cost[goal])) goal = -1;

        // A walker pushed onto closed ground (squeezed into a shore barrier, past a rock) first goes back
        // to the nearest open cell, the shortest way over the closed ones; the walk goes on from there.
        _cells.Clear();
        if (float.IsPositiveInfinity(_cost[start]))
        {
            int back = WayBack(start);
            if (back >= 0)
            {
                for (int c = back; c >= 0; c = _from[c]) _cells.Add(c);
                _cells.Reverse();
                _cells.RemoveAt(_cells.Count - 1);
                start = back;
                _run++;
            }
        }
        int escape = _cells.Count;

        _open.Clear();
        _best[start] = 0;
        _from[start] = -1;
        _stamp[start] = _run;
        _open.Enqueue(start, Heuristic(start, to));
        int nearest = start;
        float nearestDist = float.MaxValue;
        while (_open.TryDequeue(out int cell, out float priority))
        {
            float g = _best[cell];
            if (priority - Heuristic(cell, to) > g + 1e-4f) continue; // a stale entry
            float h = Vector2.Distance(Centre(cell), to);
            if (h < nearestDist)
            {
                nearestDist = h;
                nearest = cell;
            }
            if (cell == goal) break;
            int x = cell % w, z = cell / w;
            for (int k = 0; k < 8; k++)
            {
                int nx = x + Dx[k], nz = z + Dz[k];
                if (nx < 0 || nz < 0 || nx >= w || nz >= d) continue;
                int next = nz * w + nx;
                if (float.IsPositiveInfinity(_cost[next])) continue;
                // No cutting corners past a closed cell.
                if (k >= 4 && (float.IsPositiveInfinity(_cost[z * w + nx]) || float.IsPositiveInfinity(_cost[nz * w + x]))) continue;
                float step = (k >= 4 ? 1.41421356f : 1f) * _grid.Cell * (1f + _cost[next]);
                float ng = g + step;
                if (_stamp[next] == _run && ng >= _best[next]) continue;
                _stamp[next] = _run;
                _best[next] = ng;
                _from[next] = cell;
                _open.Enqueue(next, ng + Heuristic(next, to));
            }
        }
        int end = goal >= 0 && _stamp[goal] == _run ? goal : nearest;
        for (int i = 0; i < escape; i++) path.Add(Centre(_cells[i]));
        _cells.Clear();
        for (int c = end; c >= 0; c = _from[c]) _cells.Add(c);
        for (int i = _cells.Count - 1; i >= 0; i--) path.Add(Centre(_cells[i]));
        if (end == goal && path.Count > 0) path[^1] = to;
        return true;
    }

    /// <summary>
    /// The open cell nearest to <paramref name="start"/> (a closed one) by a walk over closed cells within
    /// <see cref="ReturnReach"/>, with the walk left in <see cref="_from"/>; -1 when there is none.
    /// </summary>
    private int WayBack(int start)
    {
        int w = _grid.Width, d = _grid.Depth;
        _open.Clear();
        _best[start] = 0;
        _from[start] = -1;
        _stamp[start] = _run;
        _open.Enqueue(start, 0f);
        while (_open.TryDequeue(out int cell, out float g))
        {
            if (g > _best[cell] + 1e-4f) continue; // a stale entry
            if (!float.IsPositiveInfinity(_cost[cell])) return cell;
            if (g > ReturnReach) break;
            int x = cell % w, z = cell / w;
            for (int k = 0; k < 8; k++)
            {
                int nx = x + Dx[k], nz = z + Dz[k];
                if (nx < 0 || nz < 0 || nx >= w || nz >= d) continue;
                int next = nz * w + nx;
                float ng = g + (k >= 4 ? 1.41421356f : 1f) * _grid.Cell;
                if (_stamp[next] == _run && ng >= _best[next]) continue;
                _stamp[next] = _run;
                _best[next] = ng;
                _from[next] = cell;
                _open.Enqueue(next, ng);
            }
        }
        return -1;
    }

    /// <summary>
    /// The unit heading from <paramref name="from"/> along <paramref name="path"/>: towards the farthest
    /// of the next few points reachable in a clear straight line (zero for an empty path).
    /// </summary>
    public Vector2 Heading(Vector2 from, IReadOnlyList<Vector2> path, IReadOnlyList<Danger> dangers)
    {
        if (path.Count == 0) return Vector2.Zero;
        int limit = Math.Min(path.Count - 1, Lookahead);
        for (int i = limit; i >= 1; i--)
        {
            if (Clear(from, path[i], dangers)) return Direction(from, path[i]);
        }
        var target = path.Count > 1 ? path[1] : path[0];
        return Direction(from, target);
    }

    /// <summary>
    /// Whether a straight walk between two points stays on open ground (unless <paramref name="onGround"/>
    /// is false) and at least <paramref name="spare"/> outside the reach of hard dangers (other than those
    /// it starts in).
    /// </summary>
    public bool Clear(Vector2 a, Vector2 b, IReadOnlyList<Danger> dangers, float spare = Margin * 0.5f, bool onGround = true)
    {
        float len = Vector2.Distance(a, b);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (_grid.Cell * 0.5f)));
        for (int s = 1; s <= steps; s++)
        {
            var p = Vector2.Lerp(a, b, s / (float)steps);
            int cell = CellOf(p);
            if (onGround && (cell < 0 || !_grid.Open(cell % _grid.Width, cell / _grid.Width))) return false;
            for (int d = 0; d < dangers.Count; d++)
            {
                var danger = dangers[d];
                if (danger.Hard && !danger.Contains(a) && danger.Distance(p) < danger.Radius + spare) return false;
            }
        }
        return true;
    }

    private static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var v = to - from;
        return v.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(v);
    }

    /// <summary>
    /// Extra cost of entering each cell (infinite where it may not be entered), for this run's dangers. A
    /// hard danger the walker already stands in (a bomb thrown at its feet) cannot be closed to it: it
    /// becomes ground that costs more the deeper in it lies, so the cheapest walk leads out of it.
    /// </summary>
    private void PriceCells(IReadOnlyList<Danger> dangers, Vector2 from)
    {
        int w = _grid.Width, depth = _grid.Depth;
        for (int i = 0; i < _cost.Length; i++)
        {
            int x = i % w, z = i / w;
            // Keep off the edges: a walker brushing a wall or the shore can snag on it.
            _cost[i] = !_grid.Open(x, z) ? float.PositiveInfinity : NextToClosed(x, z) ? EdgeCost : 0f;
        }
        // Each danger prices only the cells within its reach, in the order the dangers come, so every cell's price
        // is summed in the same order as when every cell was held against every danger.
        float cell = _grid.Cell;
        var origin = _grid.Origin;
        // By index: a foreach over the read-only list would box its enumerator.
        for (int d = 0; d < dangers.Count; d++)
        {
            var danger = dangers[d];
            float reach = danger.Hard ? danger.Radius + Margin : danger.Radius;
            var across = new Vector2(-danger.Axis.Y, danger.Axis.X);
            // The rectangle's bounds grown by the reach, and by a cell more so that rounding loses none.
            float ex = MathF.Abs(danger.Axis.X) * danger.HalfLength + MathF.Abs(across.X) * danger.HalfWidth + reach + cell;
            float ez = MathF.Abs(danger.Axis.Y) * danger.HalfLength + MathF.Abs(across.Y) * danger.HalfWidth + reach + cell;
            int x0 = Math.Max(0, (int)MathF.Floor((danger.Center.X - ex - origin.X) / cell));
            int x1 = Math.Min(w - 1, (int)MathF.Floor((danger.Center.X + ex - origin.X) / cell));
            int z0 = Math.Max(0, (int)MathF.Floor((danger.Center.Y - ez - origin.Y) / cell));
            int z1 = Math.Min(depth - 1, (int)MathF.Floor((danger.Center.Y + ez - origin.Y) / cell));
            if (x0 > x1 || z0 > z1) continue;
            bool walkerInside = danger.Hard && danger.Contains(from);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int i = z * w + x;
                    float extra = _cost[i];
                    if (float.IsPositiveInfinity(extra)) continue;
                    float dist = danger.Distance(Centre(i));
                    if (danger.Hard)
                    {
                        if (dist < danger.Radius)
                        {
                            if (!walkerInside) { _cost[i] = float.PositiveInfinity; continue; }
                            extra += 40f * (1f - dist / danger.Radius);
                        }
                        else if (dist < danger.Radius + Margin) extra += 6f * (1f - (dist - danger.Radius) / Margin);
                        else continue;
                    }
                    else if (dist < danger.Radius)
                    {
                        extra += 3f * (1f - dist / danger.Radius);
                    }
                    else continue;
                    _cost[i] = extra;
                }
            }
        }
    }

    private bool NextToClosed(int x, int z)
    {
        for (int k = 0; k < 8; k++)
        {
            int nx = x + Dx[k], nz = z + Dz[k];
            if (nx < 0 || nz < 0 || nx >= _grid.Width || nz >= _grid.Depth || !_grid.Open(nx, nz)) return true;
        }
        return false;
    }

    private float Heuristic(int cell, Vector2 to) => Vector2.Distance(Centre(cell), to);

    private Vector2 Centre(int cell)
    {
        int w = _grid.Width;
        return _grid.Origin + new Vector2((cell % w + 0.5f) * _grid.Cell, (cell / w + 0.5f) * _grid.Cell);
    }

    private int CellOf(Vector2 p)
    {
        var f = (p - _grid.Origin) / _grid.Cell;
        if (!(f.X >= 0 && f.Y >= 0 && f.X < _grid.Width && f.Y < _grid.Depth)) return -1;
        return (int)f.Y * _grid.Width + (int)f.X;
    }
}
