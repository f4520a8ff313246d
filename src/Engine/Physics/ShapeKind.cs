/*
 * Selects which fields of a WorldShape its bounds are computed from.
 */
namespace Engine.Physics;

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}
