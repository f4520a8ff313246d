using System.Numerics;
using System.Runtime.CompilerServices;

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
    private readonly int _width;
    private readonly int _depth;
    private readonly float _cell;
    private readonly Vector2 _origin;

    /// <summary>Length of a step to each neighbour (straight, then diagonal), in world units.</summary>
    private readonly float[] _step = new float[8];

    /// <summary>The price of each cell before any danger (closed, beside closed ground, open), kept while the grid stays as it was.</summary>
    private readonly float[] _ground;
    private int _groundRevision;
    private bool _groundReady;
    private readonly float[] _cost;

    /// <summary>What a search knows of each cell, side by side so that a cell's look-up is one read.</summary>
    private readonly Reached[] _reached;
    private readonly CellQueue _open = new(256);
    private readonly List<int> _cells = new();
    private readonly List<Danger> _against = new();
    private int _run;

    public RoutePlanner(IWalkGrid grid)
    {
        _grid = grid;
        _width = grid.Width;
        _depth = grid.Depth;
        _cell = grid.Cell;
        _origin = grid.Origin;
        for (int k = 0; k < 8; k++) _step[k] = (k >= 4 ? 1.41421356f : 1f) * _cell;
        int n = _width * _depth;
        _ground = new float[n];
        _cost = new float[n];
        _reached = new Reached[n];
    }

    public IWalkGrid Grid => _grid;

    /// <summary>
    /// Plans once over a small open grid, so that the planner's loops are compiled before a run's first plan
    /// needs them: they are compiled fully at their first use (see <see cref="Search"/>), which would otherwise
    /// cost the first frame of play several milliseconds. For a worker thread: it touches nothing shared.
    /// </summary>
    public static void Prepare()
    {
        var planner = new RoutePlanner(new OpenGrid());
        var path = new List<Vector2>();
        var dangers = new List<Danger> { Danger.At(new Vector2(4, 4), 1f, hard: true), Danger.At(new Vector2(2, 6), 1f, hard: false) };
        planner.Plan(new Vector2(0.5f, 0.5f), new Vector2(7.5f, 7.5f), dangers, path);
        planner.Heading(path[0], path, dangers);
    }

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
                for (int c = back; c >= 0; c = _reached[c].From) _cells.Add(c);
                _cells.Reverse();
                _cells.RemoveAt(_cells.Count - 1);
                start = back;
                _run++;
            }
        }
        int escape = _cells.Count;

        int end = Search(start, goal, to);
        for (int i = 0; i < escape; i++) path.Add(Centre(_cells[i]));
        _cells.Clear();
        for (int c = end; c >= 0; c = _reached[c].From) _cells.Add(c);
        for (int i = _cells.Count - 1; i >= 0; i--) path.Add(Centre(_cells[i]));
        if (end == goal && path.Count > 0) path[^1] = to;
        return true;
    }

    /// <summary>
    /// The cheapest walk from <paramref name="start"/> to <paramref name="goal"/> (none: -1) over this run's
    /// prices, left in <see cref="_reached"/>; the cell it ends at, the goal or, where that cannot be reached, the
    /// reached cell nearest to <paramref name="to"/>. Most of a plan's time is spent here, so it is compiled
    /// fully at once rather than first in the quick form a method called only a few times a second keeps long:
    /// the arrays are held in locals, and each cell's distance to the goal is worked out once, where it is reached.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Search(int start, int goal, Vector2 to)
    {
        int w = _width, d = _depth;
        float size = _cell;
        var origin = _origin;
        var cost = _cost;
        var reached = _reached;
        var stepOf = _step;
        int run = _run;
        var open = _open;
        open.Clear();
        float startToGoal = Heuristic(start, to);
        reached[start] = new Reached { Best = 0, ToGoal = startToGoal, From = -1, Run = run };
        open.Enqueue(start, startToGoal);
        int nearest = start;
        float nearestDist = float.MaxValue;
        while (open.TryDequeue(out int cell, out float priority))
        {
            ref var here = ref reached[cell];
            float g = here.Best;
            float h = here.ToGoal;
            if (priority - h > g + 1e-4f) continue; // a stale entry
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
                float price = cost[next];
                if (float.IsPositiveInfinity(price)) continue;
                // No cutting corners past a closed cell.
                if (k >= 4 && (float.IsPositiveInfinity(cost[z * w + nx]) || float.IsPositiveInfinity(cost[nz * w + x]))) continue;
                float ng = g + stepOf[k] * (1f + price);
                ref var there = ref reached[next];
                if (there.Run == run && ng >= there.Best) continue;
                // The cell's centre, as Centre has it.
                float hn = Vector2.Distance(origin + new Vector2((nx + 0.5f) * size, (nz + 0.5f) * size), to);
                there = new Reached { Best = ng, ToGoal = hn, From = cell, Run = run };
                open.Enqueue(next, ng + hn);
            }
        }
        return goal >= 0 && reached[goal].Run == run ? goal : nearest;
    }

    /// <summary>
    /// The open cell nearest to <paramref name="start"/> (a closed one) by a walk over closed cells within
    /// <see cref="ReturnReach"/>, with the walk left in <see cref="_reached"/>; -1 when there is none.
    /// </summary>
    private int WayBack(int start)
    {
        int w = _width, d = _depth;
        _open.Clear();
        _reached[start] = new Reached { Best = 0, From = -1, Run = _run };
        _open.Enqueue(start, 0f);
        while (_open.TryDequeue(out int cell, out float g))
        {
            if (g > _reached[cell].Best + 1e-4f) continue; // a stale entry
            if (!float.IsPositiveInfinity(_cost[cell])) return cell;
            if (g > ReturnReach) break;
            int x = cell % w, z = cell / w;
            for (int k = 0; k < 8; k++)
            {
                int nx = x + Dx[k], nz = z + Dz[k];
                if (nx < 0 || nz < 0 || nx >= w || nz >= d) continue;
                int next = nz * w + nx;
                float ng = g + _step[k];
                if (_reached[next].Run == _run && ng >= _reached[next].Best) continue;
                _reached[next] = new Reached { Best = ng, From = cell, Run = _run };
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Clear(Vector2 a, Vector2 b, IReadOnlyList<Danger> dangers, float spare = Margin * 0.5f, bool onGround = true)
    {
        // The hard dangers the walk does not start in, picked out once for the whole line.
        var against = _against;
        against.Clear();
        for (int d = 0; d < dangers.Count; d++)
        {
            var danger = dangers[d];
            if (danger.Hard && !danger.Contains(a)) against.Add(danger);
        }
        float len = Vector2.Distance(a, b);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (_cell * 0.5f)));
        for (int s = 1; s <= steps; s++)
        {
            var p = Vector2.Lerp(a, b, s / (float)steps);
            int cell = CellOf(p);
            if (onGround && (cell < 0 || !_grid.Open(cell % _width, cell / _width))) return false;
            for (int d = 0; d < against.Count; d++)
            {
                var danger = against[d];
                if (danger.Distance(p) < danger.Radius + spare) return false;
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PriceCells(IReadOnlyList<Danger> dangers, Vector2 from)
    {
        int w = _width, depth = _depth;
        Array.Copy(Ground(), _cost, _cost.Length);
        // Each danger prices only the cells within its reach, in the order the dangers come, so every cell's price
        // is summed in the same order as when every cell was held against every danger.
        float cell = _cell;
        var origin = _origin;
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
                    float dist = danger.Distance(origin + new Vector2((x + 0.5f) * cell, (z + 0.5f) * cell)); // the cell's centre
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

    /// <summary>
    /// The price of every cell before any danger, worked out again only when the grid has changed: closed
    /// ground cannot be entered, and the edges are kept off (a walker brushing a wall or the shore can snag on it).
    /// </summary>
    private float[] Ground()
    {
        int revision = _grid.Revision;
        if (_groundReady && revision == _groundRevision) return _ground;
        for (int i = 0; i < _ground.Length; i++)
        {
            int x = i % _width, z = i / _width;
            _ground[i] = !_grid.Open(x, z) ? float.PositiveInfinity : NextToClosed(x, z) ? EdgeCost : 0f;
        }
        _groundRevision = revision;
        _groundReady = true;
        return _ground;
    }

    /// <summary>Eight by eight open cells of one unit: the ground <see cref="Prepare"/> plans over.</summary>
    private sealed class OpenGrid : IWalkGrid
    {
        public int Width => 8;

        public int Depth => 8;

        public float Cell => 1f;

        public Vector2 Origin => Vector2.Zero;

        public int Revision => 0;

        public bool Open(int x, int z) => true;
    }

    /// <summary>A cell as a search has reached it: the cheapest walk there, the cell it came from, and its distance to the goal.</summary>
    private struct Reached
    {
        public float Best;
        public float ToGoal;
        public int From;

        /// <summary>The search that reached it (an older one's figures are stale).</summary>
        public int Run;
    }

    private bool NextToClosed(int x, int z)
    {
        for (int k = 0; k < 8; k++)
        {
            int nx = x + Dx[k], nz = z + Dz[k];
            if (nx < 0 || nz < 0 || nx >= _width || nz >= _depth || !_grid.Open(nx, nz)) return true;
        }
        return false;
    }

    private float Heuristic(int cell, Vector2 to) => Vector2.Distance(Centre(cell), to);

    private Vector2 Centre(int cell)
    {
        int w = _width;
        return _origin + new Vector2((cell % w + 0.5f) * _cell, (cell / w + 0.5f) * _cell);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CellOf(Vector2 p)
    {
        var f = (p - _origin) / _cell;
        if (!(f.X >= 0 && f.Y >= 0 && f.X < _width && f.Y < _depth)) return -1;
        return (int)f.Y * _width + (int)f.X;
    }
}
