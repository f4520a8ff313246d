/*
 * Stateless helpers that blend, step and limit floats and vectors.
 */
using System.Numerics;

namespace Engine.Maths;

public static class MathUtil
{
    /// <summary>
    /// Clamping t stops overshoot: 1.5 acts as 1.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>
    /// Lands on the target when it is within reach: 9 towards 10 by 3 gives 10, not 12.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        float len = delta.Length();
        // With a negative maxDistance, only the second test prevents a division by zero below.
        if (len <= maxDistance || len < 1e-9f) return target;
        return current + delta / len * maxDistance;
    }

    /// <summary>The vector with its Y set to zero.</summary>
    public static Vector3 Flat(this Vector3 v) => new(v.X, 0f, v.Z);

    public static Vector3 ClampLength(Vector3 v, float max)
    {
        float len = v.Length();
        // One factor for all axes keeps the direction: (3, 0, 4) with max 2.5 becomes (1.5, 0, 2).
        return len > max && len > 0 ? v * (max / len) : v;
    }
}
