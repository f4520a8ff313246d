using System.Numerics;

namespace Engine.Physics;

/// <summary>Exact tests between spheres, capsules and oriented boxes.</summary>
internal static class Geometry
{
    private const float Eps = 1e-7f;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        t = len2 < Eps ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments.</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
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
                float denom = a * e - b * b;
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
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
        var da = a - box.Center;
        var ab = b - a;
        Span<float> p = stackalloc float[3] { Vector3.Dot(da, box.AxisX), Vector3.Dot(da, box.AxisY), Vector3.Dot(da, box.AxisZ) };
        Span<float> v = stackalloc float[3] { Vector3.Dot(ab, box.AxisX), Vector3.Dot(ab, box.AxisY), Vector3.Dot(ab, box.AxisZ) };
        Span<float> h = stackalloc float[3] { box.Half.X, box.Half.Y, box.Half.Z };

        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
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
            float mid = (t0 + t1) * 0.5f;
            float qa = 0f, qb = 0f;
            for (int i = 0; i < 3; i++)
            {
                float m = p[i] + mid * v[i];
                float s;
                if (m > h[i]) s = 1f;
                else if (m < -h[i]) s = -1f;
                else continue;
                float c0 = s * p[i] - h[i];
                float c1 = s * v[i];
                qa += c1 * c1;
                qb += 2f * c0 * c1;
            }
            float t = qa > Eps ? Math.Clamp(-qb / (2f * qa), t0, t1) : t0;
            float dist = DistSqAt(p, v, h, t);
            if (dist < best)
            {
                best = dist;
                tBest = t;
            }
        }
        float end = DistSqAt(p, v, h, 1f);
        if (end < best)
        {
            best = end;
            tBest = 1f;
        }
        return best;
    }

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
                    float rr = r + s.Radius;
                    return Vector3.DistanceSquared(c, s.Center) <= rr * rr;
                }
            case ShapeKind.Capsule:
                {
                    float rr = r + s.Radius;
                    return Vector3.DistanceSquared(c, ClosestOnSegment(c, s.SegmentA, s.SegmentB, out _)) <= rr * rr;
                }
            default:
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
                    if (len2 > 1e-10f)
                    {
                        float len = MathF.Sqrt(len2);
                        normal = d / len;
                        return len - r;
                    }
                    // The centre is inside the box: leave through the nearest face.
                    var l = c - s.Center;
                    float px = s.Half.X - MathF.Abs(Vector3.Dot(l, s.AxisX));
                    float py = s.Half.Y - MathF.Abs(Vector3.Dot(l, s.AxisY));
                    float pz = s.Half.Z - MathF.Abs(Vector3.Dot(l, s.AxisZ));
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
                return BoxBoxContact(moving, fixedShape, out normal);
        }
        normal = -normal;
        return gap;
    }

    /// <summary>Two boxes: the axis of least overlap, pointing from <paramref name="fixedBox"/> to <paramref name="moving"/>.</summary>
    private static float BoxBoxContact(in WorldShape moving, in WorldShape fixedBox, out Vector3 normal)
    {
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
            if (score < best)
            {
                best = score;
                depth = overlap;
                normal = dist < 0f ? -l : l;
            }
        }
        return -depth;
    }

    private static float PointContact(Vector3 c, Vector3 q, float r, out Vector3 normal)
    {
        var d = c - q;
        float len = d.Length();
        normal = len > 1e-6f ? d / len : Vector3.UnitY;
        return len - r;
    }

    private static float Sign(float x) => x < 0f ? -1f : 1f;
}
