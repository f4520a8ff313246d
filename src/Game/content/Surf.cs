/*
 * Start records the resting scale and a phase taken from position, from which Update recomputes
 * the scale.
 */
using System.Numerics;
using Engine.Scene;

namespace Ostrel.Content;

/// <summary>The surf line round one beach, breathing in and out.</summary>
public sealed class Surf : SceneComponent
{
    private Vector3 _scale;
    private float _phase;

    protected override void Start()
    {
        _scale = Transform.LocalScale;
        _phase = Transform.Position.X * 0.37f + Transform.Position.Z * 0.21f;
    }

    protected override void Update()
    {
        float s = MathF.Sin((float)Runtime.Time.Time * 1.1f + _phase) * 0.35f;
        // Adds at most 0.35 to the resting scale, not the current one, so swings never accumulate;
        // Y becomes 1.
        Transform.LocalScale = new Vector3(_scale.X + s, 1, _scale.Z + s);
    }
}
