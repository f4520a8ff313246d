using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// What a perspective camera can see, in world space, for skipping objects that fall wholly outside the
/// picture. Tests are conservative: a bounding sphere that touches the view in any way is kept.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector3 _eye, _forward, _right, _up;
    private readonly float _near, _far;
    // A point is inside a side plane while its offset across the view stays under depth * tan; the norms
    // turn that offset into a distance from the plane.
    private readonly float _tanX, _tanY, _normX, _normY;

    /// <param name="eye">Where the camera stands.</param>
    /// <param name="forward">Where it looks.</param>
    /// <param name="up">Roughly up; it is squared to <paramref name="forward"/> as the camera does.</param>
    /// <param name="fieldOfView">Vertical field of view in degrees.</param>
    /// <param name="aspect">Picture width over height.</param>
    public ViewFrustum(Vector3 eye, Vector3 forward, Vector3 up, float fieldOfView, float aspect, float near, float far)
    {
        _eye = eye;
        _forward = Vector3.Normalize(forward);
        _right = Vector3.Normalize(Vector3.Cross(up, _forward));
        _up = Vector3.Cross(_forward, _right);
        _near = near;
        _far = far;
        _tanY = MathF.Tan(fieldOfView * MathF.PI / 360f);
        _tanX = _tanY * aspect;
        _normY = MathF.Sqrt(1f + _tanY * _tanY);
        _normX = MathF.Sqrt(1f + _tanX * _tanX);
    }

    /// <summary>Whether any part of the sphere can show in the picture.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - _eye;
        float z = Vector3.Dot(d, _forward);
        if (z + radius < _near || z - radius > _far) return false;
        float x = MathF.Abs(Vector3.Dot(d, _right));
        if ((x - z * _tanX) > radius * _normX) return false;
        float y = MathF.Abs(Vector3.Dot(d, _up));
        return (y - z * _tanY) <= radius * _normY;
    }

    /// <summary>A radius round the transform's origin that holds the whole unit shape under that transform.</summary>
    public static float BoundingRadius(MeshShape shape, in Matrix4x4 localToWorld)
    {
        // Half extents of the unit shapes along their own axes (a capsule stands 2 tall, a plane is flat).
        float hy = shape switch { MeshShape.Capsule => 1f, MeshShape.Plane => 0f, _ => 0.5f };
        var m = localToWorld;
        float ax = new Vector3(m.M11, m.M12, m.M13).Length();
        float ay = new Vector3(m.M21, m.M22, m.M23).Length();
        float az = new Vector3(m.M31, m.M32, m.M33).Length();
        // A corner is a sum of the three scaled axes: its distance is at most the sum of their lengths.
        return 0.5f * ax + hy * ay + 0.5f * az;
    }
}
