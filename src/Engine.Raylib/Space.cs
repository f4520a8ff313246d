using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// The one place where the world's left-handed space (Y up, +Z forward, +X right) turns into Raylib's
/// right-handed one: Z is negated. A camera looking along world +Z looks along Raylib -Z, so world +X
/// stays on the right of the screen. Matrices are conjugated by the same mirror (M' = F M F), which keeps
/// their handedness, so triangle winding and culling stay as they were.
/// </summary>
internal static class Space
{
    public static Vector3 ToRaylib(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>
    /// A world transform (System.Numerics row-vector layout) as the column-vector matrix Raylib expects,
    /// mirrored into Raylib space. Raylib-cs hands a Matrix4x4 to C field by field, so the result is the
    /// transpose of the mirrored matrix.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => new(
        m.M11, m.M21, -m.M31, m.M41,
        m.M12, m.M22, -m.M32, m.M42,
        -m.M13, -m.M23, m.M33, -m.M43,
        m.M14, m.M24, -m.M34, m.M44);
}
