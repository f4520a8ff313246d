/*
 * Value geometry for footprints seen from above; nothing orders the corners, so its methods rely
 * on Min not exceeding Max.
 */
namespace Ostrel.Content;

/// <summary>An axis-aligned rectangle on the ground plane (X and Z).</summary>
public readonly record struct GroundRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public static GroundRect Around(float x, float z, float halfX, float halfZ) => new(x - halfX, z - halfZ, x + halfX, z + halfZ);

    public float Width => MaxX - MinX;

    public float Depth => MaxZ - MinZ;

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    /// <summary>
    /// Strict, unlike the inclusive Contains: X ranges 0..2 and 2..4 only touch, so they do not
    /// overlap.
    /// </summary>
    public bool Overlaps(GroundRect o) => MinX < o.MaxX && MaxX > o.MinX && MinZ < o.MaxZ && MaxZ > o.MinZ;

    public GroundRect Inflate(float by) => new(MinX - by, MinZ - by, MaxX + by, MaxZ + by);

    /// <summary>Distance from a point to the rectangle (0 inside).</summary>
    public float Distance(float x, float z)
    {
        // For X 0..4, x = 6 gives 2 and x = 3 gives 0.
        float dx = MathF.Max(MathF.Max(MinX - x, 0), x - MaxX);
        float dz = MathF.Max(MathF.Max(MinZ - z, 0), z - MaxZ);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
