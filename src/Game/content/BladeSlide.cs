/*
 * Swings its object along local X as a sine of accumulated frame time, leaving Y and Z as they
 * are.
 */
using System.Numerics;
using Engine.Scene;

namespace Ostrel.Content;

/// <summary>Slides a moving blade back and forth along its parent's X axis.</summary>
public sealed class BladeSlide : SceneComponent
{
    private float _travel;
    private float _period = 1f;
    private float _time;

    public BladeSlide Configure(float travel, float period)
    {
        _travel = travel;
        // The floor keeps the division in Update away from zero.
        _period = MathF.Max(period, 0.1f);
        return this;
    }

    protected override void Update()
    {
        _time += Runtime.Time.DeltaTime;
        var p = Transform.LocalPosition;
        // With travel 2 and period 4, X is 2 after one second, 0 after two and -2 after three.
        Transform.LocalPosition = new Vector3(_travel * MathF.Sin(_time * 2 * MathF.PI / _period), p.Y, p.Z);
    }
}
