/*
 * Supplies the physics code with a world-space sphere, built by taking the local centre and radius
 * through the object's transform.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>, scaled by the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius => ComputeShape().Radius;

    internal override WorldShape ComputeShape()
    {
        var m = Transform.LocalToWorld;
        Axes(m, out _, out _, out _, out var s);
        // A sphere must stay round, so one scale serves all directions: (1, 3, 2) turns radius 0.5
        // into 1.5.
        return WorldShape.Sphere(Vector3.Transform(Center, m), MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
