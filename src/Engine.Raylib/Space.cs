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
    /// A world transform mirrored into Raylib space (F M F), kept in System.Numerics' row-vector layout: read
    /// in memory order, its columns are the column-vector matrix Raylib and the shaders take, so the
    /// instance buffers hold it as it is.
    /// </summary>
    public static Matrix4x4 Mirror(in Matrix4x4 m) => new(
        m.M11, m.M12, -m.M13, m.M14,
        m.M21, m.M22, -m.M23, m.M24,
        -m.M31, -m.M32, m.M33, -m.M34,
        m.M41, m.M42, -m.M43, m.M44);
}
