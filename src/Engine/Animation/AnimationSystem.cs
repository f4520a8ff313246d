/*
 * Keeps the animators that register in OnEnable and leave in OnDisable, and evaluates the active
 * ones each engine frame.
 */
using Engine.Collections;
using Engine.Core;

namespace Engine.Animation;

/// <summary>Evaluates every enabled <see cref="Animator"/> once per frame, after the components' Update.</summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly EngineRuntime _runtime;
    private readonly SlotList<Animator> _animators = new();

    internal AnimationSystem(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>Number of animators evaluated each frame.</summary>
    public int Count => _animators.Count;

    internal void Register(Animator animator) => _animators.Add(animator);

    internal void Unregister(Animator animator) => _animators.Remove(animator);

    /// <summary>
    /// Passing dt and the log as state lets the lambda be static, so no closure is allocated per
    /// frame.
    /// </summary>
    void IEngineSystem.Frame(float dt) => _animators.ForEach((dt, _runtime.Log), static (a, s) =>
    {
        if (!a.IsActiveAndEnabled) return;
        // Caught per animator, so a throwing pose sampler is logged and the remaining animators
        // still get evaluated.
        try { a.Evaluate(s.dt); }
        catch (Exception ex) { s.Log.Exception(ex); }
    });

    public override string ToString() => $"{_animators.Count} animators";
}
