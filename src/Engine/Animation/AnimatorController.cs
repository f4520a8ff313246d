namespace Engine.Animation;

/// <summary>The kind of value an animator parameter holds.</summary>
public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that the transition it fires switches off again.</summary>
    Trigger,
}

/// <summary>One named parameter of a controller with its starting value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);

/// <summary>How a transition condition compares its parameter.</summary>
public enum ConditionMode
{
    /// <summary>Bool or trigger is set.</summary>
    If,
    /// <summary>Bool is not set.</summary>
    IfNot,
    Greater,
    Less,
    Equal,
    NotEqual,
}

/// <summary>One test of a transition on one parameter.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold);

/// <summary>
/// The shared, code-authored definition of an animator: parameters, states with their motions, the
/// transitions between them and the names of the bones its clips move. Build it once and hand it to
/// any number of <see cref="Animator"/>s; it is frozen when the first of them binds to it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private AnimatorState? _default;
    private volatile bool _frozen;

    public AnimatorController(string name, IReadOnlyList<string> bones)
    {
        Name = name;
        Bones = bones.ToArray();
    }

    public string Name { get; }

    /// <summary>Names of the bones the clips address by index; each is found once among the animator's descendants.</summary>
    public IReadOnlyList<string> Bones { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions that may leave any state (checked before the current state's own).</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state a fresh animator starts in: the first one added unless set.</summary>
    public AnimatorState DefaultState
    {
        get => _default ?? throw new InvalidOperationException($"Animator controller '{Name}' has no states.");
        set
        {
            EnsureEditable();
            if (!_states.Contains(value)) throw new ArgumentException($"State '{value.Name}' is not part of controller '{Name}'.");
            _default = value;
        }
    }

    /// <summary>True once an animator uses it; no more parameters, states or transitions can be added.</summary>
    public bool IsFrozen => _frozen;

    /// <summary>Largest number of clips any one state blends; sizes the animators' scratch space.</summary>
    internal int MaxMotionChildren { get; private set; } = 1;

    // Frozen copies for allocation-free walks in the frame loop.
    internal AnimatorState[] StateArray { get; private set; } = Array.Empty<AnimatorState>();

    internal AnimatorTransition[] AnyStateArray { get; private set; } = Array.Empty<AnimatorTransition>();

    internal float[] Defaults { get; private set; } = Array.Empty<float>();

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>Index of a parameter for the fast setters, or -1.</summary>
    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    public AnimatorState AddState(string name, Motion motion, float speed = 1f)
    {
        EnsureEditable();
        if (FindState(name) != null) throw new ArgumentException($"Animator controller '{Name}' already has a state '{name}'.");
        var state = new AnimatorState(this, name, motion, speed, _states.Count);
        _states.Add(state);
        _default ??= state;
        return state;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
        {
            if (s.Name == name) return s;
        }
        return null;
    }

    /// <summary>A transition into <paramref name="to"/> from whatever state is playing.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to, float duration = 0.1f)
    {
        EnsureEditable();
        var t = new AnimatorTransition(null, Own(to), duration);
        _anyState.Add(t);
        return t;
    }

    internal void EnsureEditable()
    {
        if (IsFrozen) throw new InvalidOperationException($"Animator controller '{Name}' is already in use; finish building it before the first animator plays it.");
    }

    internal AnimatorState Own(AnimatorState state)
    {
        if (state.Controller != this) throw new ArgumentException($"State '{state.Name}' belongs to controller '{state.Controller.Name}', not '{Name}'.");
        return state;
    }

    /// <summary>Checks every reference once and resolves names to indices; called when the first animator binds.</summary>
    internal void Freeze()
    {
        if (IsFrozen) return;
        lock (_states)
        {
            if (!IsFrozen) FreezeNow();
        }
    }

    private void FreezeNow()
    {
        if (_states.Count == 0) throw new InvalidOperationException($"Animator controller '{Name}' has no states.");
        int maxChildren = 1;
        foreach (var s in _states)
        {
            s.Motion.Resolve(this, s);
            maxChildren = Math.Max(maxChildren, s.Motion.ChildCount);
            if (s.SpeedParameter != null) s.SpeedParameterIndex = Require(s.SpeedParameter, $"state '{s.Name}' speed", AnimatorParameterType.Float, AnimatorParameterType.Int);
            foreach (var t in s.Transitions) t.Resolve(this);
            s.TransitionArray = s.Transitions.ToArray();
        }
        foreach (var t in _anyState) t.Resolve(this);
        MaxMotionChildren = maxChildren;
        StateArray = _states.ToArray();
        AnyStateArray = _anyState.ToArray();
        Defaults = _parameters.Select(static p => p.DefaultValue).ToArray();
        _frozen = true;
    }

    internal int Require(string parameter, string what, params AnimatorParameterType[] allowed)
    {
        int i = ParameterIndex(parameter);
        if (i < 0) throw new InvalidOperationException($"Animator controller '{Name}': {what} uses parameter '{parameter}', which it does not have.");
        var type = _parameters[i].Type;
        if (Array.IndexOf(allowed, type) < 0)
            throw new InvalidOperationException($"Animator controller '{Name}': {what} cannot use {type.ToString().ToLowerInvariant()} parameter '{parameter}'.");
        return i;
    }

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        EnsureEditable();
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An animator parameter needs a name.");
        if (_parameterIndex.ContainsKey(name)) throw new ArgumentException($"Animator controller '{Name}' already has a parameter '{name}'.");
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>A state of a controller: the motion it plays, at what speed, and where it may go next.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private string? _speedParameter;
    private float _speed;

    internal AnimatorState(AnimatorController controller, string name, Motion motion, float speed, int index)
    {
        Controller = controller;
        Name = name;
        Motion = motion;
        _speed = speed;
        Index = index;
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    public Motion Motion { get; }

    /// <summary>Playback speed; multiplied by <see cref="SpeedParameter"/> and the animator's own speed.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            Controller.EnsureEditable();
            _speed = value;
        }
    }

    /// <summary>A float or int parameter that scales the playback speed, or null.</summary>
    public string? SpeedParameter
    {
        get => _speedParameter;
        set
        {
            Controller.EnsureEditable();
            _speedParameter = value;
        }
    }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal int Index { get; }

    internal int SpeedParameterIndex { get; set; } = -1;

    internal AnimatorTransition[] TransitionArray { get; set; } = Array.Empty<AnimatorTransition>();

    /// <summary>A transition from this state into <paramref name="to"/>, cross-fading over <paramref name="duration"/> seconds.</summary>
    public AnimatorTransition AddTransition(AnimatorState to, float duration = 0.1f)
    {
        Controller.EnsureEditable();
        var t = new AnimatorTransition(this, Controller.Own(to), duration);
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}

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

internal readonly record struct ResolvedCondition(int Parameter, ConditionMode Mode, float Threshold, bool IsTrigger)
{
    public bool Holds(float[] values)
    {
        float v = values[Parameter];
        return Mode switch
        {
            ConditionMode.If => v != 0f,
            ConditionMode.IfNot => v == 0f,
            ConditionMode.Greater => v > Threshold,
            ConditionMode.Less => v < Threshold,
            ConditionMode.Equal => v == Threshold,
            ConditionMode.NotEqual => v != Threshold,
            _ => false,
        };
    }
}
