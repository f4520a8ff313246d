using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Local rotations and position offsets of a controller's bones, relative to their rest pose.
/// Clips write it; the animator blends poses and applies the result to the bone transforms.
/// </summary>
public sealed class Pose
{
    private readonly Quaternion[] _rotations;
    private readonly Vector3[] _offsets;

    public Pose(int boneCount)
    {
        _rotations = new Quaternion[boneCount];
        _offsets = new Vector3[boneCount];
        Reset();
    }

    public int BoneCount => _rotations.Length;

    /// <summary>Every bone back at rest.</summary>
    public void Reset()
    {
        Array.Fill(_rotations, Quaternion.Identity);
        Array.Clear(_offsets);
    }

    public Quaternion GetRotation(int bone) => (uint)bone < (uint)_rotations.Length ? _rotations[bone] : Quaternion.Identity;

    public Vector3 GetOffset(int bone) => (uint)bone < (uint)_offsets.Length ? _offsets[bone] : Vector3.Zero;

    /// <summary>Rotation of the bone away from its rest rotation, in its parent's space after the rest rotation.</summary>
    public void SetRotation(int bone, Quaternion rotation)
    {
        if ((uint)bone < (uint)_rotations.Length) _rotations[bone] = rotation;
    }

    /// <summary>The same from Euler angles in degrees (applied Z, then X, then Y).</summary>
    public void SetEuler(int bone, float x, float y, float z)
    {
        if ((uint)bone < (uint)_rotations.Length) _rotations[bone] = Rotations.Euler(x, y, z);
    }

    /// <summary>Movement of the bone away from its rest position, in its parent's space.</summary>
    public void SetOffset(int bone, Vector3 offset)
    {
        if ((uint)bone < (uint)_offsets.Length) _offsets[bone] = offset;
    }

    /// <summary>This pose moved towards <paramref name="other"/> by <paramref name="t"/> (0..1).</summary>
    public void BlendTowards(Pose other, float t)
    {
        int n = Math.Min(BoneCount, other.BoneCount);
        for (int i = 0; i < n; i++)
        {
            _rotations[i] = Nlerp(_rotations[i], other._rotations[i], t);
            _offsets[i] = Vector3.Lerp(_offsets[i], other._offsets[i], t);
        }
    }

    internal void ClearForSum()
    {
        Array.Clear(_rotations);
        Array.Clear(_offsets);
    }

    internal void AddWeighted(Pose source, float weight)
    {
        int n = Math.Min(BoneCount, source.BoneCount);
        for (int i = 0; i < n; i++)
        {
            var q = source._rotations[i];
            // Stay in one hemisphere so that opposite signs of the same rotation do not cancel.
            if (Quaternion.Dot(q, Quaternion.Identity) < 0f) q = Quaternion.Negate(q);
            _rotations[i] += q * weight;
            _offsets[i] += source._offsets[i] * weight;
        }
    }

    internal void NormalizeSum()
    {
        for (int i = 0; i < _rotations.Length; i++)
        {
            var q = _rotations[i];
            float len = q.Length();
            _rotations[i] = len < 1e-6f ? Quaternion.Identity : q * (1f / len);
        }
    }

    internal void CopyFrom(Pose source)
    {
        Array.Copy(source._rotations, _rotations, Math.Min(BoneCount, source.BoneCount));
        Array.Copy(source._offsets, _offsets, Math.Min(BoneCount, source.BoneCount));
    }

    private static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f) b = Quaternion.Negate(b);
        var q = Quaternion.Lerp(a, b, t);
        return q;
    }
}
