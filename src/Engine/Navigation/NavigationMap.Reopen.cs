using Engine.Physics;

namespace Engine.Navigation;

public sealed partial class NavigationMap
{
    private readonly List<int> _opened = new(256);

    /// <summary>
    /// Opens up, in place, the cells that obstacles which went away could block (<paramref name="areas"/>): each is
    /// worked out again from the obstacles that remain (<paramref name="obstacles"/>, with the cells each can block)
    /// and from the ground's edges, and the links, areas and nearest-cell table follow. Only the cells round what went
    /// away are looked at, and nothing is allocated. False if a cell would close (an obstacle that remains has moved
    /// onto it): then the map must be built anew, and it is left half changed.
    /// </summary>
    internal bool Reopen(List<CellRect> areas, Dictionary<Collider, CellRect> obstacles)
    {
        if (IsEmpty) return areas.Count == 0;
        var blocked = _blocked;
        _opened.Clear();
        foreach (var a in areas)
        {
            var r = a.Intersect(All);
            if (r.IsEmpty) continue;
            for (int z = r.Z0; z <= r.Z1; z++) Array.Clear(blocked, z * Width + r.X0, r.X1 - r.X0 + 1);
            foreach (var (c, area) in obstacles)
            {
                if (area.Intersects(r)) RasteriseObstacle(c, blocked, r);
            }
            ErodeEdges(blocked, r);
            for (int z = r.Z0; z <= r.Z1; z++)
            {
                for (int x = r.X0; x <= r.X1; x++)
                {
                    int i = z * Width + x;
                    bool walkable = !float.IsNaN(Heights[i]) && !blocked[i];
                    if (walkable == Walkable[i]) continue;
                    if (!walkable) return false;
                    Walkable[i] = true;
                    WalkableCellCount++;
                    _opened.Add(i);
                }
            }
            // Side links change round the cells that opened; diagonal ones one further out.
            StraightLinks(r.Grow(1, Width, Depth));
            DiagonalLinks(r.Grow(2, Width, Depth));
        }
        if (_opened.Count == 0) return true;
        if (!JoinOpenedToOneArea()) LabelRegions();
        BeginSpread();
        foreach (int cell in _opened) Seed(cell);
        Spread();
        return true;
    }

    /// <summary>
    /// Labels the opened cells with the one walkable area they touch, if they touch just one and all hang together
    /// with it; false (nothing decided) when they join areas or form an area of their own: then all are labelled anew.
    /// </summary>
    private bool JoinOpenedToOneArea()
    {
        int joined = -1;
        int tail = 0;
        var queue = _queue;
        foreach (int c in _opened)
        {
            byte bits = Links[c];
            bool touches = false;
            for (int d = 0; d < 8; d++)
            {
                if ((bits & (1 << d)) == 0) continue;
                int r = Region[c + DirOffset[d]];
                if (r < 0) continue;
                if (joined >= 0 && r != joined) return false;
                joined = r;
                touches = true;
            }
            if (touches) queue[tail++] = c;
        }
        if (joined < 0) return false;
        foreach (int c in _opened) Region[c] = -1;
        for (int i = 0; i < tail; i++) Region[queue[i]] = joined;
        // Every cell labelled now is an opened one: all of them must be reached.
        return Flood(0, tail, joined) == _opened.Count;
    }
}
