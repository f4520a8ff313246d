/*
 * Describes colliders as plain world-space values and answers three questions about them: do two
 * overlap, how far apart or how deep are they, and where does a ray enter. A WorldShape is tagged
 * by its Kind, which decides which of its fields count. Overlap, Contact and Raycast are the
 * general entries, and they switch on Kind to reach the test for that pair. Tests with a sphere or
 * capsule come down to nearest points compared with radii, while two boxes are compared along
 * separating axes. Geometry keeps no state between calls, but its results rely on shapes having
 * unit, mutually perpendicular axes.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The switches in Geometry name Sphere and Capsule and leave the box to default, so a new kind
/// would run through box code until it gets its own cases. Sphere is zero, which makes a default
/// WorldShape a sphere of radius 0 at the origin.
/// </summary>
internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A collider's shape in world space: a sphere, a capsule (a segment swept by a sphere) or an oriented box.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    /// <summary>Sphere centre, box centre or the middle of a capsule's segment.</summary>
    public Vector3 Center;

    /// <summary>The box's unit axes; for a capsule <see cref="AxisY"/> is the direction of its segment.</summary>
    public Vector3 AxisX, AxisY, AxisZ;

    /// <summary>Half extents of a box along its axes.</summary>
    public Vector3 Half;

    public float Radius;

    /// <summary>Half the length of a capsule's segment (between the centres of its end caps).</summary>
    public float HalfSegment;

    /// <summary>
    /// HalfSegment stays 0, so SegmentA and SegmentB of a sphere both equal Center.
    /// </summary>
    public static WorldShape Sphere(Vector3 center, float radius) =>
        new() { Kind = ShapeKind.Sphere, Center = center, Radius = radius, AxisY = Vector3.UnitY };

    /// <summary>
    /// The axis must have unit length: the segment ends are found by scaling it, and RayCapsule
    /// measures along it. The caps add to the length, so a half segment of 0.5 with radius 0.25 is
    /// 1.5 long from tip to tip.
    /// </summary>
    public static WorldShape Capsule(Vector3 center, Vector3 axis, float halfSegment, float radius) =>
        new() { Kind = ShapeKind.Capsule, Center = center, AxisY = axis, HalfSegment = halfSegment, Radius = radius };

    /// <summary>
    /// The axes must be unit and perpendicular, because dot products with them are read as
    /// coordinates in the box. Half extents must not be negative: ClosestOnBox clamps between -Half
    /// and Half, and Math.Clamp throws when the lower limit is above the upper.
    /// </summary>
    public static WorldShape Box(Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half) =>
        new() { Kind = ShapeKind.Box, Center = center, AxisX = ax, AxisY = ay, AxisZ = az, Half = half };

    public readonly Vector3 SegmentA => Center - AxisY * HalfSegment;

    public readonly Vector3 SegmentB => Center + AxisY * HalfSegment;

    public readonly Bounds Bounds
    {
        get
        {
            switch (Kind)
            {
                case ShapeKind.Sphere:
                    return new Bounds(Center - new Vector3(Radius), Center + new Vector3(Radius));
                case ShapeKind.Capsule:
                    {
                        // The segment's reach on each world axis, plus the radius of the caps.
                        // Axis (0.6, 0.8, 0) with half segment 5 and radius 1 gives (4, 5, 1).
                        var e = Vector3.Abs(AxisY * HalfSegment) + new Vector3(Radius);
                        return new Bounds(Center - e, Center + e);
                    }
                default:
                    {
                        // Each box axis adds its reach without sign, which finds the farthest
                        // corner without visiting all eight. Half extents (2, 1, 1) turned a
                        // quarter about Z give (1, 2, 1).
                        var e = Vector3.Abs(AxisX * Half.X) + Vector3.Abs(AxisY * Half.Y) + Vector3.Abs(AxisZ * Half.Z);
                        return new Bounds(Center - e, Center + e);
                    }
            }
        }
    }
}

/// <summary>Exact tests between spheres, capsules and oriented boxes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Below this a value counts as zero and is not divided by. It is often compared with a squared
    /// length, where it stands for a length of about 0.0003.
    /// </summary>
    private const float Eps = 1e-7f;

    /// <summary>
    /// Projects p onto the line through a and b and clamps the parameter, so points past an end
    /// give that end. With a at 0, b at 4 on X and p = (5, 1, 0), t is 20 / 16 = 1.25, clamped to
    /// 1, and b is returned.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment shrunk to a point would divide by almost zero; t = 0 returns a, so a capsule
        // without length behaves as a sphere.
        t = len2 < Eps ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments.</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // The answers have the form p1 + d1 * s and p2 + d2 * t with s and t in 0..1. The values a
        // and e are the squared lengths, and are tested first because the general solution divides
        // by them.
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= Eps)
        {
            s = 0f;
            // The first segment is a point, so it is projected onto the second; the branch for a
            // point-like second segment does the reverse.
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                // Shrinks to zero as the segments become parallel. Then no single s is best, so s
                // starts at 0 and the steps below find the matching t and correct s if t leaves
                // its range.
                float denom = a * e - b * b;
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When the best t lies past an end of the second segment, t is pinned there and s
                // must be found again for that end point. For (0,0,0)-(4,0,0) and (1,1,0)-(1,3,0),
                // t comes out as -0.5, becomes 0, and s = 4 / 16 = 0.25.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>The point of an oriented box nearest to <paramref name="p"/> (p itself when inside).</summary>
    public static Vector3 ClosestOnBox(Vector3 p, in WorldShape box)
    {
        // Reads the offset as coordinates along the box axes, clamps each to its half extent and
        // turns the result back into world space. With half extents of 1, local (3, 0.5, -2)
        // becomes (1, 0.5, -1).
        var d = p - box.Center;
        float x = Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X);
        float y = Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y);
        float z = Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
        return box.Center + box.AxisX * x + box.AxisY * y + box.AxisZ * z;
    }

    /// <summary>
    /// Squared distance between a segment and an oriented box, and the segment parameter where it is reached.
    /// Exact: the squared distance is a convex piecewise quadratic along the segment, minimised piece by piece.
    /// </summary>
    public static float SegmentBoxDistanceSq(Vector3 a, Vector3 b, in WorldShape box, out float tBest)
    {
        // Moves the segment into the box's frame, where p is its start, v its change from t = 0 to
        // t = 1 and h the half extents. The axes can then be handled one at a time.
        var da = a - box.Center;
        var ab = b - a;
        Span<float> p = stackalloc float[3] { Vector3.Dot(da, box.AxisX), Vector3.Dot(da, box.AxisY), Vector3.Dot(da, box.AxisZ) };
        Span<float> v = stackalloc float[3] { Vector3.Dot(ab, box.AxisX), Vector3.Dot(ab, box.AxisY), Vector3.Dot(ab, box.AxisZ) };
        Span<float> h = stackalloc float[3] { box.Half.X, box.Half.Y, box.Half.Z };

        // Holds both ends plus up to two face-plane crossings on each of three axes. Between
        // neighbouring values no coordinate crosses a face plane, so one quadratic describes the
        // whole piece.
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            // A segment that hardly moves along this axis has no useful crossing, and the division
            // would blow up.
            if (MathF.Abs(v[i]) < Eps) continue;
            float t1 = (h[i] - p[i]) / v[i];
            float t2 = (-h[i] - p[i]) / v[i];
            if (t1 > 0f && t1 < 1f) ts[n++] = t1;
            if (t2 > 0f && t2 < 1f) ts[n++] = t2;
        }
        // insertion sort: at most eight values
        for (int i = 1; i < n; i++)
        {
            float x = ts[i];
            int j = i - 1;
            while (j >= 0 && ts[j] > x)
            {
                ts[j + 1] = ts[j];
                j--;
            }
            ts[j + 1] = x;
        }

        float best = float.MaxValue;
        tBest = 0f;
        for (int k = 0; k + 1 < n; k++)
        {
            float t0 = ts[k], t1 = ts[k + 1];
            // The side of each face is judged at the middle of the piece, since its ends may lie
            // exactly on a face plane.
            float mid = (t0 + t1) * 0.5f;
            float qa = 0f, qb = 0f;
            for (int i = 0; i < 3; i++)
            {
                float m = p[i] + mid * v[i];
                float s;
                if (m > h[i]) s = 1f;
                else if (m < -h[i]) s = -1f;
                else continue;
                // Outside the box on this axis, the distance to the face is c0 + c1 * t. Its
                // square feeds qa and qb; the constant part is dropped because it does not move
                // the minimum.
                float c0 = s * p[i] - h[i];
                float c1 = s * v[i];
                qa += c1 * c1;
                qb += 2f * c0 * c1;
            }
            // The lowest point of the quadratic, held inside the piece. A flat piece has the same
            // distance throughout, so its start will do. For half extents of 1 and a segment from
            // (-4, 2, 0) to (4, 2, 0), the first piece ends at 0.375 and has its minimum at 48 /
            // 128 = 0.375, where the squared distance is 1.
            float t = qa > Eps ? Math.Clamp(-qb / (2f * qa), t0, t1) : t0;
            float dist = DistSqAt(p, v, h, t);
            // Strictly less, so of equal distances the earliest t found is kept.
            if (dist < best)
            {
                best = dist;
                tBest = t;
            }
        }
        // A piece whose qa is under Eps is sampled only at its start, so the far end of the
        // segment is measured separately.
        float end = DistSqAt(p, v, h, 1f);
        if (end < best)
        {
            best = end;
            tBest = 1f;
        }
        return best;
    }

    /// <summary>
    /// Sums the squares of how far the point at t sticks out past the faces on each axis; a point
    /// inside gives 0. Expects p, v and h in the box's frame.
    /// </summary>
    private static float DistSqAt(ReadOnlySpan<float> p, ReadOnlySpan<float> v, ReadOnlySpan<float> h, float t)
    {
        float sum = 0f;
        for (int i = 0; i < 3; i++)
        {
            float m = p[i] + t * v[i];
            float e = m > h[i] ? m - h[i] : m < -h[i] ? -h[i] - m : 0f;
            sum += e * e;
        }
        return sum;
    }

    /// <summary>True when a sphere and a shape touch or overlap.</summary>
    public static bool SphereOverlaps(Vector3 c, float r, in WorldShape s)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                {
                    // Squares are compared to save a square root, and equality counts as touching:
                    // radii 1 and 2 with centres 3 apart give 9 <= 9.
                    float rr = r + s.Radius;
                    return Vector3.DistanceSquared(c, s.Center) <= rr * rr;
                }
            case ShapeKind.Capsule:
                {
                    float rr = r + s.Radius;
                    return Vector3.DistanceSquared(c, ClosestOnSegment(c, s.SegmentA, s.SegmentB, out _)) <= rr * rr;
                }
            default:
                // A centre inside the box is its own nearest point, so the distance is zero and
                // the test succeeds.
                return Vector3.DistanceSquared(c, ClosestOnBox(c, s)) <= r * r;
        }
    }

    /// <summary>True when a capsule (segment a-b swept by radius r) and a shape touch or overlap.</summary>
    public static bool CapsuleOverlaps(Vector3 a, Vector3 b, float r, in WorldShape s)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                {
                    float rr = r + s.Radius;
                    return Vector3.DistanceSquared(s.Center, ClosestOnSegment(s.Center, a, b, out _)) <= rr * rr;
                }
            case ShapeKind.Capsule:
                {
                    SegmentSegment(a, b, s.SegmentA, s.SegmentB, out var c1, out var c2);
                    float rr = r + s.Radius;
                    return Vector3.DistanceSquared(c1, c2) <= rr * rr;
                }
            default:
                return SegmentBoxDistanceSq(a, b, s, out _) <= r * r;
        }
    }

    /// <summary>
    /// The order of the arguments does not change the question asked. A box facing a sphere or
    /// capsule is swapped to second place, where the round shape's test takes over, so the call
    /// repeats just once.
    /// </summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                return SphereOverlaps(a.Center, a.Radius, b);
            case ShapeKind.Capsule:
                return CapsuleOverlaps(a.SegmentA, a.SegmentB, a.Radius, b);
            default:
                if (b.Kind == ShapeKind.Box) return BoxBox(a, b);
                return Overlap(b, a);
        }
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        var d = b.Center - a.Center;
        Span<Vector3> axes = stackalloc Vector3[15];
        int n = SeparatingAxes(a, b, axes);
        for (int k = 0; k < n; k++)
        {
            var l = axes[k];
            // A gap on one axis proves the boxes apart, so the loop stops there. Two boxes with
            // half extents of 1 whose centres are 3 apart on a shared axis give 3 > 2. Boxes that
            // just touch are not separated.
            if (MathF.Abs(Vector3.Dot(d, l)) > ProjectedRadius(a, l) + ProjectedRadius(b, l)) return false;
        }
        return true;
    }

    /// <summary>
    /// The axes that can separate two boxes: the first box's three, the second's three, then the unit cross
    /// products of one with the other (those of parallel edges left out). Returns how many were written.
    /// </summary>
    private static int SeparatingAxes(in WorldShape a, in WorldShape b, Span<Vector3> axes)
    {
        // The order matters twice: the loop below reads these six back to build the cross
        // products, and BoxBoxContact takes indexes under 6 for face axes. The caller's span needs
        // room for 3 + 3 + 9 = 15.
        axes[0] = a.AxisX;
        axes[1] = a.AxisY;
        axes[2] = a.AxisZ;
        axes[3] = b.AxisX;
        axes[4] = b.AxisY;
        axes[5] = b.AxisZ;
        int n = 6;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(axes[i], axes[3 + j]);
                float len2 = c.LengthSquared();
                // Nearly parallel edges give a cross product too short to normalise reliably. The
                // rest must be unit length, because BoxBoxContact compares overlaps from different
                // axes as distances.
                if (len2 > 1e-6f) axes[n++] = c / MathF.Sqrt(len2);
            }
        }
        return n;
    }

    /// <summary>Half the extent of a box along the unit axis <paramref name="l"/>.</summary>
    private static float ProjectedRadius(in WorldShape box, Vector3 l) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, l)) + box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, l)) + box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, l));

    /// <summary>
    /// Contact of a sphere with a shape: the gap between their surfaces (negative when they overlap) and the
    /// direction that pushes the sphere out of the shape.
    /// </summary>
    public static float SphereContact(Vector3 c, float r, in WorldShape s, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return PointContact(c, s.Center, r + s.Radius, out normal);
            case ShapeKind.Capsule:
                return PointContact(c, ClosestOnSegment(c, s.SegmentA, s.SegmentB, out _), r + s.Radius, out normal);
            default:
                {
                    var q = ClosestOnBox(c, s);
                    var d = c - q;
                    float len2 = d.LengthSquared();
                    // A centre outside the box is pushed straight away from its nearest point. The
                    // limit is a distance of 0.00001, below which the direction d / len would be
                    // unreliable.
                    if (len2 > 1e-10f)
                    {
                        float len = MathF.Sqrt(len2);
                        normal = d / len;
                        return len - r;
                    }
                    // The centre is inside the box: leave through the nearest face.
                    var l = c - s.Center;
                    // Depth of the centre below the nearer face on each axis; the smallest of the
                    // three is the shortest way out.
                    float px = s.Half.X - MathF.Abs(Vector3.Dot(l, s.AxisX));
                    float py = s.Half.Y - MathF.Abs(Vector3.Dot(l, s.AxisY));
                    float pz = s.Half.Z - MathF.Abs(Vector3.Dot(l, s.AxisZ));
                    // Ties go to Y first, then X. With half extents of 1 and a local centre of
                    // (0.5, 0.75, 0) the depths are 0.5, 0.25 and 1, so the normal is +AxisY and
                    // the result is -0.25 - r: up to the face, then clear by the radius.
                    if (py <= px && py <= pz)
                    {
                        normal = s.AxisY * Sign(Vector3.Dot(l, s.AxisY));
                        return -py - r;
                    }
                    if (px <= pz)
                    {
                        normal = s.AxisX * Sign(Vector3.Dot(l, s.AxisX));
                        return -px - r;
                    }
                    normal = s.AxisZ * Sign(Vector3.Dot(l, s.AxisZ));
                    return -pz - r;
                }
        }
    }

    /// <summary>Contact of a capsule (segment a-b swept by r) with a shape; see <see cref="SphereContact"/>.</summary>
    public static float CapsuleContact(Vector3 a, Vector3 b, float r, in WorldShape s, out Vector3 normal)
    {
        // Finds the point of the capsule's segment nearest the shape, then lets SphereContact
        // treat the capsule as a sphere of radius r at that point. The gap and normal therefore
        // come from this one point.
        Vector3 p;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                p = ClosestOnSegment(s.Center, a, b, out _);
                break;
            case ShapeKind.Capsule:
                SegmentSegment(a, b, s.SegmentA, s.SegmentB, out p, out _);
                break;
            default:
                SegmentBoxDistanceSq(a, b, s, out float t);
                p = a + (b - a) * t;
                break;
        }
        return SphereContact(p, r, s, out normal);
    }

    /// <summary>
    /// Contact of a moving shape with a fixed one: the gap between them (negative when they overlap) and the
    /// direction that pushes the moving shape out.
    /// </summary>
    public static float Contact(in WorldShape moving, in WorldShape fixedShape, out Vector3 normal)
    {
        switch (moving.Kind)
        {
            case ShapeKind.Sphere:
                return SphereContact(moving.Center, moving.Radius, fixedShape, out normal);
            case ShapeKind.Capsule:
                return CapsuleContact(moving.SegmentA, moving.SegmentB, moving.Radius, fixedShape, out normal);
        }
        // The mover is a box here. Against a round shape the contact is worked out with the roles
        // swapped, the round shape being pushed out of the box.
        float gap;
        switch (fixedShape.Kind)
        {
            case ShapeKind.Sphere:
                gap = SphereContact(fixedShape.Center, fixedShape.Radius, moving, out normal);
                break;
            case ShapeKind.Capsule:
                gap = CapsuleContact(fixedShape.SegmentA, fixedShape.SegmentB, fixedShape.Radius, moving, out normal);
                break;
            default:
                // Returns at once, because BoxBoxContact already points its normal towards the
                // moving box and must not be flipped.
                return BoxBoxContact(moving, fixedShape, out normal);
        }
        // The gap is the same from either side, but the normal pushed the fixed shape, so it is
        // turned round to push the moving one.
        normal = -normal;
        return gap;
    }

    /// <summary>Two boxes: the axis of least overlap, pointing from <paramref name="fixedBox"/> to <paramref name="moving"/>.</summary>
    private static float BoxBoxContact(in WorldShape moving, in WorldShape fixedBox, out Vector3 normal)
    {
        // Runs from the fixed box to the moving one, so the sign of its projection tells whether
        // an axis or its opposite pushes the moving box away.
        var d = moving.Center - fixedBox.Center;
        Span<Vector3> axes = stackalloc Vector3[15];
        int n = SeparatingAxes(fixedBox, moving, axes);
        float best = float.MaxValue;
        float depth = 0f;
        normal = Vector3.UnitY;
        for (int k = 0; k < n; k++)
        {
            var l = axes[k];
            float dist = Vector3.Dot(d, l);
            float overlap = ProjectedRadius(fixedBox, l) + ProjectedRadius(moving, l) - MathF.Abs(dist);
            if (overlap < 0f)
            {
                // Apart along this axis: report the gap (at least this much) and stop.
                normal = dist < 0f ? -l : l;
                return -overlap;
            }
            // Prefer the face axes a little, so that a box resting on a box is pushed straight up.
            float score = k < 6 ? overlap : overlap * 1.05f + 1e-4f;
            // The score only ranks the axes; the true overlap is kept in depth and returned. A
            // face overlap of 0.1 beats an edge overlap of 0.096, whose score is 0.1008 + 0.0001 =
            // 0.1009.
            if (score < best)
            {
                best = score;
                depth = overlap;
                normal = dist < 0f ? -l : l;
            }
        }
        return -depth;
    }

    /// <summary>
    /// Gap and direction between two points whose radii are summed in r. Points that coincide have
    /// no direction between them, so up is used rather than dividing by zero.
    /// </summary>
    private static float PointContact(Vector3 c, Vector3 q, float r, out Vector3 normal)
    {
        var d = c - q;
        float len = d.Length();
        normal = len > 1e-6f ? d / len : Vector3.UnitY;
        return len - r;
    }

    /// <summary>
    /// Zero counts as positive, unlike MathF.Sign, so a centre exactly in the middle of a box still
    /// gets a usable normal.
    /// </summary>
    private static float Sign(float x) => x < 0f ? -1f : 1f;

    /// <summary>
    /// Where a ray (unit direction) first enters a shape within <paramref name="maxDistance"/>.
    /// A ray that starts inside the shape does not hit it.
    /// </summary>
    public static bool Raycast(Vector3 o, Vector3 dir, float maxDistance, in WorldShape s, out float distance, out Vector3 normal)
    {
        // Read distance and normal only when the result is true; a sphere that lies beyond the
        // maximum leaves its distance behind on a miss.
        distance = 0f;
        normal = default;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return RaySphere(o, dir, maxDistance, s.Center, s.Radius, out distance, out normal);
            case ShapeKind.Capsule:
                return RayCapsule(o, dir, maxDistance, s, out distance, out normal);
            default:
                return RayBox(o, dir, maxDistance, s, out distance, out normal);
        }
    }

    private static bool RaySphere(Vector3 o, Vector3 dir, float max, Vector3 c, float r, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        // Solves t * t + 2 * b * t + cc = 0, which has this short form only because dir is a unit
        // vector. From 5 units away, straight at a sphere of radius 1: cc = 24, b = -5, disc = 1
        // and t = 4.
        var m = o - c;
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0f) return false; // starts inside
        float b = Vector3.Dot(m, dir);
        // The start is outside by now, so a ray heading away from the centre cannot reach the
        // sphere.
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // The smaller root is where the ray enters; the larger is where it leaves.
        t = -b - MathF.Sqrt(disc);
        if (t > max) return false;
        n = Vector3.Normalize(o + dir * t - c);
        return true;
    }

    private static bool RayCapsule(Vector3 o, Vector3 dir, float max, in WorldShape s, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        var a = s.SegmentA;
        var b = s.SegmentB;
        // The whole capsule is checked first. A ray starting between the caps is outside both end
        // spheres and would otherwise report a hit on one of them from within.
        var closest = ClosestOnSegment(o, a, b, out _);
        if (Vector3.DistanceSquared(o, closest) <= s.Radius * s.Radius) return false; // starts inside
        float best = float.MaxValue;
        Vector3 bestN = default;
        // The ends are tested as full spheres. Their inner halves lie within the capsule, so a hit
        // there cannot come before the ray's true entry, and keeping the nearest hit is enough.
        if (RaySphere(o, dir, max, a, s.Radius, out float ta, out var na) && ta < best) { best = ta; bestN = na; }
        if (RaySphere(o, dir, max, b, s.Radius, out float tb, out var nb) && tb < best) { best = tb; bestN = nb; }
        float len = 2f * s.HalfSegment;
        if (len > Eps)
        {
            var u = s.AxisY;
            var m = o - a;
            // Removing the parts along the axis leaves a ray against a circle. If almost nothing
            // of the direction remains, the ray runs along the capsule and can enter only through
            // a cap.
            var dPerp = dir - u * Vector3.Dot(dir, u);
            var mPerp = m - u * Vector3.Dot(m, u);
            float qa = dPerp.LengthSquared();
            if (qa > Eps)
            {
                float qb = 2f * Vector3.Dot(mPerp, dPerp);
                float qc = mPerp.LengthSquared() - s.Radius * s.Radius;
                float disc = qb * qb - 4f * qa * qc;
                if (disc >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                    if (tc >= 0f && tc <= max && tc < best)
                    {
                        var hit = o + dir * tc;
                        float along = Vector3.Dot(hit - a, u);
                        // The quadratic describes an endless cylinder, so a hit counts only
                        // between the segment's ends; past them the caps decide.
                        if (along >= 0f && along <= len)
                        {
                            best = tc;
                            bestN = Vector3.Normalize(hit - (a + u * along));
                        }
                    }
                }
            }
        }
        if (best == float.MaxValue) return false;
        t = best;
        n = bestN;
        return true;
    }

    private static bool RayBox(Vector3 o, Vector3 dir, float max, in WorldShape s, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        var m = o - s.Center;
        // Start and direction in the box's frame, where the box is the overlap of three slabs, one
        // for each axis.
        Span<float> po = stackalloc float[3] { Vector3.Dot(m, s.AxisX), Vector3.Dot(m, s.AxisY), Vector3.Dot(m, s.AxisZ) };
        Span<float> pd = stackalloc float[3] { Vector3.Dot(dir, s.AxisX), Vector3.Dot(dir, s.AxisY), Vector3.Dot(dir, s.AxisZ) };
        Span<float> h = stackalloc float[3] { s.Half.X, s.Half.Y, s.Half.Z };
        if (MathF.Abs(po[0]) <= h[0] && MathF.Abs(po[1]) <= h[1] && MathF.Abs(po[2]) <= h[2]) return false; // starts inside
        // The stretch of the ray inside the slabs handled so far. Starting tmax at max also
        // enforces the distance limit.
        float tmin = 0f, tmax = max;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            // A ray parallel to this slab stays on one side of its faces: it misses if it starts
            // outside, and otherwise the slab sets no limit.
            if (MathF.Abs(pd[i]) < Eps)
            {
                if (po[i] < -h[i] || po[i] > h[i]) return false;
                continue;
            }
            float inv = 1f / pd[i];
            float t1 = (-h[i] - po[i]) * inv;
            float t2 = (h[i] - po[i]) * inv;
            // Moving along the positive axis, the ray enters by the negative face, whose normal is
            // -axis. A negative direction swaps the two distances and the sign.
            float s1 = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s1 = 1f;
            }
            // The slab entered last is the face that is hit. From local (-5, 0, 0) along +X with
            // half extents of 1, t1 = 4 and t2 = 6, so t is 4 and the normal -AxisX.
            if (t1 > tmin)
            {
                tmin = t1;
                axis = i;
                sign = s1;
            }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        // With no slab entered ahead of the start, there is no face to report.
        if (axis < 0) return false;
        t = tmin;
        n = (axis == 0 ? s.AxisX : axis == 1 ? s.AxisY : s.AxisZ) * sign;
        return true;
    }
}
