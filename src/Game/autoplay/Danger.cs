using System.Numerics;

namespace Ostrel.Autoplay;

/// <summary>
/// Ground the built-in player keeps off, on the ground plane (X, Z): every point within
/// <see cref="Radius"/> of the segment from <see cref="A"/> to <see cref="B"/> (a point when they are the
/// same). A hard danger (a blade, a bomb's landing spot) is never walked into; a soft one (an enemy) only
/// costs detours.
/// </summary>
public readonly record struct Danger(Vector2 A, Vector2 B, float Radius, bool Hard)
{
    public static Danger At(Vector2 at, float radius, bool hard) => new(at, at, radius, hard);

    /// <summary>Distance from <paramref name="p"/> to the segment.</summary>
    public float Distance(Vector2 p)
    {
        var ab = B - A;
        float len2 = ab.LengthSquared();
        float t = len2 <= 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - A, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, A + ab * t);
    }
}
