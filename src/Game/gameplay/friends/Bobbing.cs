using System.Numerics;
using Engine.Scene;

namespace Ostrel.Player;

/// <summary>Moves its object gently up and down about where it was placed.</summary>
public sealed class Bobbing : SceneComponent
{
    private Vector3 _rest;
    private float _time;

    /// <summary>Height of the swing, in units.</summary>
    public float Amplitude { get; set; } = 0.25f;

    /// <summary>Swings per second.</summary>
    public float Frequency { get; set; } = 1.2f;

    protected override void Awake() => _rest = Transform.LocalPosition;

    protected override void Update()
    {
        _time += Runtime.Time.DeltaTime;
        Transform.LocalPosition = _rest + new Vector3(0, Amplitude * MathF.Sin(_time * Frequency * 2 * MathF.PI), 0);
    }
}
