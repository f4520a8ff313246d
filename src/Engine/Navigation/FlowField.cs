namespace Engine.Navigation;

/// <summary>
/// Walking distances to one goal cell over the whole map, shared by every agent heading into that cell.
/// The search (Dijkstra over the cell links) runs outwards from the goal only as far as the agents that
/// ask need: each cell, once settled, knows its distance and the step one cell closer to the goal. The
/// search can also be run a slice at a time (<see cref="Advance"/>), so a long one is spread over frames.
/// <para>
/// Steps are counted in whole units, 29 straight and 41 diagonal (41/29 is within 0.03% of the square root
/// of two), so the open cells sit in a ring of buckets, one per distance, and taking the nearest is a
/// look into the current bucket instead of a heap's climb. Storage (14 bytes a cell) is reused from goal to
/// goal, so a field handed back to the pool allocates nothing next time on a map no bigger than those before.
/// </para>
/// </summary>
internal sealed class FlowField
{
    private const byte Unseen = 0;
    private const byte Open = 1;
    private const byte Closed = 2;

    private const int Straight = 29;
    private const int Diagonal = 41;

    /// <summary>Open cells lie at most one diagonal step beyond the nearest, so this many buckets never wrap onto each other.</summary>
    private const int Buckets = Diagonal + 1;

    /// <summary>Direction index of the opposite of each neighbour direction (see <see cref="NavigationMap.DirX"/>).</summary>
    private static readonly int[] Opposite = BuildOpposite();

    private static int[] BuildOpposite()
    {
        var o = new int[8];
        for (int d = 0; d < 8; d++) o[d] = NavigationMap.Direction(-NavigationMap.DirX[d], -NavigationMap.DirZ[d]);
        return o;
    }

    private readonly int[] _head = new int[Buckets];
    private NavigationMap? _map;
    private int[] _dist = [];
    private int[] _before = [];
    private int[] _after = [];
    private sbyte[] _step = [];
    private byte[] _state = [];
    private int _open;
    private int _cursor;
    private float _unit;

    /// <summary>The cell every path of this field leads to; -1 while pooled.</summary>
    public int Goal { get; private set; } = -1;

    /// <summary>Agents whose current path uses this field (as their path, or as the one they follow until it is ready).</summary>
    public int Users { get; set; }

    /// <summary>Searched on the map as it was before it changed in place: walked by until agents have new fields, never handed out again.</summary>
    public bool Stale { get; set; }

    /// <summary>Frame at which the field was started for its goal.</summary>
    public long StartedAt { get; set; }

    /// <summary>Frame at which the last user let go.</summary>
    public long IdleSince { get; set; }

    /// <summary>Frame in which an agent last waited for this field to reach it (see <see cref="NavigationSystem"/>).</summary>
    public long WantedAt { get; set; } = -1;

    /// <summary>Agents on this field that counted as arrived in the last frame, and so far in this one.</summary>
    public int ArrivedLast { get; set; }

    public int ArrivedNow { get; set; }

    /// <summary>Cells settled since the last reset.</summary>
    public int Settled { get; private set; }

    /// <summary>Whether the search has settled every cell it can reach.</summary>
    public bool Complete => _open == 0;

    /// <summary>Cells the storage holds without growing.</summary>
    public int Capacity => _state.Length;

    /// <summary>Grows the storage to hold <paramref name="cells"/> cells (never shrinks it).</summary>
    public void Reserve(int cells)
    {
        if (_state.Length >= cells) return;
        _dist = new int[cells];
        _before = new int[cells];
        _after = new int[cells];
        _step = new sbyte[cells];
        _state = new byte[cells];
    }

    public void Reset(NavigationMap map, int goal)
    {
        int n = map.CellCount;
        Reserve(n);
        Array.Clear(_state, 0, n);
        _map = map;
        Goal = goal;
        Stale = false;
        Settled = 0;
        WantedAt = -1;
        ArrivedLast = ArrivedNow = 0;
        _unit = map.CellSize / Straight;
        Array.Fill(_head, -1);
        _open = 0;
        _cursor = 0;
        _dist[goal] = 0;
        _step[goal] = -1;
        _state[goal] = Open;
        Link(goal);
    }

    public void Release()
    {
        Goal = -1;
        Stale = false;
        _map = null;
        Users = 0;
        WantedAt = -1;
    }

    public bool IsSettled(int cell) => _state[cell] == Closed;

    /// <summary>Walking distance from the cell's centre to the goal's centre; valid once settled.</summary>
    public float Distance(int cell) => _dist[cell] * _unit;

    /// <summary>The neighbour one step nearer the goal (-1 at the goal); valid once settled.</summary>
    public int Next(int cell)
    {
        int d = _step[cell];
        return d < 0 ? -1 : cell + _map!.DirOffset[d];
    }

    /// <summary>Runs the search until <paramref name="cell"/> is settled; false if the goal cannot be reached from it.</summary>
    public bool EnsureSettled(int cell) => _state[cell] == Closed || Run(cell, int.MaxValue);

    /// <summary>Settles up to <paramref name="budget"/> more cells, nearest the goal first; returns how many it settled.</summary>
    public int Advance(int budget)
    {
        int before = Settled;
        Run(-1, budget);
        return Settled - before;
    }

    /// <summary>The search loop: stops once <paramref name="until"/> is settled (true), the budget is spent or nothing is left (false).</summary>
    private bool Run(int until, int budget)
    {
        var map = _map!;
        var dist = _dist;
        var step = _step;
        var state = _state;
        var opposite = Opposite;
        var links = map.Links;
        var offsets = map.DirOffset;
        while (budget-- > 0 && _open > 0)
        {
            int u = PopNearest();
            state[u] = Closed;
            Settled++;
            int du = dist[u];
            int bits = links[u];
            for (int d = 0; d < 8; d++)
            {
                if ((bits & (1 << d)) == 0) continue;
                int v = u + offsets[d];
                byte s = state[v];
                if (s == Closed) continue;
                int nd = du + (d < 4 ? Straight : Diagonal);
                if (s == Unseen)
                {
                    state[v] = Open;
                    dist[v] = nd;
                    // The step from v back to u is the opposite direction of d.
                    step[v] = (sbyte)opposite[d];
                    Link(v);
                }
                else if (nd < dist[v])
                {
                    Unlink(v);
                    dist[v] = nd;
                    step[v] = (sbyte)opposite[d];
                    Link(v);
                }
            }
            if (u == until) return true;
        }
        return false;
    }

    /// <summary>Puts an open cell at the front of the bucket of its distance.</summary>
    private void Link(int cell)
    {
        int b = _dist[cell] % Buckets;
        int first = _head[b];
        _before[cell] = -1;
        _after[cell] = first;
        if (first >= 0) _before[first] = cell;
        _head[b] = cell;
        _open++;
    }

    private void Unlink(int cell)
    {
        int before = _before[cell], after = _after[cell];
        if (before >= 0) _after[before] = after;
        else _head[_dist[cell] % Buckets] = after;
        if (after >= 0) _before[after] = before;
        _open--;
    }

    /// <summary>An open cell nearest the goal (there must be one); ties go to the one opened last.</summary>
    private int PopNearest()
    {
        while (_head[_cursor % Buckets] < 0) _cursor++;
        int cell = _head[_cursor % Buckets];
        Unlink(cell);
        return cell;
    }
}
