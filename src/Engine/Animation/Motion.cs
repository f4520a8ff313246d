namespace Engine.Animation;

/// <summary>What a state plays: a single clip or a blend of clips.</summary>
public abstract class Motion
{
    public abstract string Name { get; }

    /// <summary>Whether the motion starts over when it reaches its end.</summary>
    public abstract bool Loop { get; }

    internal abstract int ChildCount { get; }

    internal abstract AnimationClip Child(int index);

    /// <summary>Weight of each child for the current parameter values; the weights add up to 1.</summary>
    internal abstract void Weigh(float[] values, Span<float> weights);

    internal virtual void Resolve(AnimatorController controller, AnimatorState state) { }

    public override string ToString() => Name;
}
