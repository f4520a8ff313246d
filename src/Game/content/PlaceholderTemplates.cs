using System.Numerics;
using Engine.Scene;

namespace Ostrel.Content;

/// <summary>
/// Simple stand-in templates built from lit primitives: right sizes, right names, distinct colours.
/// Each feature replaces its own with the real template (view components, colliders, effects) as it lands.
/// Characters stand with their root at their feet and face +Z.
/// </summary>
public static class PlaceholderTemplates
{
    /// <summary>An empty interface root until the screen exists.</summary>
    public static Template Screen(string name) => new(name, _ => { });
}

/// <summary>Slides a moving blade back and forth along its parent's X axis.</summary>
public sealed class BladeSlide : SceneComponent
{
    private float _travel;
    private float _period = 1f;
    private float _time;

    public BladeSlide Configure(float travel, float period)
    {
        _travel = travel;
        _period = MathF.Max(period, 0.1f);
        return this;
    }

    protected override void Update()
    {
        _time += Runtime.Time.DeltaTime;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(_travel * MathF.Sin(_time * 2 * MathF.PI / _period), p.Y, p.Z);
    }
}
