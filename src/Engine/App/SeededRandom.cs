using System.Numerics;

namespace Engine.App;

/// <summary>The engine's random numbers: the same seed gives the same run.</summary>
public sealed class SeededRandom(int seed)
{
    private readonly Random _random = new(seed);

    public int Seed { get; } = seed;

    /// <summary>An int in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    // 2^24 + 1 evenly spaced steps from 0 to 1, both ends included (a float holds each exactly).
    private const long Steps = 1L << 24;

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + Value * (max - min);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => _random.NextInt64(0, Steps + 1) / (float)Steps;

    public Vector2 InsideUnitCircle()
    {
        float angle = Range(0f, MathF.Tau);
        float r = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }

    public Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f);
        float angle = Range(0f, MathF.Tau);
        float r = MathF.Sqrt(1f - z * z);
        return new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, z);
    }
}
