using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A screen or popup part that says when it is shown and hidden (its object becomes active or inactive
/// in the hierarchy), and can pop in with a short overshoot as it appears.
/// </summary>
public sealed class UIPanel : SceneComponent
{
    public const float PopSeconds = 0.25f;

    private float _popElapsed = float.PositiveInfinity;

    /// <summary>Raised each time the panel becomes active.</summary>
    public event Action? Shown;

    /// <summary>Raised each time the panel stops being active.</summary>
    public event Action? Hidden;

    /// <summary>Grow from 80 % with an ease-out overshoot over a quarter of a second when shown.</summary>
    public bool PopIn { get; set; }

    /// <summary>Scale of the pop at <paramref name="t"/> seconds after showing (1 when done).</summary>
    public static float PopScale(float t)
    {
        if (t >= PopSeconds) return 1f;
        float x = Math.Clamp(t / PopSeconds, 0f, 1f) - 1f;
        const float overshoot = 1.70158f;
        float eased = 1f + x * x * ((overshoot + 1f) * x + overshoot);
        return 0.8f + 0.2f * eased;
    }

    protected internal override void OnEnable()
    {
        if (PopIn)
        {
            _popElapsed = 0f;
            SetScale(PopScale(0f));
        }
        Raise(Shown);
    }

    protected internal override void OnDisable()
    {
        if (PopIn && _popElapsed < PopSeconds) SetScale(1f);
        _popElapsed = float.PositiveInfinity;
        Raise(Hidden);
    }

    protected internal override void Update()
    {
        if (_popElapsed >= PopSeconds) return;
        // Real time: a panel shown while the game is paused still pops in.
        _popElapsed += Runtime.Time.UnscaledDeltaTime;
        SetScale(PopScale(_popElapsed));
    }

    private void SetScale(float s) => Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);

    private void Raise(Action? handlers)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Runtime.Log.Exception(ex); }
        }
    }
}
