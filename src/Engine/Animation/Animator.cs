using System.Numerics;
using Engine.Core;
using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object: keeps the parameter values,
/// walks the state machine, advances clip time, cross-fades, writes the pose into the bone transforms
/// and fires the clips' events. The animation system evaluates every enabled animator once per frame,
/// after the components' Update, so parameters set in Update take effect in the same frame.
/// A disabled animator leaves the bones where they are and keeps its state and parameters.
/// </summary>
public sealed class Animator : SceneComponent
{
    private const int MaxEventRepeatsPerFrame = 4;

    private AnimatorController? _controller;
    private float[] _values = Array.Empty<float>();
    private Transform?[] _bones = Array.Empty<Transform?>();
    private Quaternion[] _restRotations = Array.Empty<Quaternion>();
    private Vector3[] _restPositions = Array.Empty<Vector3>();
    private Pose _pose = new(0);
    private Pose _nextPose = new(0);
    private Pose _frozenPose = new(0);
    private Pose _scratch = new(0);
    private float[] _weights = Array.Empty<float>();
    private float[] _nextWeights = Array.Empty<float>();
    private bool _bonesBound;

    private int _state = -1;
    private double _time;
    private int _next = -1;
    private double _nextTime;
    private float _fadeElapsed;
    private float _fadeDuration;
    private bool _sourceFrozen;

    private List<EventListener>? _listeners;
    private HashSet<(string Kind, string Name)>? _warned;

    public Animator() { }

    public Animator(AnimatorController controller) => Controller = controller;

    /// <summary>The definition it plays. Setting it starts over in the default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _bonesBound = false;
            if (value == null)
            {
                _values = Array.Empty<float>();
                _state = -1;
                return;
            }
            value.Freeze();
            _values = (float[])value.Defaults.Clone();
            int bones = value.Bones.Count;
            _bones = new Transform?[bones];
            _restRotations = new Quaternion[bones];
            _restPositions = new Vector3[bones];
            _pose = new Pose(bones);
            _nextPose = new Pose(bones);
            _frozenPose = new Pose(bones);
            _scratch = new Pose(bones);
            _weights = new float[value.MaxMotionChildren];
            _nextWeights = new float[value.MaxMotionChildren];
            _state = value.DefaultState.Index;
            _time = 0;
            _next = -1;
            _sourceFrozen = false;
        }
    }

    /// <summary>Multiplies the playback speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Name of the state playing (the one being left, during a cross-fade).</summary>
    public string? CurrentStateName => _controller == null || _state < 0 ? null : _controller.StateArray[_state].Name;

    /// <summary>Name of the state being faded into, or null.</summary>
    public string? NextStateName => _controller == null || _next < 0 ? null : _controller.StateArray[_next].Name;

    public bool IsInTransition => _next >= 0;

    /// <summary>Normalised time of the current state in cycles: 0.5 is halfway through the first play, 2.25 a quarter into the third.</summary>
    public float NormalizedTime => (float)_time;

    /// <summary>Whether <paramref name="stateName"/> plays, or is being faded into.</summary>
    public bool IsInState(string stateName) => CurrentStateName == stateName || NextStateName == stateName;

    /// <summary>The bone transform bound for bone <paramref name="index"/> of the controller, or null.</summary>
    public Transform? GetBone(int index)
    {
        EnsureBones();
        return (uint)index < (uint)_bones.Length ? _bones[index] : null;
    }

    public int ParameterId(string name) => _controller?.ParameterIndex(name) ?? -1;

    public bool HasParameter(string name) => ParameterId(name) >= 0;

    public void SetFloat(string name, float value) => SetNumber(Find(name, numeric: true), value, rounded: false);

    public void SetFloat(int id, float value) => SetNumber(Check(id, numeric: true), value, rounded: false);

    public float GetFloat(string name) => Read(Find(name, numeric: true));

    public float GetFloat(int id) => Read(Check(id, numeric: true));

    public void SetInteger(string name, int value) => SetNumber(Find(name, numeric: true), value, rounded: true);

    public void SetInteger(int id, int value) => SetNumber(Check(id, numeric: true), value, rounded: true);

    public int GetInteger(string name) => (int)MathF.Round(Read(Find(name, numeric: true)));

    public int GetInteger(int id) => (int)MathF.Round(Read(Check(id, numeric: true)));

    public void SetBool(string name, bool value) => SetFlag(Find(name, numeric: false), value);

    public void SetBool(int id, bool value) => SetFlag(Check(id, numeric: false), value);

    /// <summary>A bool, or whether a trigger is set and not yet consumed.</summary>
    public bool GetBool(string name) => Read(Find(name, numeric: false)) != 0f;

    public bool GetBool(int id) => Read(Check(id, numeric: false)) != 0f;

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or until reset.</summary>
    public void SetTrigger(string name) => SetFlag(Find(name, numeric: false), true);

    public void SetTrigger(int id) => SetFlag(Check(id, numeric: false), true);

    public void ResetTrigger(string name) => SetFlag(Find(name, numeric: false), false);

    public void ResetTrigger(int id) => SetFlag(Check(id, numeric: false), false);

    /// <summary>Jumps to a state at once, at <paramref name="normalizedTime"/> cycles into it.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        int index = StateIndex(stateName);
        if (index < 0) return;
        _state = index;
        _time = normalizedTime;
        _next = -1;
        _sourceFrozen = false;
    }

    /// <summary>Fades from the current pose into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        int index = StateIndex(stateName);
        if (index < 0) return;
        StartFade(index, duration);
    }

    /// <summary>Finds the bones again and takes their current local pose as the rest pose (after the body was rebuilt).</summary>
    public void Rebind()
    {
        _bonesBound = false;
        EnsureBones();
    }

    /// <summary>
    /// Calls <paramref name="callback"/> whenever an event named <paramref name="eventName"/> fires,
    /// besides any method of that name on the object's components. Dispose the handle to stop.
    /// </summary>
    public IDisposable AddEventListener(string eventName, Action callback)
    {
        var listener = new EventListener(this, eventName, callback);
        (_listeners ??= new List<EventListener>(2)).Add(listener);
        return listener;
    }

    protected internal override void OnEnable() => Runtime.Animation.Register(this);

    protected internal override void OnDisable() => Runtime.Animation.Unregister(this);

    /// <summary>One frame of <paramref name="dt"/> seconds: transitions, time, pose, events.</summary>
    internal void Evaluate(float dt)
    {
        var controller = _controller;
        if (controller == null || _state < 0) return;
        EnsureBones();
        var states = controller.StateArray;

        ChooseTransition(controller);

        // Advance the state (or both states of a cross-fade).
        var current = states[_state];
        double currentFrom = _time;
        if (!_sourceFrozen)
        {
            float length = Weigh(current, _weights);
            _time += dt * StateSpeed(current) / length;
        }
        int lead = _state;
        double leadFrom = currentFrom, leadTo = _time;
        float[] leadWeights = _weights;
        if (_next >= 0)
        {
            var next = states[_next];
            double nextFrom = _nextTime;
            float nextLength = Weigh(next, _nextWeights);
            _nextTime += dt * StateSpeed(next) / nextLength;
            _fadeElapsed += dt;
            lead = _next;
            leadFrom = nextFrom;
            leadTo = _nextTime;
            leadWeights = _nextWeights;
        }

        // Pose.
        if (_next < 0)
        {
            Sample(current, _time, _weights, _pose);
        }
        else
        {
            if (_sourceFrozen) _pose.CopyFrom(_frozenPose);
            else Sample(current, _time, _weights, _pose);
            Sample(states[_next], _nextTime, _nextWeights, _nextPose);
            float w = _fadeDuration <= 0f ? 1f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
            _pose.BlendTowards(_nextPose, w);
            if (w >= 1f)
            {
                _state = _next;
                _time = _nextTime;
                _next = -1;
                _sourceFrozen = false;
                Array.Copy(_nextWeights, _weights, _weights.Length);
                leadWeights = _weights;
            }
        }
        Apply();

        // Events last, so that what they do (set parameters, jump, destroy) meets a finished frame.
        FireEvents(states[lead], leadWeights, leadFrom, leadTo);
    }

    private void ChooseTransition(AnimatorController controller)
    {
        var any = controller.AnyStateArray;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            int target = t.To.Index;
            if (_next >= 0 ? target == _next : target == _state && !t.CanTransitionToSelf) continue;
            if (!Holds(t)) continue;
            Take(t);
            return;
        }
        if (_next >= 0) return; // a cross-fade is only cut short from any state
        var own = controller.StateArray[_state].TransitionArray;
        for (int i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (!Holds(t)) continue;
            Take(t);
            return;
        }
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.ExitTime is float exit && _time < exit) return false;
        var conditions = t.Resolved;
        for (int i = 0; i < conditions.Length; i++)
        {
            if (!conditions[i].Holds(_values)) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        var conditions = t.Resolved;
        for (int i = 0; i < conditions.Length; i++)
        {
            if (conditions[i].IsTrigger) _values[conditions[i].Parameter] = 0f;
        }
        StartFade(t.To.Index, t.Duration);
    }

    private void StartFade(int target, float duration)
    {
        if (duration <= 0f)
        {
            _state = target;
            _time = 0;
            _next = -1;
            _sourceFrozen = false;
            return;
        }
        if (_next >= 0)
        {
            // Interrupted mid-fade: fade on from the pose shown last frame.
            _frozenPose.CopyFrom(_pose);
            _sourceFrozen = true;
            _state = _next;
            _time = _nextTime;
        }
        _next = target;
        _nextTime = 0;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
    }

    private float StateSpeed(AnimatorState state)
    {
        float speed = state.Speed * Speed;
        if (state.SpeedParameterIndex >= 0) speed *= _values[state.SpeedParameterIndex];
        return speed;
    }

    /// <summary>Fills the children's weights and returns the blended length of one cycle.</summary>
    private float Weigh(AnimatorState state, float[] weights)
    {
        var motion = state.Motion;
        int n = motion.ChildCount;
        motion.Weigh(_values, weights.AsSpan(0, n));
        float length = 0f;
        for (int i = 0; i < n; i++) length += weights[i] * motion.Child(i).Length;
        return MathF.Max(length, 1e-4f);
    }

    private void Sample(AnimatorState state, double time, float[] weights, Pose into)
    {
        var motion = state.Motion;
        float phase = Phase(time, motion.Loop);
        int n = motion.ChildCount;
        int only = -1, used = 0;
        for (int i = 0; i < n; i++)
        {
            if (weights[i] <= 1e-4f) continue;
            used++;
            only = i;
        }
        if (used <= 1)
        {
            motion.Child(only < 0 ? 0 : only).Sample(into, phase);
            return;
        }
        into.ClearForSum();
        for (int i = 0; i < n; i++)
        {
            if (weights[i] <= 1e-4f) continue;
            motion.Child(i).Sample(_scratch, phase);
            into.AddWeighted(_scratch, weights[i]);
        }
        into.NormalizeSum();
    }

    private static float Phase(double time, bool loop)
    {
        if (!loop) return (float)Math.Clamp(time, 0.0, 1.0);
        double f = time - Math.Floor(time);
        return (float)f;
    }

    private void Apply()
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            if (bone == null || bone.Destroyed) continue;
            bone.SetLocalPose(_restPositions[i] + _pose.GetOffset(i), _restRotations[i] * _pose.GetRotation(i));
        }
    }

    private void FireEvents(AnimatorState state, float[] weights, double from, double to)
    {
        if (to <= from) return;
        var motion = state.Motion;
        int heaviest = 0;
        for (int i = 1; i < motion.ChildCount; i++)
        {
            if (weights[i] > weights[heaviest]) heaviest = i;
        }
        var clip = motion.Child(heaviest);
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            int times = motion.Loop ? Crossings(from, to, e.NormalizedTime) : CrossedOnce(from, to, e.NormalizedTime) ? 1 : 0;
            for (int k = 0; k < times; k++)
            {
                if (!IsActiveAndEnabled) return;
                Dispatch(clip, e.FunctionName);
            }
        }
    }

    /// <summary>How often a looping clip passes point <paramref name="e"/> in [from, to): once per cycle.</summary>
    internal static int Crossings(double from, double to, float e)
    {
        long first = (long)Math.Ceiling(from - e);
        long last = (long)Math.Ceiling(to - e) - 1;
        long n = last - first + 1;
        return n <= 0 ? 0 : (int)Math.Min(n, MaxEventRepeatsPerFrame);
    }

    /// <summary>Whether a clip that plays once passes point <paramref name="e"/> in [from, to), its very end included.</summary>
    internal static bool CrossedOnce(double from, double to, float e) =>
        (from <= e && e < to) || (e >= 1f && from < 1.0 && to >= 1.0);

    private void Dispatch(AnimationClip clip, string name)
    {
        bool received = false;
        if (_listeners != null)
        {
            for (int i = 0; i < _listeners.Count; i++)
            {
                var l = _listeners[i];
                if (l.Name != name) continue;
                received = true;
                try { l.Callback(); }
                catch (Exception ex) { Runtime.Log.Exception(ex); }
            }
        }
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c == this || !c.Exists) continue;
            var call = AnimationEventReceivers.Find(c.GetType(), name);
            if (call == null) continue;
            received = true;
            try { call(c); }
            catch (Exception ex) { Runtime.Log.Exception(ex); }
        }
        if (!received && FirstTime(("event", name))) Warn($"animation event '{name}' of clip '{clip.Name}' on '{SceneObject.Name}' has no receiver");
    }

    private void EnsureBones()
    {
        if (_bonesBound || _controller == null) return;
        _bonesBound = true;
        var names = _controller.Bones;
        for (int i = 0; i < names.Count; i++)
        {
            var bone = FindDescendant(Transform, names[i]);
            _bones[i] = bone;
            _restRotations[i] = bone?.LocalRotation ?? Quaternion.Identity;
            _restPositions[i] = bone?.LocalPosition ?? Vector3.Zero;
        }
    }

    private static Transform? FindDescendant(Transform root, string name)
    {
        var children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Name == name) return children[i];
        }
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindDescendant(children[i], name);
            if (found != null) return found;
        }
        return null;
    }

    private int StateIndex(string stateName)
    {
        var state = _controller?.FindState(stateName);
        if (state == null)
        {
            if (FirstTime(("state", stateName))) Warn($"animator on '{SceneObject?.Name}' has no state '{stateName}'");
            return -1;
        }
        return state.Index;
    }

    private int Find(string name, bool numeric) => Check(_controller?.ParameterIndex(name) ?? -1, numeric, name);

    private int Check(int id, bool numeric, string? name = null)
    {
        if (_controller == null || (uint)id >= (uint)_values.Length)
        {
            if (name != null && FirstTime(("param", name))) Warn($"animator on '{SceneObject?.Name}' has no parameter '{name}'");
            return -1;
        }
        var type = _controller.Parameters[id].Type;
        bool isNumeric = type is AnimatorParameterType.Float or AnimatorParameterType.Int;
        if (isNumeric != numeric)
        {
            var p = _controller.Parameters[id];
            if (FirstTime(("type", p.Name))) Warn($"animator parameter '{p.Name}' on '{SceneObject?.Name}' is a {p.Type.ToString().ToLowerInvariant()}");
            return -1;
        }
        return id;
    }

    private void SetNumber(int id, float value, bool rounded)
    {
        if (id < 0) return;
        if (!rounded && _controller!.Parameters[id].Type == AnimatorParameterType.Int) value = MathF.Round(value);
        _values[id] = value;
    }

    private void SetFlag(int id, bool value)
    {
        if (id >= 0) _values[id] = value ? 1f : 0f;
    }

    private float Read(int id) => id < 0 ? 0f : _values[id];

    private bool FirstTime((string Kind, string Name) key) => (_warned ??= new HashSet<(string, string)>()).Add(key);

    private void Warn(string message)
    {
        var log = SceneObject?.Runtime.Log ?? EngineRuntime.CurrentOrNull?.Log;
        log?.Warning(message);
    }

    private sealed class EventListener(Animator owner, string name, Action callback) : IDisposable
    {
        public string Name { get; } = name;

        public Action Callback { get; } = callback;

        public void Dispose() => owner._listeners?.Remove(this);
    }
}
