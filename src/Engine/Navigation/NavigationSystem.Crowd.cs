using System.Numerics;

namespace Engine.Navigation;

// Crowd separation: moving agents pushed apart through a hashed grid of buckets, those that arrived holding back the rest.
public sealed partial class NavigationSystem
{
    private int[] _bucketStart = [];
    private int[] _bucketOf = [];
    private int[] _sorted = [];
    private Crowd[] _crowd = [];

    /// <summary>What separation reads and writes of one moving agent, laid out by bucket for a cache-friendly pass.</summary>
    private struct Crowd
    {
        public Vector2 Position;
        public Vector2 Goal;
        public Vector2 Push;
        public float Radius;
        public float Remaining;
        public int CellX;
        public int CellZ;
        public bool Arrived;
        public bool Stop;
    }

    private static int Hash(int x, int z, int mask) => ((x * 73856093) ^ (z * 19349663)) & mask;

    /// <summary>
    /// Pushes overlapping moving agents apart (each takes half the overlap) and lets those that have arrived
    /// hold back the ones pressing on them. Neighbours are found through a hashed grid of buckets as wide as
    /// the widest contact, so the cost follows the number of agents, not the size of the map.
    /// </summary>
    private void Separate(NavigationMap map, int count)
    {
        float maxRadius = 0f;
        for (int i = 0; i < count; i++) maxRadius = MathF.Max(maxRadius, _movers[i].Radius);
        if (maxRadius <= 0f) return;
        float inv = 1f / (2.5f * maxRadius);
        int tableSize = 16;
        while (tableSize < 2 * count) tableSize <<= 1;
        int mask = tableSize - 1;
        if (_bucketStart.Length < tableSize + 1) _bucketStart = new int[tableSize + 1];
        if (_sorted.Length < count)
        {
            int n = Math.Max(count, _sorted.Length * 2);
            _sorted = new int[n];
            _bucketOf = new int[n];
            _crowd = new Crowd[n];
        }
        var start = _bucketStart;
        Array.Clear(start, 0, tableSize + 1);
        for (int i = 0; i < count; i++)
        {
            var p = _movers[i].Next;
            int h = Hash((int)MathF.Floor((p.X - map.OriginX) * inv), (int)MathF.Floor((p.Y - map.OriginZ) * inv), mask);
            _bucketOf[i] = h;
            start[h + 1]++;
        }
        for (int b = 0; b < tableSize; b++) start[b + 1] += start[b];
        // Counting sort: start[b] walks forward while filling, then is shifted back.
        for (int i = 0; i < count; i++) _sorted[start[_bucketOf[i]]++] = i;
        for (int b = tableSize; b > 0; b--) start[b] = start[b - 1];
        start[0] = 0;
        var crowd = _crowd;
        for (int k = 0; k < count; k++)
        {
            var a = _movers[_sorted[k]];
            var p = a.Next;
            crowd[k] = new Crowd
            {
                Position = p,
                Goal = a.Goal2,
                Radius = a.Radius,
                Remaining = a.RemainingDistance,
                CellX = (int)MathF.Floor((p.X - map.OriginX) * inv),
                CellZ = (int)MathF.Floor((p.Y - map.OriginZ) * inv),
                Arrived = a.Arrived,
            };
        }

        Span<int> seen = stackalloc int[9];
        for (int k = 0; k < count; k++)
        {
            ref var a = ref crowd[k];
            int seenCount = 0;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int h = Hash(a.CellX + dx, a.CellZ + dz, mask);
                    // Two neighbouring cells may share a bucket: walk each bucket once.
                    if (seen[..seenCount].Contains(h)) continue;
                    seen[seenCount++] = h;
                    for (int m = Math.Max(start[h], k + 1), end = start[h + 1]; m < end; m++)
                    {
                        ref var o = ref crowd[m];
                        float r = a.Radius + o.Radius;
                        var d = o.Position - a.Position;
                        float d2 = d.LengthSquared();
                        float touch = r * 1.25f;
                        if (d2 >= touch * touch) continue;
                        // One that has arrived holds back a neighbour bound for the same place and farther from it
                        // (the farther-from rule keeps a knot of agents from holding each other up for good).
                        if ((a.Arrived || o.Arrived) && Vector2.DistanceSquared(a.Goal, o.Goal) < r * r)
                        {
                            if (a.Arrived && a.Remaining < o.Remaining) o.Stop = true;
                            else if (o.Arrived && o.Remaining < a.Remaining) a.Stop = true;
                        }
                        if (d2 >= r * r) continue;
                        float dist = MathF.Sqrt(d2);
                        Vector2 n;
                        if (dist > 1e-5f) n = d / dist;
                        else
                        {
                            // Exactly on top of each other: part along a direction fixed by the pair.
                            float angle = (k * 0.618034f + m * 0.381966f) * MathF.Tau;
                            n = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                        }
                        var push = n * ((r - dist) * 0.5f);
                        a.Push -= push;
                        o.Push += push;
                    }
                }
            }
        }
        for (int k = 0; k < count; k++)
        {
            ref var c = ref crowd[k];
            var a = _movers[_sorted[k]];
            if (c.Stop) a.CrowdStop = true;
            var push = c.Push;
            if (push == default) continue;
            float len = push.Length(), max = MathF.Max(c.Radius, 0.05f);
            if (len > max) push *= max / len;
            int cell = map.CellIndexAt(c.Position.X, c.Position.Y);
            if (cell >= 0) a.Next = MoveOnMap(map, c.Position, cell, push);
        }
    }
}
