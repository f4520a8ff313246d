namespace Engine.Animation;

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
