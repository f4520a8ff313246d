namespace Ostrel.Content;

/// <summary>
/// The ground and the blockers of a level seen from above, derived from its <see cref="LevelSceneData"/>:
/// what the scene builder turns into colliders and what the level checks walk over. Shore barriers are
/// invisible walls just outside every ground edge that does not touch more ground, so nobody walks into the sea.
/// </summary>
public sealed class LevelLayout
{
    /// <summary>Thickness of a shore barrier.</summary>
    public const float BarrierThickness = 1f;

    /// <summary>Height of a shore barrier above the ground.</summary>
    public const float BarrierHeight = 2.5f;

    private const float Eps = 0.01f;

    public LevelLayout(LevelSceneData data)
    {
        Data = data;
        // Plain loops rather than LINQ: every level's check builds a layout at start-up, and LINQ over these
        // rectangles (a value type) is compiled by the JIT there.
        var ground = Footprints(data.ground);
        var walls = Footprints(data.walls);
        var solid = new List<GroundRect>(data.props.Length);
        foreach (var prop in data.props)
        {
            if (IsSolid(prop)) solid.Add(PropFootprint(prop));
        }
        var barriers = MakeBarriers(ground);
        Ground = ground;
        Walls = walls;
        SolidProps = solid.ToArray();
        Barriers = barriers;
        var blockers = new GroundRect[walls.Length + solid.Count + barriers.Length];
        walls.CopyTo(blockers, 0);
        solid.CopyTo(blockers, walls.Length);
        barriers.CopyTo(blockers, walls.Length + solid.Count);
        Blockers = blockers;
    }

    public LevelSceneData Data { get; }

    public IReadOnlyList<GroundRect> Ground { get; }

    public IReadOnlyList<GroundRect> Walls { get; }

    public IReadOnlyList<GroundRect> SolidProps { get; }

    public IReadOnlyList<GroundRect> Barriers { get; }

    /// <summary>Everything that blocks a walker: walls, solid props and shore barriers.</summary>
    public IReadOnlyList<GroundRect> Blockers { get; }

    /// <summary>The rectangle around all ground.</summary>
    /// <exception cref="InvalidOperationException">The level has no ground.</exception>
    public GroundRect Bounds
    {
        get
        {
            if (Ground.Count == 0) throw new InvalidOperationException("a level without ground has no bounds");
            var first = Ground[0];
            float minX = first.MinX, minZ = first.MinZ, maxX = first.MaxX, maxZ = first.MaxZ;
            for (int i = 1; i < Ground.Count; i++)
            {
                var g = Ground[i];
                minX = MathF.Min(minX, g.MinX);
                minZ = MathF.Min(minZ, g.MinZ);
                maxX = MathF.Max(maxX, g.MaxX);
                maxZ = MathF.Max(maxZ, g.MaxZ);
            }
            return new GroundRect(minX, minZ, maxX, maxZ);
        }
    }

    /// <summary>The top of the ground under a point, or null over water.</summary>
    public float? GroundHeight(float x, float z)
    {
        float? top = null;
        for (int i = 0; i < Ground.Count; i++)
        {
            if (Ground[i].Contains(x, z)) top = top is float t ? MathF.Max(t, Data.ground[i].at.Y) : Data.ground[i].at.Y;
        }
        return top;
    }

    private static GroundRect[] Footprints(ScenePiece[] pieces)
    {
        var rects = new GroundRect[pieces.Length];
        for (int i = 0; i < pieces.Length; i++) rects[i] = GroundRect.Around(pieces[i].at.X, pieces[i].at.Z, pieces[i].size.X / 2, pieces[i].size.Z / 2);
        return rects;
    }

    public static bool IsSolid(ScenePiece prop) => prop.kind != PropKind.bush;

    /// <summary>The ground a prop blocks (or, for a bush, covers).</summary>
    public static GroundRect PropFootprint(ScenePiece prop)
    {
        float s = MathF.Max(prop.size.X, prop.size.Z);
        float half = prop.kind switch
        {
            PropKind.palm => 0.35f * s,
            PropKind.rock => 0.8f * s,
            PropKind.crate => 0.6f * s,
            _ => 0.7f * s,
        };
        return GroundRect.Around(prop.at.X, prop.at.Z, half, half);
    }

    private static GroundRect[] MakeBarriers(IReadOnlyList<GroundRect> ground)
    {
        const float t = BarrierThickness;
        var result = new List<GroundRect>();
        for (int i = 0; i < ground.Count; i++)
        {
            var g = ground[i];
            // +X and -X sides run along Z; +Z and -Z sides run along X.
            foreach (var side in new[] { 0, 1, 2, 3 })
            {
                bool alongZ = side < 2;
                float edge = side switch { 0 => g.MaxX, 1 => g.MinX, 2 => g.MaxZ, _ => g.MinZ };
                float outside = side is 0 or 2 ? edge + Eps : edge - Eps;
                float from = alongZ ? g.MinZ : g.MinX;
                float to = alongZ ? g.MaxZ : g.MaxX;
                var open = new List<(float A, float B)> { (from, to) };
                for (int j = 0; j < ground.Count && open.Count > 0; j++)
                {
                    if (j == i) continue;
                    var h = ground[j];
                    bool covers = alongZ ? outside >= h.MinX && outside <= h.MaxX : outside >= h.MinZ && outside <= h.MaxZ;
                    if (!covers) continue;
                    open = Subtract(open, alongZ ? h.MinZ : h.MinX, alongZ ? h.MaxZ : h.MaxX);
                }
                float lo = side is 0 or 2 ? edge : edge - t;
                float hi = lo + t;
                foreach (var (a0, b0) in open)
                {
                    if (b0 - a0 < Eps) continue;
                    float a = a0, b = b0;
                    // Close the corners: run on past the end of the side unless more ground lies there.
                    if (MathF.Abs(a - from) < Eps && !AnyOverlap(ground, Strip(alongZ, lo, hi, a - t, a))) a -= t;
                    if (MathF.Abs(b - to) < Eps && !AnyOverlap(ground, Strip(alongZ, lo, hi, b, b + t))) b += t;
                    result.Add(Strip(alongZ, lo, hi, a, b));
                }
            }
        }
        return result.ToArray();
    }

    private static GroundRect Strip(bool alongZ, float lo, float hi, float a, float b) =>
        alongZ ? new GroundRect(lo, a, hi, b) : new GroundRect(a, lo, b, hi);

    private static bool AnyOverlap(IReadOnlyList<GroundRect> rects, GroundRect r)
    {
        foreach (var g in rects)
        {
            if (g.Overlaps(r)) return true;
        }
        return false;
    }

    private static List<(float A, float B)> Subtract(List<(float A, float B)> intervals, float cutA, float cutB)
    {
        var result = new List<(float A, float B)>(intervals.Count + 1);
        foreach (var (a, b) in intervals)
        {
            if (cutB <= a || cutA >= b)
            {
                result.Add((a, b));
                continue;
            }
            if (cutA > a) result.Add((a, cutA));
            if (cutB < b) result.Add((cutB, b));
        }
        return result;
    }
}
