namespace Engine.Animation;

/// <summary>
/// A procedural clip: a length, whether it loops, a function of time that poses the bones, and events.
/// Clips carry no per-animator state and can be shared by any number of controllers.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<AnimationEventMarker> _events = new();
    private readonly PoseSampler _sampler;
    private readonly bool _loop;

    public AnimationClip(string name, float length, bool loop, PoseSampler sampler)
    {
        if (!(length > 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), $"Clip '{name}' needs a length above zero, not {length}.");
        Name = name;
        Length = length;
        _loop = loop;
        _sampler = sampler;
    }

    public override string Name { get; }

    /// <summary>Seconds one play of the clip lasts at speed 1.</summary>
    public float Length { get; }

    public override bool Loop => _loop;

    public IReadOnlyList<AnimationEventMarker> Events => _events;

    /// <summary>Calls <paramref name="functionName"/> each time the clip passes <paramref name="normalizedTime"/> (0..1).</summary>
    public AnimationClip AddEvent(float normalizedTime, string functionName)
    {
        if (!(normalizedTime >= 0f && normalizedTime <= 1f)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), $"Event '{functionName}' of clip '{Name}' must lie within 0..1, not {normalizedTime}.");
        if (string.IsNullOrEmpty(functionName)) throw new ArgumentException($"An event of clip '{Name}' needs a function name.");
        _events.Add(new AnimationEventMarker(normalizedTime, functionName));
        _events.Sort(static (a, b) => a.NormalizedTime.CompareTo(b.NormalizedTime));
        return this;
    }

    /// <summary>Poses <paramref name="pose"/> (reset to rest first) at <paramref name="phase"/> of the clip.</summary>
    public void Sample(Pose pose, float phase)
    {
        pose.Reset();
        _sampler(pose, phase * Length, phase);
    }

    internal override int ChildCount => 1;

    internal override AnimationClip Child(int index) => this;

    internal override void Weigh(float[] values, Span<float> weights) => weights[0] = 1f;
}
