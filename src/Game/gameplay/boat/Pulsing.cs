using System.Numerics;
using Engine.Scene;

namespace Ostrel.Boat;

/// <summary>Swells and shrinks its object gently, to draw the eye.</summary>
public sealed class Pulsing : SceneComponent
{
    private float _time;

    protected override void Update()
    {
        _time += Runtime.Time.DeltaTime;
        float s = 1f + 0.12f * MathF.Sin(_time * 2 * MathF.PI * 1.5f);
        Transform.LocalScale = new Vector3(s, 1f, s);
    }
}
