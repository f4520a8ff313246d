using System.Numerics;

namespace Engine.Physics;

/// <summary>A box of <see cref="Size"/> (local units) around <see cref="Collider.Center"/>, turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var m = Transform.LocalToWorld;
        Axes(m, out var ax, out var ay, out var az, out var scale);
        var c = Vector3.Transform(Center, m);
        return WorldShape.Box(c, ax, ay, az, Vector3.Abs(_size) * 0.5f * scale);
    }
}
