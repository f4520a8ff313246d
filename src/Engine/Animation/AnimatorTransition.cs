namespace Engine.Animation;

/// <summary>
/// A move between states: taken on the first frame its conditions all hold (and, with an exit time,
/// once the source state has played that far). Triggers among its conditions are switched off when it is taken.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();
    private float? _exitTime;

    internal AnimatorTransition(AnimatorState? from, AnimatorState to, float duration)
    {
        if (duration < 0 || float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), $"A transition's cross-fade lasts zero seconds or more, not {duration}.");
        From = from;
        To = to;
        Duration = duration;
    }

    /// <summary>The source state, or null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; }

    /// <summary>Normalised time (in cycles) the source state must have reached, or null.</summary>
    public float? ExitTime => _exitTime;

    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    internal ResolvedCondition[] Resolved { get; private set; } = Array.Empty<ResolvedCondition>();

    /// <summary>The bool or trigger <paramref name="parameter"/> is set.</summary>
    public AnimatorTransition When(string parameter) => Add(parameter, ConditionMode.If, 0f);

    /// <summary>The bool <paramref name="parameter"/> is not set.</summary>
    public AnimatorTransition WhenNot(string parameter) => Add(parameter, ConditionMode.IfNot, 0f);

    public AnimatorTransition WhenGreater(string parameter, float value) => Add(parameter, ConditionMode.Greater, value);

    public AnimatorTransition WhenLess(string parameter, float value) => Add(parameter, ConditionMode.Less, value);

    public AnimatorTransition WhenEquals(string parameter, int value) => Add(parameter, ConditionMode.Equal, value);

    public AnimatorTransition WhenNotEqual(string parameter, int value) => Add(parameter, ConditionMode.NotEqual, value);

    /// <summary>Waits until the source state has played <paramref name="normalizedTime"/> cycles (1 = one full play).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        To.Controller.EnsureEditable();
        if (normalizedTime < 0 || float.IsNaN(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), "An exit time is zero or more.");
        _exitTime = normalizedTime;
        return this;
    }

    internal void Resolve(AnimatorController controller)
    {
        string what = $"transition {From?.Name ?? "any state"} -> {To.Name}";
        if (_conditions.Count == 0 && _exitTime == null)
            throw new InvalidOperationException($"Animator controller '{controller.Name}': {what} has neither a condition nor an exit time, so it would fire every frame.");
        var resolved = new ResolvedCondition[_conditions.Count];
        for (int i = 0; i < _conditions.Count; i++)
        {
            var c = _conditions[i];
            int index = c.Mode switch
            {
                ConditionMode.If => controller.Require(c.Parameter, what, AnimatorParameterType.Bool, AnimatorParameterType.Trigger),
                ConditionMode.IfNot => controller.Require(c.Parameter, what, AnimatorParameterType.Bool),
                ConditionMode.Greater or ConditionMode.Less => controller.Require(c.Parameter, what, AnimatorParameterType.Float, AnimatorParameterType.Int),
                _ => controller.Require(c.Parameter, what, AnimatorParameterType.Int, AnimatorParameterType.Float),
            };
            bool trigger = controller.Parameters[index].Type == AnimatorParameterType.Trigger;
            resolved[i] = new ResolvedCondition(index, c.Mode, c.Threshold, trigger);
        }
        Resolved = resolved;
    }

    private AnimatorTransition Add(string parameter, ConditionMode mode, float threshold)
    {
        To.Controller.EnsureEditable();
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "any state"} -> {To.Name}";
}
