using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A collider's shape in world space: a sphere, a capsule (a segment swept by a sphere) or an oriented box.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    /// <summary>Sphere centre, box centre or the middle of a capsule's segment.</summary>
    public Vector3 Center;

    /// <summary>The box's unit axes; for a capsule <see cref="AxisY"/> is the direction of its segment.</summary>
    public Vector3 AxisX, AxisY, AxisZ;

    /// <summary>Half extents of a box along its axes.</summary>
    public Vector3 Half;

    public float Radius;

    /// <summary>Half the length of a capsule's segment (between the centres of its end caps).</summary>
    public float HalfSegment;

    public static WorldShape Sphere(Vector3 center, float radius) =>
        new() { Kind = ShapeKind.Sphere, Center = center, Radius = radius, AxisY = Vector3.UnitY };

    public static WorldShape Capsule(Vector3 center, Vector3 axis, float halfSegment, float radius) =>
        new() { Kind = ShapeKind.Capsule, Center = center, AxisY = axis, HalfSegment = halfSegment, Radius = radius };

    public static WorldShape Box(Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half) =>
        new() { Kind = ShapeKind.Box, Center = center, AxisX = ax, AxisY = ay, AxisZ = az, Half = half };

    public readonly Vector3 SegmentA => Center - AxisY * HalfSegment;

    public readonly Vector3 SegmentB => Center + AxisY * HalfSegment;

    public readonly Bounds Bounds
    {
        get
        {
            switch (Kind)
            {
                case ShapeKind.Sphere:
                    return new Bounds(Center - new Vector3(Radius), Center + new Vector3(Radius));
                case ShapeKind.Capsule:
                    {
                        var e = Vector3.Abs(AxisY * HalfSegment) + new Vector3(Radius);
                        return new Bounds(Center - e, Center + e);
                    }
                default:
                    {
                        var e = Vector3.Abs(AxisX * Half.X) + Vector3.Abs(AxisY * Half.Y) + Vector3.Abs(AxisZ * Half.Z);
                        return new Bounds(Center - e, Center + e);
                    }
            }
        }
    }
}
