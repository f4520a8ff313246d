using System.Numerics;
using Engine.Scene;

namespace Ostrel.Hazards;

/// <summary>Looks only: spins a saw disc about its own axis.</summary>
public sealed class BladeSpin : SceneComponent
{
    public Vector3 axis = Vector3.UnitY;
    public float degreesPerSecond = 540f;

    protected override void Update() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(axis, Runtime.Time.DeltaTime * degreesPerSecond * MathF.PI / 180f) * Transform.LocalRotation;
}
