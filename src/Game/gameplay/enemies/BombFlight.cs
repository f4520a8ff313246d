using System.Numerics;

namespace Ostrel.Enemies;

/// <summary>
/// The arc of a thrown bomb: up to an apex above the higher end, then down onto the target, under a strong
/// gravity so that the flight stays short. Moved in steps of the frame's length.
/// </summary>
public readonly record struct BombFlight(Vector3 Horizontal, float VerticalSpeed, float Gravity, float Time, float Apex)
{
    public static BombFlight Plan(Vector3 start, Vector3 end, float gravity)
    {
        var h = new Vector3(end.X - start.X, 0, end.Z - start.Z);
        float distance = h.Length();
        var n = distance > 0 ? h / distance : Vector3.Zero;
        float apex = distance * 0.5f > start.Y + 4 ? distance * 0.125f : start.Y + 4;
        if (apex - start.Y <= 0) apex = start.Y + 2;
        if (apex - end.Y <= 0) apex = end.Y + 2;
        float vy = MathF.Sqrt(2 * gravity * (apex - start.Y));
        float time = MathF.Sqrt(2 * (apex - start.Y) / gravity) + MathF.Sqrt(2 * (apex - end.Y) / gravity);
        return new BombFlight(n * (distance / time), vy, gravity, time, apex);
    }

    /// <summary>How far the bomb moves in the step of length <paramref name="dt"/> that starts <paramref name="t"/> seconds into the flight.</summary>
    public Vector3 Step(float t, float dt) => new(Horizontal.X * dt, (VerticalSpeed - Gravity * t) * dt, Horizontal.Z * dt);
}
