namespace Engine.Audio;

/// <summary>
/// A peak limiter: the gain drops at once to keep every sample within <see cref="Ceiling"/> and recovers
/// smoothly over <see cref="ReleaseSeconds"/>, so a crowd of sounds gets quieter instead of clipping.
/// </summary>
public sealed class Limiter
{
    private readonly float _release;
    private float _envelope;

    public Limiter(float ceiling, float releaseSeconds, int sampleRate)
    {
        if (ceiling <= 0f) throw new ArgumentOutOfRangeException(nameof(ceiling));
        Ceiling = ceiling;
        ReleaseSeconds = releaseSeconds;
        _release = MathF.Exp(-1f / Math.Max(1f, releaseSeconds * sampleRate));
    }

    public float Ceiling { get; }

    public float ReleaseSeconds { get; }

    /// <summary>The gain applied to the last sample (1 when nothing is held back).</summary>
    public float Gain { get; private set; } = 1f;

    public float Process(float sample)
    {
        float level = MathF.Abs(sample);
        // The envelope never falls below the sample itself, so the output never passes the ceiling.
        _envelope = level > _envelope ? level : Math.Max(level, _envelope * _release);
        Gain = _envelope > Ceiling ? Ceiling / _envelope : 1f;
        return sample * Gain;
    }

    public void Reset()
    {
        _envelope = 0f;
        Gain = 1f;
    }
}
