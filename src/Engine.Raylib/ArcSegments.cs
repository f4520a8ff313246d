namespace Engine.Raylib;

/// <summary>
/// How many straight pieces an arc needs on screen: as few as keep each chord within a quarter of a
/// pixel of the true curve, never more than the fixed count used before, and never fewer than four
/// (the drawing calls pick their own count below four). Software GL pays per triangle, so a 25-pixel
/// dot no longer costs as much as a full-screen panel.
/// </summary>
internal static class ArcSegments
{
    /// <summary>The largest gap, in pixels, left between a chord and its arc.</summary>
    public const float Error = 0.25f;

    /// <summary>Pieces for an arc of <paramref name="degrees"/> at <paramref name="radius"/> pixels, capped at <paramref name="most"/>.</summary>
    public static int For(float radius, float degrees, int most)
    {
        const int least = 4;
        if (!(radius > Error)) return least;
        // A chord over angle t sits radius * (1 - cos(t / 2)) inside its arc.
        float step = 2f * MathF.Acos(1f - Error / radius);
        float pieces = MathF.Abs(degrees) * (MathF.PI / 180f) / step;
        return Math.Clamp((int)MathF.Ceiling(pieces), least, Math.Max(least, most));
    }

    /// <summary>Pieces for one corner of a rounded rectangle; raylib's roundness is twice the corner radius over the shorter side.</summary>
    public static int Corner(float width, float height, float roundness, int most) =>
        For(Math.Min(width, height) * roundness / 2f, 90f, most);
}
