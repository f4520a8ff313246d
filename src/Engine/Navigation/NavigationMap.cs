using System.Numerics;
using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// Where agents may walk: a grid of square cells laid over the ground colliders' top surfaces, with the
/// cells near obstacles and near the ground's outer edges taken out (by the agent radius). Each walkable
/// cell knows its ground height and which of its eight neighbours an agent can step to.
/// The map is a snapshot of the colliders at build time; rebuild it when the level changes.
/// </summary>
public sealed partial class NavigationMap
{
    // Neighbour directions: 0..3 straight (+X, -X, +Z, -Z), 4..7 diagonal.
    internal static readonly int[] DirX = [1, -1, 0, 0, 1, 1, -1, -1];
    internal static readonly int[] DirZ = [0, 0, 1, -1, 1, -1, 1, -1];

    internal readonly float[] Heights;
    internal readonly bool[] Walkable;
    internal readonly byte[] Links;
    internal readonly int[] Region;
    internal readonly int[] NearestWalkable;
    internal readonly int[] DirOffset = new int[8];

    // Work space of building and reopening, kept so that reopening allocates nothing.
    private readonly bool[] _blocked;
    private readonly int[] _queue;
    private readonly float[] _key;
    private readonly int[] _done;
    private readonly CellHeap _heap = new();
    private int _stamp;

    private NavigationMap(NavigationMapSettings settings, float originX, float originZ, int width, int depth)
    {
        Settings = settings;
        CellSize = settings.CellSize;
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        int n = width * depth;
        Heights = new float[n];
        Array.Fill(Heights, float.NaN);
        Walkable = new bool[n];
        Links = new byte[n];
        Region = new int[n];
        NearestWalkable = new int[n];
        _blocked = new bool[n];
        _queue = new int[n];
        _key = new float[n];
        _done = new int[n];
        for (int d = 0; d < 8; d++) DirOffset[d] = DirZ[d] * width + DirX[d];
    }

    public NavigationMapSettings Settings { get; }

    public float CellSize { get; }

    /// <summary>World X of the grid's low edge.</summary>
    public float OriginX { get; }

    /// <summary>World Z of the grid's low edge.</summary>
    public float OriginZ { get; }

    /// <summary>Cells along X.</summary>
    public int Width { get; }

    /// <summary>Cells along Z.</summary>
    public int Depth { get; }

    public int CellCount => Width * Depth;

    public int WalkableCellCount { get; private set; }

    /// <summary>Number of separate walkable areas (an agent cannot walk from one to another).</summary>
    public int RegionCount { get; private set; }

    /// <summary>True when no ground was found: nothing is walkable.</summary>
    public bool IsEmpty => WalkableCellCount == 0;

    /// <summary>Builds the map from these colliders (disabled ones and triggers are left out).</summary>
    /// <summary>Whether the collider, as it is now, is ground or an obstacle of a map built with these settings.</summary>
    internal static bool Shapes(Collider? c, NavigationMapSettings settings)
    {
        if (c == null || !c.IsActiveAndEnabled || c.IsTrigger) return false;
        if (settings.Filter != null && !settings.Filter(c)) return false;
        int bit = 1 << (c.SceneObject.Layer & 31);
        return ((settings.GroundMask | settings.ObstacleMask) & bit) != 0;
    }

    public static NavigationMap Build(IEnumerable<Collider> colliders, NavigationMapSettings settings) => Build(colliders, settings, null);

    /// <summary>As <see cref="Build(IEnumerable{Collider}, NavigationMapSettings)"/>, noting the cells each obstacle can block.</summary>
    internal static NavigationMap Build(IEnumerable<Collider> colliders, NavigationMapSettings settings, Dictionary<Collider, CellRect>? obstacleAreas)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        var grounds = new List<Collider>();
        var obstacles = new List<Collider>();
        foreach (var c in colliders)
        {
            if (!Shapes(c, settings)) continue;
            int bit = 1 << (c.SceneObject.Layer & 31);
            if ((settings.GroundMask & bit) != 0) grounds.Add(c);
            if ((settings.ObstacleMask & bit) != 0) obstacles.Add(c);
        }
        if (grounds.Count == 0) return new NavigationMap(settings, 0, 0, 0, 0);

        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        foreach (var g in grounds)
        {
            var b = g.WorldBounds;
            if (!IsFinite(b.Min) || !IsFinite(b.Max))
                throw new InvalidOperationException($"Ground collider on '{g.SceneObject.Name}' has no finite size; the walkable map cannot be built.");
            minX = MathF.Min(minX, b.Min.X);
            minZ = MathF.Min(minZ, b.Min.Z);
            maxX = MathF.Max(maxX, b.Max.X);
            maxZ = MathF.Max(maxZ, b.Max.Z);
        }
        float cs = settings.CellSize;
        int pad = (int)MathF.Ceiling(settings.AgentRadius / cs) + 2;
        long width = (long)MathF.Ceiling((maxX - minX) / cs) + 2L * pad;
        long depth = (long)MathF.Ceiling((maxZ - minZ) / cs) + 2L * pad;
        if (width * depth > NavigationMapSettings.MaxCells)
            throw new InvalidOperationException(
                $"The walkable map would need {width * depth} cells ({width} x {depth} of {cs}); use a larger navigation cell size.");

        var map = new NavigationMap(settings, minX - pad * cs, minZ - pad * cs, (int)width, (int)depth);
        foreach (var g in grounds) map.RasteriseGround(g);
        var blocked = map._blocked;
        var all = map.All;
        foreach (var o in obstacles)
        {
            var area = map.RasteriseObstacle(o, blocked, all);
            if (obstacleAreas != null) obstacleAreas[o] = area;
        }
        map.ErodeEdges(blocked, all);
        map.Finish(blocked);
        return map;
    }

    /// <summary>Index of the cell under <paramref name="position"/> (height ignored), or -1 outside the grid.</summary>
    public int CellIndexAt(Vector3 position) => CellIndexAt(position.X, position.Z);

    /// <summary>Whether the cell (an index as <see cref="CellIndexAt(Vector3)"/> gives) is walkable; false off the grid.</summary>
    public bool IsWalkableCell(int cell) => (uint)cell < (uint)Walkable.Length && Walkable[cell];

    /// <summary>Centre of a cell, at its ground height (0 where there is no ground).</summary>
    public Vector3 CellCenter(int cell)
    {
        int x = cell % Width, z = cell / Width;
        float h = Heights[cell];
        return new Vector3(OriginX + (x + 0.5f) * CellSize, float.IsNaN(h) ? 0f : h, OriginZ + (z + 0.5f) * CellSize);
    }

    /// <summary>Whether an agent may stand at this point (height ignored).</summary>
    public bool IsWalkable(Vector3 position)
    {
        int i = CellIndexAt(position.X, position.Z);
        return i >= 0 && Walkable[i];
    }

    /// <summary>Top of the ground under the point (walkable or not); false where there is no ground.</summary>
    public bool TryGetGroundHeight(Vector3 position, out float height)
    {
        int i = CellIndexAt(position.X, position.Z);
        height = i >= 0 ? Heights[i] : float.NaN;
        return !float.IsNaN(height);
    }

    /// <summary>The walkable point nearest to <paramref name="position"/> horizontally, at ground height.</summary>
    public bool TryGetNearestWalkablePoint(Vector3 position, out Vector3 nearest) =>
        TryGetNearestWalkablePoint(position, float.PositiveInfinity, out nearest);

    /// <summary>As <see cref="TryGetNearestWalkablePoint(Vector3, out Vector3)"/>, but false if it lies farther than <paramref name="maxDistance"/>.</summary>
    public bool TryGetNearestWalkablePoint(Vector3 position, float maxDistance, out Vector3 nearest)
    {
        nearest = default;
        if (WalkableCellCount == 0) return false;
        int cell = NearestCell(position.X, position.Z);
        if (cell < 0) return false;
        var p = ClampIntoCell(position.X, position.Z, cell);
        float dx = p.X - position.X, dz = p.Y - position.Z;
        if (dx * dx + dz * dz > maxDistance * maxDistance) return false;
        nearest = new Vector3(p.X, SampleHeight(p.X, p.Y, cell), p.Y);
        return true;
    }

    /// <summary>Whether an agent can walk the straight segment between two points (heights ignored).</summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to) => LineOfSight(from.X, from.Z, to.X, to.Z);

    /// <summary>Whether there is a walk between the walkable points nearest to each of the two points.</summary>
    public bool AreConnected(Vector3 a, Vector3 b)
    {
        int ca = NearestCell(a.X, a.Z), cb = NearestCell(b.X, b.Z);
        return ca >= 0 && cb >= 0 && Region[ca] == Region[cb];
    }

    public override string ToString() =>
        $"{Width} x {Depth} cells of {CellSize}, {WalkableCellCount} walkable in {RegionCount} areas";

    internal int CellIndexAt(float x, float z)
    {
        float fx = (x - OriginX) / CellSize, fz = (z - OriginZ) / CellSize;
        if (!(fx >= 0 && fz >= 0 && fx < Width && fz < Depth)) return -1;
        return (int)fz * Width + (int)fx;
    }

    /// <summary>The walkable cell nearest to a point (the point is first brought onto the grid), or -1.</summary>
    internal int NearestCell(float x, float z)
    {
        if (CellCount == 0) return -1;
        int cx = Math.Clamp((int)MathF.Floor((x - OriginX) / CellSize), 0, Width - 1);
        int cz = Math.Clamp((int)MathF.Floor((z - OriginZ) / CellSize), 0, Depth - 1);
        if (float.IsNaN(x) || float.IsNaN(z)) return -1;
        return NearestWalkable[cz * Width + cx];
    }

    /// <summary>The point of the cell's square nearest to (x, z), kept a hair inside the square.</summary>
    internal Vector2 ClampIntoCell(float x, float z, int cell)
    {
        int cx = cell % Width, cz = cell / Width;
        float eps = CellSize * 1e-3f;
        float x0 = OriginX + cx * CellSize, z0 = OriginZ + cz * CellSize;
        return new Vector2(Math.Clamp(x, x0 + eps, x0 + CellSize - eps), Math.Clamp(z, z0 + eps, z0 + CellSize - eps));
    }

    /// <summary>Ground height at (x, z) in <paramref name="cell"/>, blended with neighbours that lie within a step.</summary>
    internal float SampleHeight(float x, float z, int cell)
    {
        float h0 = Heights[cell];
        float gx = (x - OriginX) / CellSize - 0.5f, gz = (z - OriginZ) / CellSize - 0.5f;
        int ix = (int)MathF.Floor(gx), iz = (int)MathF.Floor(gz);
        float tx = gx - ix, tz = gz - iz;
        float a = Corner(ix, iz, h0), b = Corner(ix + 1, iz, h0), c = Corner(ix, iz + 1, h0), d = Corner(ix + 1, iz + 1, h0);
        return (a * (1 - tx) + b * tx) * (1 - tz) + (c * (1 - tx) + d * tx) * tz;
    }

    private float Corner(int x, int z, float fallback)
    {
        if (x < 0 || z < 0 || x >= Width || z >= Depth) return fallback;
        float h = Heights[z * Width + x];
        return float.IsNaN(h) || MathF.Abs(h - fallback) > Settings.StepHeight ? fallback : h;
    }

    /// <summary>
    /// Walks the cells the segment crosses and checks that each step between them is a link an agent may
    /// take (a segment through a cell corner needs the diagonal link, which needs both side cells).
    /// </summary>
    internal bool LineOfSight(float ax, float az, float bx, float bz)
    {
        float gx0 = (ax - OriginX) / CellSize, gz0 = (az - OriginZ) / CellSize;
        float gx1 = (bx - OriginX) / CellSize, gz1 = (bz - OriginZ) / CellSize;
        if (!(gx0 >= 0 && gz0 >= 0 && gx0 < Width && gz0 < Depth)) return false;
        if (!(gx1 >= 0 && gz1 >= 0 && gx1 < Width && gz1 < Depth)) return false;
        int x = (int)gx0, z = (int)gz0;
        int cur = z * Width + x;
        if (!Walkable[cur]) return false;
        float dx = gx1 - gx0, dz = gz1 - gz0;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tdx = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        // Parameter (0 at the start, 1 at the end) of the next crossing of a cell edge along each axis.
        float tmx = sx > 0 ? (x + 1 - gx0) * tdx : sx < 0 ? (gx0 - x) * tdx : float.PositiveInfinity;
        float tmz = sz > 0 ? (z + 1 - gz0) * tdz : sz < 0 ? (gz0 - z) * tdz : float.PositiveInfinity;
        var links = Links;
        const float tie = 1e-6f;
        int budget = Math.Abs((int)gx1 - x) + Math.Abs((int)gz1 - z) + 4;
        while (MathF.Min(tmx, tmz) < 1f - tie)
        {
            if (--budget < 0) return false;
            int mx = 0, mz = 0;
            if (tmx < tmz - tie) { mx = sx; tmx += tdx; }
            else if (tmz < tmx - tie) { mz = sz; tmz += tdz; }
            else { mx = sx; mz = sz; tmx += tdx; tmz += tdz; }
            int dir = Direction(mx, mz);
            if (dir < 0 || (links[cur] & (1 << dir)) == 0) return false;
            cur += DirOffset[dir];
        }
        return true;
    }

    internal static int Direction(int dx, int dz) => (dx, dz) switch
    {
        (1, 0) => 0,
        (-1, 0) => 1,
        (0, 1) => 2,
        (0, -1) => 3,
        (1, 1) => 4,
        (1, -1) => 5,
        (-1, 1) => 6,
        (-1, -1) => 7,
        _ => -1,
    };

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void CellRange(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((minX - OriginX) / CellSize));
        z0 = Math.Max(0, (int)MathF.Floor((minZ - OriginZ) / CellSize));
        x1 = Math.Min(Width - 1, (int)MathF.Floor((maxX - OriginX) / CellSize));
        z1 = Math.Min(Depth - 1, (int)MathF.Floor((maxZ - OriginZ) / CellSize));
    }

    /// <summary>Writes the collider's top surface into every cell whose centre lies over it (the highest ground wins).</summary>
    private void RasteriseGround(Collider c)
    {
        var b = c.WorldBounds;
        CellRange(b.Min.X, b.Min.Z, b.Max.X, b.Max.Z, out int x0, out int z0, out int x1, out int z1);
        float above = b.Max.Y + 1f;
        bool exactBox = false;
        Matrix4x4 inv = default;
        Vector3 boxMin = default, boxMax = default, down = default;
        if (c is BoxCollider box && Matrix4x4.Invert(box.Transform.LocalToWorld, out inv))
        {
            exactBox = true;
            var half = Vector3.Abs(box.Size) * 0.5f;
            boxMin = box.Center - half;
            boxMax = box.Center + half;
            down = Vector3.TransformNormal(-Vector3.UnitY, inv);
        }
        var center = b.Center;
        float radius = b.Size.X * 0.5f;
        for (int z = z0; z <= z1; z++)
        {
            float wz = OriginZ + (z + 0.5f) * CellSize;
            for (int x = x0; x <= x1; x++)
            {
                float wx = OriginX + (x + 0.5f) * CellSize;
                float h;
                if (exactBox)
                {
                    var o = Vector3.Transform(new Vector3(wx, above, wz), inv);
                    if (!RayEntersBox(o, down, boxMin, boxMax, out float t)) continue;
                    h = above - t;
                }
                else if (c is SphereCollider or CapsuleCollider)
                {
                    float ddx = wx - center.X, ddz = wz - center.Z;
                    float d2 = ddx * ddx + ddz * ddz;
                    if (d2 > radius * radius) continue;
                    float cap = MathF.Sqrt(radius * radius - d2);
                    h = c is SphereCollider ? center.Y + cap : b.Max.Y - radius + cap;
                }
                else
                {
                    if (wx < b.Min.X || wx > b.Max.X || wz < b.Min.Z || wz > b.Max.Z) continue;
                    h = b.Max.Y;
                }
                int i = z * Width + x;
                if (float.IsNaN(Heights[i]) || h > Heights[i]) Heights[i] = h;
            }
        }
    }

    /// <summary>Entry parameter of a ray into an axis-aligned box (slab test); false if it misses.</summary>
    private static bool RayEntersBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t)
    {
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) { t = 0; return false; }
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
        }
        t = MathF.Max(tmin, 0f);
        return tmax >= t;
    }

    /// <summary>Every cell of the grid.</summary>
    private CellRect All => new(0, 0, Width - 1, Depth - 1);

    /// <summary>
    /// Marks every cell of <paramref name="clip"/> whose centre lies within the agent radius of the obstacle's
    /// footprint; returns the cells the obstacle can block at all.
    /// </summary>
    private CellRect RasteriseObstacle(Collider c, bool[] blocked, CellRect clip)
    {
        var b = c.WorldBounds;
        var footprint = Footprint.Of(c);
        float r = Settings.AgentRadius;
        CellRange(footprint.MinX - r, footprint.MinZ - r, footprint.MaxX + r, footprint.MaxZ + r, out int ax0, out int az0, out int ax1, out int az1);
        var area = new CellRect(ax0, az0, ax1, az1);
        var (x0, z0, x1, z1) = area.Intersect(clip);
        for (int z = z0; z <= z1; z++)
        {
            float wz = OriginZ + (z + 0.5f) * CellSize;
            for (int x = x0; x <= x1; x++)
            {
                int i = z * Width + x;
                float h = Heights[i];
                if (float.IsNaN(h) || blocked[i]) continue;
                // Only what stands between the ground and head height gets in the way.
                if (!(b.Max.Y > h + Settings.StepHeight && b.Min.Y < h + Settings.AgentHeight)) continue;
                float wx = OriginX + (x + 0.5f) * CellSize;
                float d = footprint.Distance(wx, wz);
                if (d <= 0f || d < r) blocked[i] = true;
            }
        }
        return area;
    }

    /// <summary>How far (in cells) the edge of the ground reaches in, taking out cells: see <see cref="ErodeEdges"/>.</summary>
    private int ErosionReach => Settings.AgentRadius > 0 ? (int)MathF.Ceiling(Settings.AgentRadius / CellSize) + 1 : 0;

    private List<int>? _stampX;
    private List<int>? _stampZ;

    /// <summary>Takes out the ground cells of <paramref name="clip"/> within the agent radius of a cell without ground.</summary>
    private void ErodeEdges(bool[] blocked, CellRect clip)
    {
        float r = Settings.AgentRadius;
        if (r <= 0) return;
        float cs = CellSize;
        int k = ErosionReach;
        if (_stampX != null && _stampZ != null)
        {
            ErodeWith(_stampX, _stampZ, blocked, clip, k);
            return;
        }
        var stampX = _stampX = new List<int>();
        var stampZ = _stampZ = new List<int>();
        for (int dz = -k; dz <= k; dz++)
        {
            for (int dx = -k; dx <= k; dx++)
            {
                // Distance from a cell centre to the square of the cell (dx, dz) away.
                float ex = MathF.Max(MathF.Abs(dx) * cs - cs * 0.5f, 0f), ez = MathF.Max(MathF.Abs(dz) * cs - cs * 0.5f, 0f);
                if (ex * ex + ez * ez >= r * r) continue;
                stampX.Add(dx);
                stampZ.Add(dz);
            }
        }
        ErodeWith(stampX, stampZ, blocked, clip, k);
    }

    private void ErodeWith(List<int> stampX, List<int> stampZ, bool[] blocked, CellRect clip, int k)
    {
        // The edge cells whose stamp can reach into the clip lie at most k cells outside it.
        var (x0, z0, x1, z1) = clip.Grow(k, Width, Depth);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = z * Width + x;
                if (!float.IsNaN(Heights[i]) || !TouchesGround(x, z)) continue;
                for (int s = 0; s < stampX.Count; s++)
                {
                    int nx = x + stampX[s], nz = z + stampZ[s];
                    if (nx < clip.X0 || nz < clip.Z0 || nx > clip.X1 || nz > clip.Z1) continue;
                    int j = nz * Width + nx;
                    if (!float.IsNaN(Heights[j])) blocked[j] = true;
                }
            }
        }
    }

    private bool TouchesGround(int x, int z)
    {
        for (int d = 0; d < 8; d++)
        {
            int nx = x + DirX[d], nz = z + DirZ[d];
            if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth) continue;
            if (!float.IsNaN(Heights[nz * Width + nx])) return true;
        }
        return false;
    }

    /// <summary>Walkable flags, neighbour links, connected areas and the nearest-walkable-cell table.</summary>
    private void Finish(bool[] blocked)
    {
        int n = CellCount;
        int walkable = 0;
        for (int i = 0; i < n; i++)
        {
            Walkable[i] = !float.IsNaN(Heights[i]) && !blocked[i];
            if (Walkable[i]) walkable++;
        }
        WalkableCellCount = walkable;
        StraightLinks(All);
        DiagonalLinks(All);
        LabelRegions();
        FillNearest();
    }

    /// <summary>The links to the four side neighbours of every cell of <paramref name="r"/> (diagonal ones cleared).</summary>
    private void StraightLinks(CellRect r)
    {
        float step = Settings.StepHeight;
        for (int z = r.Z0; z <= r.Z1; z++)
        {
            for (int x = r.X0; x <= r.X1; x++)
            {
                int i = z * Width + x;
                byte bits = 0;
                if (Walkable[i])
                {
                    for (int d = 0; d < 4; d++)
                    {
                        int nx = x + DirX[d], nz = z + DirZ[d];
                        if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth) continue;
                        int j = nz * Width + nx;
                        if (Walkable[j] && MathF.Abs(Heights[j] - Heights[i]) <= step) bits |= (byte)(1 << d);
                    }
                }
                Links[i] = bits;
            }
        }
    }

    /// <summary>The diagonal links of every cell of <paramref name="r"/>, from the side links round it.</summary>
    private void DiagonalLinks(CellRect r)
    {
        for (int z = r.Z0; z <= r.Z1; z++)
        {
            for (int x = r.X0; x <= r.X1; x++)
            {
                int i = z * Width + x;
                Links[i] &= 0x0F;
                if (!Walkable[i]) continue;
                for (int d = 4; d < 8; d++)
                {
                    int sx = DirX[d] > 0 ? 0 : 1, sz = DirZ[d] > 0 ? 2 : 3;
                    if ((Links[i] & (1 << sx)) == 0 || (Links[i] & (1 << sz)) == 0) continue;
                    int a = i + DirOffset[sx], b = i + DirOffset[sz];
                    // Both side cells must reach the diagonal one too: no cutting past a blocked corner.
                    if ((Links[a] & (1 << sz)) == 0 || (Links[b] & (1 << sx)) == 0) continue;
                    Links[i] |= (byte)(1 << d);
                }
            }
        }
    }

    private void LabelRegions()
    {
        Array.Fill(Region, -1);
        int regions = 0;
        for (int start = 0; start < CellCount; start++)
        {
            if (!Walkable[start] || Region[start] >= 0) continue;
            _queue[0] = start;
            Region[start] = regions;
            Flood(0, 1, regions);
            regions++;
        }
        RegionCount = regions;
    }

    /// <summary>
    /// Gives <paramref name="label"/> to every unlabelled cell linked, step by step, to the cells queued in
    /// <see cref="_queue"/> from <paramref name="head"/> to <paramref name="tail"/>; returns the queue's new end.
    /// </summary>
    private int Flood(int head, int tail, int label)
    {
        var queue = _queue;
        while (head < tail)
        {
            int u = queue[head++];
            byte bits = Links[u];
            for (int d = 0; d < 8; d++)
            {
                if ((bits & (1 << d)) == 0) continue;
                int v = u + DirOffset[d];
                if (Region[v] >= 0) continue;
                Region[v] = label;
                queue[tail++] = v;
            }
        }
        return tail;
    }

    /// <summary>For every cell, the walkable cell whose centre is nearest (spread outwards from all walkable cells).</summary>
    private void FillNearest()
    {
        Array.Fill(NearestWalkable, -1);
        if (WalkableCellCount == 0) return;
        BeginSpread();
        for (int i = 0; i < CellCount; i++)
        {
            if (Walkable[i]) Seed(i);
        }
        Spread();
    }

    // A spread's marks: a cell marked 2 * stamp is queued with its key set, 2 * stamp + 1 is done.
    private void BeginSpread()
    {
        if (++_stamp >= int.MaxValue / 2)
        {
            Array.Clear(_done);
            _stamp = 1;
        }
        _heap.Reset(_key, CellCount);
    }

    private void Seed(int cell)
    {
        NearestWalkable[cell] = cell;
        _key[cell] = 0;
        _done[cell] = 2 * _stamp;
        _heap.Push(cell);
    }

    /// <summary>Hands each seed on to the neighbours it is nearer to than their own nearest walkable cell.</summary>
    private void Spread()
    {
        int queued = 2 * _stamp, done = queued + 1;
        var mark = _done;
        var key = _key;
        var heap = _heap;
        while (heap.Count > 0)
        {
            int u = heap.Pop();
            mark[u] = done;
            int ux = u % Width, uz = u / Width;
            int seed = NearestWalkable[u];
            int sx = seed % Width, sz = seed / Width;
            for (int d = 0; d < 8; d++)
            {
                int vx = ux + DirX[d], vz = uz + DirZ[d];
                if (vx < 0 || vz < 0 || vx >= Width || vz >= Depth) continue;
                int v = vz * Width + vx;
                if (mark[v] == done) continue;
                bool inHeap = mark[v] == queued;
                float ex = vx - sx, ez = vz - sz;
                float k2 = ex * ex + ez * ez;
                if (k2 >= (inHeap ? key[v] : KeyOf(v, vx, vz))) continue;
                key[v] = k2;
                NearestWalkable[v] = seed;
                if (inHeap) heap.Decrease(v);
                else
                {
                    mark[v] = queued;
                    heap.Push(v);
                }
            }
        }
    }

    /// <summary>Squared distance in cells from a cell to its nearest walkable cell as the table has it (infinite without one).</summary>
    private float KeyOf(int cell, int x, int z)
    {
        int seed = NearestWalkable[cell];
        if (seed < 0) return float.PositiveInfinity;
        float ex = x - seed % Width, ez = z - seed / Width;
        return ex * ex + ez * ez;
    }
}
