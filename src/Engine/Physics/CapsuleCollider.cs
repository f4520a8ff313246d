using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A capsule along its object's up axis (upright when the object is): <see cref="Height"/> tall in total
/// (end caps included) and <see cref="Radius"/> wide.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var m = Transform.LocalToWorld;
        Axes(m, out _, out var ay, out _, out var s);
        float r = MathF.Abs(_radius) * MathF.Max(s.X, s.Z);
        float half = MathF.Abs(_height) * 0.5f * s.Y;
        return WorldShape.Capsule(Vector3.Transform(Center, m), ay, MathF.Max(0f, half - r), r);
    }
}
