/*
 * Finds how far along a ray one world-space shape is entered, and the outward unit normal at that
 * point. Raycast picks a routine by the shape's kind, and the capsule routine calls the sphere one
 * for its two rounded ends. Nothing is kept between calls. The out values mean something only when
 * the result is true, since a sphere beyond the limit still leaves its distance in them.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Where rays first enter spheres, capsules and oriented boxes.</summary>
internal static class Raycasts
{
    private const float Eps = 1e-7f;

    /// <summary>
    /// Where a ray (unit direction) first enters a shape within <paramref name="maxDistance"/>.
    /// A ray that starts inside the shape does not hit it.
    /// </summary>
    public static bool Raycast(Vector3 o, Vector3 dir, float maxDistance, in WorldShape s, out float distance, out Vector3 normal)
    {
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
        var m = o - c;
        float cc = m.LengthSquared() - r * r;
        // Both values are relative to the centre, so cc is positive only outside; a start exactly
        // on the surface counts as inside.
        if (cc <= 0f) return false; // starts inside
        float b = Vector3.Dot(m, dir);
        if (b > 0f) return false;
        // With a unit direction the quadratic is t² + 2bt + cc = 0, so the usual 4 and 2 cancel.
        // From 5 units away towards radius 1, b = -5, cc = 24, disc = 1 and t = 4.
        float disc = b * b - cc;
        if (disc < 0f) return false;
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
        var closest = Geometry.ClosestOnSegment(o, a, b, out _);
        // Tested against the whole capsule first, because a ray starting between the ends could
        // otherwise hit an end sphere from within the capsule.
        if (Vector3.DistanceSquared(o, closest) <= s.Radius * s.Radius) return false; // starts inside
        float best = float.MaxValue;
        Vector3 bestN = default;
        if (RaySphere(o, dir, max, a, s.Radius, out float ta, out var na) && ta < best) { best = ta; bestN = na; }
        if (RaySphere(o, dir, max, b, s.Radius, out float tb, out var nb) && tb < best) { best = tb; bestN = nb; }
        float len = 2f * s.HalfSegment;
        if (len > Eps)
        {
            var u = s.AxisY;
            var m = o - a;
            // Dropping the part along the axis leaves a ray against a circle. The shortened
            // direction is no longer of unit length, hence the full quadratic with qa.
            var dPerp = dir - u * Vector3.Dot(dir, u);
            var mPerp = m - u * Vector3.Dot(m, u);
            float qa = dPerp.LengthSquared();
            // A ray parallel to the axis can enter only through an end sphere.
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
                        // The quadratic describes an endless cylinder; hits past either end are
                        // left to the spheres.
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
        Span<float> po = stackalloc float[3] { Vector3.Dot(m, s.AxisX), Vector3.Dot(m, s.AxisY), Vector3.Dot(m, s.AxisZ) };
        Span<float> pd = stackalloc float[3] { Vector3.Dot(dir, s.AxisX), Vector3.Dot(dir, s.AxisY), Vector3.Dot(dir, s.AxisZ) };
        Span<float> h = stackalloc float[3] { s.Half.X, s.Half.Y, s.Half.Z };
        if (MathF.Abs(po[0]) <= h[0] && MathF.Abs(po[1]) <= h[1] && MathF.Abs(po[2]) <= h[2]) return false; // starts inside
        float tmin = 0f, tmax = max;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            // Parallel to this pair of faces, the ray is between them for its whole length or not
            // at all, and dividing would blow up.
            if (MathF.Abs(pd[i]) < Eps)
            {
                if (po[i] < -h[i] || po[i] > h[i]) return false;
                continue;
            }
            float inv = 1f / pd[i];
            float t1 = (-h[i] - po[i]) * inv;
            float t2 = (h[i] - po[i]) * inv;
            float s1 = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s1 = 1f;
            }
            // The box is entered at the latest of the three entries. With half size 1, a start at
            // -5 and direction +1, t1 = 4 and t2 = 6, so the normal is the negative axis.
            if (t1 > tmin)
            {
                tmin = t1;
                axis = i;
                sign = s1;
            }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        // No entry lay ahead of the start, so there is no face to take a normal from.
        if (axis < 0) return false;
        t = tmin;
        n = (axis == 0 ? s.AxisX : axis == 1 ? s.AxisY : s.AxisZ) * sign;
        return true;
    }
}
