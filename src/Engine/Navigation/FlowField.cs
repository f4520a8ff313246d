namespace Engine.Navigation;

/// <summary>
/// Walking distances to one goal cell over the whole map, shared by every agent heading into that cell.
/// The search (Dijkstra over the cell links) runs outwards from the goal only as far as the agents that
/// ask need: each cell, once settled, knows its distance and the neighbour one step closer to the goal.
/// Storage is reused from goal to goal, so a field handed back to the pool allocates nothing next time.
/// </summary>
internal sealed class FlowField
{
    private static readonly float Diagonal = MathF.Sqrt(2f);

    private readonly CellHeap _heap = new();
    private NavigationMap? _map;
    private float[] _dist = [];
    private int[] _next = [];
    private int[] _seen = [];
    private int[] _closed = [];
    private int _stamp;

    /// <summary>The cell every path of this field leads to; -1 while pooled.</summary>
    public int Goal { get; private set; } = -1;

    /// <summary>Agents whose current path uses this field.</summary>
    public int Users { get; set; }

    /// <summary>Frame at which the last user let go.</summary>
    public long IdleSince { get; set; }

    /// <summary>Agents on this field that counted as arrived in the last frame, and so far in this one.</summary>
    public int ArrivedLast { get; set; }

    public int ArrivedNow { get; set; }

    /// <summary>Cells settled since the last reset.</summary>
    public int Settled { get; private set; }

    public void Reset(NavigationMap map, int goal)
    {
        int n = map.CellCount;
        if (_dist.Length < n)
        {
            _dist = new float[n];
            _next = new int[n];
            _seen = new int[n];
            _closed = new int[n];
            _stamp = 0;
        }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        _map = map;
        Goal = goal;
        Settled = 0;
        ArrivedLast = ArrivedNow = 0;
        _heap.Reset(_dist, n);
        _dist[goal] = 0f;
        _next[goal] = -1;
        _seen[goal] = _stamp;
        _heap.Push(goal);
    }

    public void Release()
    {
        Goal = -1;
        _map = null;
        Users = 0;
    }

    public bool IsSettled(int cell) => _closed[cell] == _stamp;

    /// <summary>Walking distance from the cell's centre to the goal's centre; valid once settled.</summary>
    public float Distance(int cell) => _dist[cell];

    /// <summary>The neighbour one step nearer the goal (-1 at the goal); valid once settled.</summary>
    public int Next(int cell) => _next[cell];

    /// <summary>Runs the search until <paramref name="cell"/> is settled; false if the goal cannot be reached from it.</summary>
    public bool EnsureSettled(int cell)
    {
        int stamp = _stamp;
        if (_closed[cell] == stamp) return true;
        var map = _map!;
        var links = map.Links;
        var offsets = map.DirOffset;
        var dist = _dist;
        var next = _next;
        var seen = _seen;
        var closed = _closed;
        float straight = map.CellSize, diagonal = map.CellSize * Diagonal;
        while (_heap.Count > 0)
        {
            int u = _heap.Pop();
            closed[u] = stamp;
            Settled++;
            float du = dist[u];
            int bits = links[u];
            for (int d = 0; d < 8; d++)
            {
                if ((bits & (1 << d)) == 0) continue;
                int v = u + offsets[d];
                if (closed[v] == stamp) continue;
                float nd = du + (d < 4 ? straight : diagonal);
                if (seen[v] != stamp)
                {
                    seen[v] = stamp;
                    dist[v] = nd;
                    next[v] = u;
                    _heap.Push(v);
                }
                else if (nd < dist[v])
                {
                    dist[v] = nd;
                    next[v] = u;
                    _heap.Decrease(v);
                }
            }
            if (u == cell) return true;
        }
        return false;
    }
}
