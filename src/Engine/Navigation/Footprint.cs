/*
 * Reduces a collider to its outline seen from above and measures how far a ground point lies from
 * it. Of picks the shape: box corners go through ConvexHull, spheres and capsules become discs,
 * and other colliders use their bounds rectangle. Distance then branches on whether a hull is
 * present. NavigationMap grows the Min/Max bounds by the agent radius to pick candidate cells,
 * then blocks those whose centres Distance finds too close.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// The shadow of a collider on the ground plane (X, Z): a convex polygon for boxes (the hull of the eight
/// corners, so a box turned about any axis is exact) and a disc for spheres and upright capsules.
/// </summary>
internal readonly struct Footprint
{
    /// <summary>
    /// Null marks a disc; otherwise the corners run counter-clockwise without repeating the first,
    /// and the centre and radius stay zero.
    /// </summary>
    private readonly Vector2[]? _hull;
    private readonly Vector2 _center;
    private readonly float _radius;

    private Footprint(Vector2[] hull)
    {
        _hull = hull;
        MinX = MinZ = float.PositiveInfinity;
        MaxX = MaxZ = float.NegativeInfinity;
        foreach (var p in hull)
        {
            MinX = MathF.Min(MinX, p.X);
            MinZ = MathF.Min(MinZ, p.Y);
            MaxX = MathF.Max(MaxX, p.X);
            MaxZ = MathF.Max(MaxZ, p.Y);
        }
        _center = default;
        _radius = 0;
    }

    private Footprint(Vector2 center, float radius)
    {
        _hull = null;
        _center = center;
        _radius = radius;
        MinX = center.X - radius;
        MaxX = center.X + radius;
        MinZ = center.Y - radius;
        MaxZ = center.Y + radius;
    }

    public float MinX { get; }
    public float MinZ { get; }
    public float MaxX { get; }
    public float MaxZ { get; }

    public static Footprint Of(Collider c)
    {
        var b = c.WorldBounds;
        switch (c)
        {
            case BoxCollider box:
                {
                    var m = box.Transform.LocalToWorld;
                    // Abs keeps the half extents positive when a size component is negative.
                    var h = Vector3.Abs(box.Size) * 0.5f;
                    var corners = new Vector2[8];
                    int k = 0;
                    for (int sx = -1; sx <= 1; sx += 2)
                        for (int sy = -1; sy <= 1; sy += 2)
                            for (int sz = -1; sz <= 1; sz += 2)
                            {
                                var w = Vector3.Transform(box.Center + new Vector3(sx * h.X, sy * h.Y, sz * h.Z), m);
                                corners[k++] = new Vector2(w.X, w.Z);
                            }
                    return new Footprint(ConvexHull(corners));
                }
            case SphereCollider or CapsuleCollider:
                return new Footprint(new Vector2(b.Center.X, b.Center.Z), b.Size.X * 0.5f);
            default:
                // These corners skip ConvexHull, so they must be listed counter-clockwise for the
                // inside test in Distance.
                return new Footprint([new(b.Min.X, b.Min.Z), new(b.Max.X, b.Min.Z), new(b.Max.X, b.Max.Z), new(b.Min.X, b.Max.Z)]);
        }
    }

    /// <summary>Distance from (x, z) to the footprint; 0 inside it.</summary>
    public float Distance(float x, float z)
    {
        var p = new Vector2(x, z);
        if (_hull == null) return MathF.Max(0f, Vector2.Distance(p, _center) - _radius);
        var hull = _hull;
        if (hull.Length == 1) return Vector2.Distance(p, hull[0]);
        // A two-point hull is a segment with no interior; without this check, a point in line with
        // it but beyond its end would count as inside.
        bool inside = hull.Length >= 3;
        float best = float.PositiveInfinity;
        for (int i = 0; i < hull.Length; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % hull.Length];
            var e = b - a;
            var ap = p - a;
            // The hull runs counter-clockwise: inside points lie to the left of every edge.
            if (e.X * ap.Y - e.Y * ap.X < 0) inside = false;
            float len2 = e.LengthSquared();
            // Clamping keeps the nearest point on the edge: for (0,0) to (4,0) and p = (5,1),
            // 20/16 becomes 1, the end corner. A zero-length edge would otherwise divide by zero.
            float t = len2 > 0 ? Math.Clamp(Vector2.Dot(ap, e) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + e * t));
        }
        return inside ? 0f : best;
    }

    /// <summary>Counter-clockwise convex hull (monotone chain); collinear points are dropped.</summary>
    internal static Vector2[] ConvexHull(Vector2[] points)
    {
        // Sorting a copy leaves the caller's array in its order.
        var pts = (Vector2[])points.Clone();
        Array.Sort(pts, static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new Vector2[pts.Length * 2];
        int k = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0) k--;
            hull[k++] = pts[i];
        }
        // The way back builds the upper chain; lower stops it from popping the rightmost point,
        // where the first chain ended.
        for (int i = pts.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0) k--;
            hull[k++] = pts[i];
        }
        // The second pass ends by pushing the start point again, so it is cut off: a unit square
        // ends with k = 5 and keeps 4. A single point has k = 1 and needs the Max.
        int count = Math.Max(1, k - 1);
        return hull[..count];
    }

    /// <summary>
    /// Positive when o, a, b turn left, zero when collinear: (0,0), (1,0), (1,1) gives 1.
    /// </summary>
    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
