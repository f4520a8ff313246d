namespace Engine.Rendering;

/// <summary>A colour ramp over 0..1 given by keys; between keys it blends linearly.</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] _keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A colour gradient needs at least one key.");
        _keys = InTimeOrder(keys);
    }

    /// <summary>
    /// The keys by time, keys of the same time in the order given. A few keys: sorted by insertion rather than LINQ,
    /// whose sort over these tuples the JIT would compile at start-up.
    /// </summary>
    private static (float Time, Color Color)[] InTimeOrder((float Time, Color Color)[] keys)
    {
        var sorted = ((float Time, Color Color)[])keys.Clone();
        for (int i = 1; i < sorted.Length; i++)
        {
            var key = sorted[i];
            int j = i;
            for (; j > 0 && sorted[j - 1].Time.CompareTo(key.Time) > 0; j--) sorted[j] = sorted[j - 1];
            sorted[j] = key;
        }
        return sorted;
    }

    /// <summary>From <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static ColorGradient Between(Color start, Color end) => new((0f, start), (1f, end));

    /// <summary>Opaque white fading to transparent white: keeps the start colour and fades it out.</summary>
    public static ColorGradient FadeOut(float fadeFrom = 0.6f) => new((0f, Color.White), (fadeFrom, Color.White), (1f, Color.White.WithAlpha(0)));

    public IReadOnlyList<(float Time, Color Color)> Keys => _keys;

    public Color Evaluate(float t)
    {
        var keys = _keys;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float span = b.Time - a.Time;
                return span <= 0f ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
            }
        }
        return keys[^1].Color;
    }
}
