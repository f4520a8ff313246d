using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Ostrel.Content;

/// <summary>
/// A tree's crown that fades while it hides the middle of the view, where the camera keeps the hero (and,
/// at the departure, the boat): the ground point the crown covers, seen from the camera, is compared with
/// the ground point the camera looks at.
/// </summary>
public sealed class Canopy : SceneComponent
{
    /// <summary>How see-through a crown gets over the hero (alpha, 0..255).</summary>
    public const byte FadedAlpha = 60;

    /// <summary>How far round its covered point a crown counts as hiding the hero, beyond its own radius.</summary>
    public const float Clearance = 1.2f;

    /// <summary>The share of the way to its goal the crown's alpha moves per second.</summary>
    public const float FadeRate = 8f;

    /// <summary>The crown's radius on the ground.</summary>
    public float Radius { get; set; } = 1.5f;

    private MeshRenderer? _renderer;
    private float _alpha = 255f;

    /// <summary>Whether the crown is fading out (or faded) now.</summary>
    public bool Fading { get; private set; }

    protected override void Awake() => _renderer = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (_renderer == null) return;
        var cam = Runtime.Rendering.MainCamera;
        Fading = cam != null && Hides(cam.Transform.Position, cam.Transform.Forward, Transform.Position, Radius);
        float goal = Fading ? FadedAlpha : 255f;
        _alpha += (goal - _alpha) * Math.Clamp(Runtime.Time.DeltaTime * FadeRate, 0f, 1f);
        if (MathF.Abs(goal - _alpha) < 1f) _alpha = goal;
        _renderer.Color = _renderer.Color with { A = (byte)MathF.Round(_alpha) };
    }

    /// <summary>
    /// Whether a crown at <paramref name="crown"/> covers, from <paramref name="eye"/> looking along
    /// <paramref name="forward"/>, the ground round the point in the middle of the view.
    /// </summary>
    public static bool Hides(Vector3 eye, Vector3 forward, Vector3 crown, float radius)
    {
        if (forward.Y > -0.05f || eye.Y <= crown.Y) return false;
        var focus = eye + forward * (eye.Y / -forward.Y);
        var covered = eye + (crown - eye) * (eye.Y / (eye.Y - crown.Y));
        float dx = covered.X - focus.X, dz = covered.Z - focus.Z;
        float reach = radius + Clearance;
        return dx * dx + dz * dz < reach * reach;
    }
}
