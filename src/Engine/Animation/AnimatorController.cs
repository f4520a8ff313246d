namespace Engine.Animation;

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
