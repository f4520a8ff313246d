using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ostrel.Autoplay;

/// <summary>
/// Ground the built-in player keeps off, on the ground plane (X, Z): every point within
/// <see cref="Radius"/> of a rectangle centred on <see cref="Center"/>, <see cref="HalfLength"/> along
/// <see cref="Axis"/> and <see cref="HalfWidth"/> across it (a segment when the width is zero, a point when
/// both are). A hard danger (a blade, a bomb's landing spot) is never walked into; a soft one (an enemy)
/// only costs detours.
/// </summary>
public readonly record struct Danger(Vector2 Center, Vector2 Axis, float HalfLength, float HalfWidth, float Radius, bool Hard)
{
    public static Danger At(Vector2 at, float radius, bool hard) => new(at, Vector2.UnitX, 0, 0, radius, hard);

    /// <summary>Everything within <paramref name="radius"/> of the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static Danger Segment(Vector2 a, Vector2 b, float radius, bool hard)
    {
        var ab = b - a;
        float len = ab.Length();
        var axis = len > 1e-6f ? ab / len : Vector2.UnitX;
        return new Danger((a + b) / 2, axis, len / 2, 0, radius, hard);
    }

    /// <summary>Distance from <paramref name="p"/> to the rectangle (0 inside it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Distance(Vector2 p) => Vector2.Distance(p, Closest(p));

    /// <summary>The point of the rectangle nearest to <paramref name="p"/> (itself when inside).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector2 Closest(Vector2 p)
    {
        var d = p - Center;
        var across = new Vector2(-Axis.Y, Axis.X);
        float u = Math.Clamp(Vector2.Dot(d, Axis), -HalfLength, HalfLength);
        float v = Math.Clamp(Vector2.Dot(d, across), -HalfWidth, HalfWidth);
        return Center + Axis * u + across * v;
    }

    /// <summary>Whether <paramref name="p"/> lies in the danger's reach.</summary>
    public bool Contains(Vector2 p) => Distance(p) < Radius;
}
