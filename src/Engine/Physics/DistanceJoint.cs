using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Keeps two rigid bodies' points within a range of distances: equal bounds make a point joint
/// (the parts stay together), a lower bound alone keeps a limb from folding flat.
/// </summary>
public sealed class DistanceJoint
{
    public DistanceJoint(Rigidbody a, Rigidbody b, float minDistance, float maxDistance)
    {
        A = a;
        B = b;
        MinDistance = minDistance;
        MaxDistance = maxDistance;
    }

    public Rigidbody A { get; }

    public Rigidbody B { get; }

    public float MinDistance { get; set; }

    public float MaxDistance { get; set; }

    /// <summary>Current distance between the two points.</summary>
    public float Distance => Vector3.Distance(A.X, B.X);

    internal void Project()
    {
        var d = B.X - A.X;
        float len = d.Length();
        if (len < 1e-6f) return;
        float target = Math.Clamp(len, MinDistance, MaxDistance);
        if (len == target) return;
        float wa = A.InverseMass, wb = B.InverseMass;
        float w = wa + wb;
        if (w <= 0f) return;
        var corr = d * ((len - target) / len / w);
        A.X += corr * wa;
        B.X -= corr * wb;
    }
}
