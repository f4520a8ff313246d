using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// Base of every collider; the physics world keeps the enabled ones. A collider follows its object wherever it
/// moves: the world learns of every move of the object or of any of its parents.
/// </summary>
public abstract class Collider : SceneComponent
{
    private Vector3 _center;

    private bool _isTrigger;

    /// <summary>
    /// A trigger reports overlaps and blocks nothing. Turning a collider into a trigger (or back) starts its
    /// overlaps afresh: what it already touches enters again at the next physics step.
    /// </summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Id != 0) World?.RenewPairs(this);
        }
    }

    /// <summary>Offset of the shape's centre from the object, in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Axis-aligned world bounds of the shape as it stands now.</summary>
    public Bounds WorldBounds => ComputeShape().Bounds;

    /// <summary>The physics layer of the collider's object (0 to 31).</summary>
    public int Layer => SceneObject.Layer;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>True while the collider takes part in queries and triggers (enabled on an active object).</summary>
    public bool IsRegistered => Id != 0;

    /// <summary>The rigid body on the collider's own object, if any.</summary>
    public Rigidbody? AttachedRigidbody => SceneObject.GetComponent<Rigidbody>();

    /// <summary>Whether the shape touches or overlaps a sphere, tested exactly on the shape as it stands now.</summary>
    public bool OverlapsSphere(Vector3 center, float radius)
    {
        var s = ComputeShape();
        return Geometry.SphereOverlaps(center, radius, s);
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var s = ComputeShape();
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return Geometry.ClosestOnBox(point, s);
            default:
                {
                    var core = s.Kind == ShapeKind.Sphere ? s.Center : Geometry.ClosestOnSegment(point, s.SegmentA, s.SegmentB, out _);
                    var d = point - core;
                    float len = d.Length();
                    return len <= s.Radius ? point : core + d * (s.Radius / len);
                }
        }
    }

    internal abstract WorldShape ComputeShape();

    // Book-keeping of the world that holds the collider.
    internal PhysicsWorld? World;
    internal int Id;
    internal int PairId;
    internal WorldShape Shape;
    internal Bounds CachedBounds;
    internal CellRange Cells;
    internal bool Bucketed;
    internal bool InLarge;
    internal bool InDirty;
    internal int Stamp;
    internal bool Listens;
    internal int ListensAsOf = -1;

    protected internal override void OnEnable() => Runtime.Physics.Add(this);

    protected internal override void OnDisable()
    {
        Runtime.Physics.Remove(this);
        // The walkable map learns when something it was built from goes.
        Runtime.Navigation.ColliderGone(this);
    }

    /// <summary>Called by shape setters: the world re-reads the shape before its next use.</summary>
    protected void ShapeChanged()
    {
        if (Id != 0) World?.MarkDirty(this);
    }

    /// <summary>Image of the local axes through the object's world matrix: directions and lengths (scales).</summary>
    private protected static void Axes(in Matrix4x4 m, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 scale)
    {
        ax = new Vector3(m.M11, m.M12, m.M13);
        ay = new Vector3(m.M21, m.M22, m.M23);
        az = new Vector3(m.M31, m.M32, m.M33);
        scale = new Vector3(ax.Length(), ay.Length(), az.Length());
        ax = scale.X > 1e-12f ? ax / scale.X : Vector3.UnitX;
        ay = scale.Y > 1e-12f ? ay / scale.Y : Vector3.UnitY;
        az = scale.Z > 1e-12f ? az / scale.Z : Vector3.UnitZ;
    }
}

/// <summary>The colliders on one transform; the transform tells it of every move of itself or a parent.</summary>
internal sealed class ColliderWatch
{
    public readonly List<Collider> Colliders = new(1);

    public void Moved()
    {
        var list = Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.World?.MarkDirty(c);
        }
    }
}
