using System.Numerics;
using Engine.Scene;

namespace Ostrel.Hazards;

/// <summary>Looks only: working spikes bob up and down a little, so they read as live from afar.</summary>
public sealed class SpikesPulse : SceneComponent
{
    private float _time;

    protected override void Update()
    {
        _time += Runtime.Time.DeltaTime;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, 0.08f * MathF.Sin(_time * 5f), p.Z);
    }
}
