using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine.Scene;

/// <summary>Position, rotation and scale of a scene object, local to its parent, with cached world values.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    // Made with the first child: most nodes are drawn parts without any, and a frame that marks or walks them
    // then reads no list besides the node itself.
    private List<Transform>? _children;

    private bool _dirty = true;
    // A node's own matrix changes only with its own position, rotation or scale, not when a parent moves.
    private bool _localDirty = true;
    private Matrix4x4 _local = Matrix4x4.Identity;
    // The world rotation is worked out when first asked for after a change: most drawn parts never are.
    private bool _rotationDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>The colliders on this node, told of every move so that the physics world keeps their shapes current.</summary>
    internal Physics.ColliderWatch? PhysicsWatch;

    public SceneObject SceneObject { get; }

    public string Name => SceneObject.Name;

    public Transform? Parent => _parent;

    public Transform Root => _parent == null ? this : _parent.Root;

    public IReadOnlyList<Transform> Children => (IReadOnlyList<Transform>?)_children ?? Array.Empty<Transform>();

    public int ChildCount => _children?.Count ?? 0;

    public Transform GetChild(int index) => _children is { } children ? children[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public int SiblingIndex => _parent?._children!.IndexOf(this) ?? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (SameBits(value, _localPosition)) return;
            _localPosition = value;
            _localDirty = true;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var rotation = Quaternion.Normalize(value);
            if (SameBits(rotation, _localRotation)) return;
            _localRotation = rotation;
            _localDirty = true;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (SameBits(value, _localScale)) return;
            _localScale = value;
            _localDirty = true;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        // Converted into the parent's space: under an unrotated parent at x = 10 with scale 2,
        // world x = 14 is stored as local x = 2.
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            if (_rotationDirty)
            {
                _worldRotation = _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
                _rotationDirty = false;
            }
            return _worldRotation;
        }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _localToWorld; }
    }

    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale axis, gives identity, so
    /// InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Forward => Vector3.Transform(Rotations.Forward, Rotation);
    public Vector3 Right => Vector3.Transform(Rotations.Right, Rotation);
    public Vector3 Up => Vector3.Transform(Rotations.Up, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>
    /// Only rotation is applied, so scale and position do not affect the result.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns so that +Z points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Rotations.Up);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // Within about 1e-6 units of the target there is no usable direction, so the rotation is
        // kept.
        if (dir.LengthSquared() > 1e-12f) Rotation = Rotations.LookRotation(dir, up);
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
        }
        Vector3 pos = default;
        Quaternion rot = default;
        Vector3 scale = default;
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }
        var oldScene = SceneObject.Scene;
        if (_parent != null) _parent._children!.Remove(this);
        else oldScene?.RemoveRoot(SceneObject);
        _parent = parent;
        if (parent != null)
        {
            (parent._children ??= new List<Transform>()).Add(this);
            SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        else
        {
            oldScene?.AddRoot(SceneObject);
        }
        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            _localDirty = true;
        }
        MarkDirty();
        SceneObject.UpdateActiveInHierarchy();
    }

    /// <summary>Finds a descendant by a path of names separated by '/', e.g. "body/arm/hand".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            for (int i = 0; i < current.ChildCount; i++)
            {
                var child = current._children![i];
                if (child.Name == part) { next = child; break; }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Whether the node's object has been torn down (its <see cref="SceneObject.Exists"/> is false).</summary>
    internal bool Destroyed { get; private set; }

    /// <summary>
    /// Sets the local position and rotation together (the rotation normalised, as <see cref="LocalRotation"/>
    /// does), marking the subtree once: an animator writes every bone so, every frame.
    /// </summary>
    internal void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        if (SameBits(position, _localPosition) && SameBits(rotation, _localRotation)) return;
        _localPosition = position;
        _localRotation = rotation;
        _localDirty = true;
        MarkDirty();
    }

    internal void DetachForDestroy()
    {
        Destroyed = true;
        _parent?._children!.Remove(this);
        _parent = null;
    }

    /// <summary>
    /// A divisor near zero returns the world scale itself instead of an infinite or huge local
    /// scale.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // A value set again unchanged (an animator writing a bone's rest position each frame, say) leaves the cached
    // matrices as they are: they would come out the same, bit for bit. Bits, not ==, so that -0 replaces 0.
    private static bool SameBits(Vector3 a, Vector3 b) => Vector128.AsVector128(a).AsInt32() == Vector128.AsVector128(b).AsInt32();

    private static bool SameBits(Quaternion a, Quaternion b) => Vector128.AsVector128(a).AsInt32() == Vector128.AsVector128(b).AsInt32();

    private void MarkDirty()
    {
        if (_dirty) return; // descendants of a dirty node are dirty already
        _dirty = true;
        _rotationDirty = true;
        PhysicsWatch?.Moved();
        // This runs for every node under every moved one, every frame; most are drawn parts without children or
        // colliders, marked here without a call of their own.
        var children = _children;
        if (children == null) return;
        foreach (var child in CollectionsMarshal.AsSpan(children))
        {
            if (child._dirty) continue;
            if (child._children == null && child.PhysicsWatch == null)
            {
                child._dirty = true;
                child._rotationDirty = true;
            }
            else
            {
                child.MarkDirty();
            }
        }
    }

    // The check inlined where a matrix is read; the work in a call of its own.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Refresh()
    {
        if (_dirty) Recompute();
    }

    private void Recompute()
    {
        if (_localDirty)
        {
            var scaled = Multiply(Matrix4x4.CreateScale(_localScale), Matrix4x4.CreateFromQuaternion(_localRotation));
            _local = Multiply(scaled, Matrix4x4.CreateTranslation(_localPosition));
            _localDirty = false;
        }
        if (_parent == null)
        {
            _localToWorld = _local;
        }
        else
        {
            _parent.Refresh();
            _localToWorld = Multiply(_local, _parent._localToWorld);
        }
        _dirty = false;
    }

    /// <summary>
    /// <paramref name="a"/> times <paramref name="b"/>, bit for bit as <see cref="Matrix4x4"/>'s own product works it
    /// out (each row of the result the rows of b weighed by that row of a, in order, with multiply-adds), inlined and
    /// reading both by reference: it runs for every node under every moved one, every frame.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b)
    {
        ref var ar = ref Unsafe.As<Matrix4x4, Vector128<float>>(ref Unsafe.AsRef(in a));
        ref var br = ref Unsafe.As<Matrix4x4, Vector128<float>>(ref Unsafe.AsRef(in b));
        var b0 = br;
        var b1 = Unsafe.Add(ref br, 1);
        var b2 = Unsafe.Add(ref br, 2);
        var b3 = Unsafe.Add(ref br, 3);
        Unsafe.SkipInit(out Matrix4x4 result);
        ref var rr = ref Unsafe.As<Matrix4x4, Vector128<float>>(ref result);
        rr = Row(ar, b0, b1, b2, b3);
        Unsafe.Add(ref rr, 1) = Row(Unsafe.Add(ref ar, 1), b0, b1, b2, b3);
        Unsafe.Add(ref rr, 2) = Row(Unsafe.Add(ref ar, 2), b0, b1, b2, b3);
        Unsafe.Add(ref rr, 3) = Row(Unsafe.Add(ref ar, 3), b0, b1, b2, b3);
        return result;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Row(Vector128<float> row, Vector128<float> b0, Vector128<float> b1, Vector128<float> b2, Vector128<float> b3)
    {
        var sum = b0 * Vector128.Create(row.GetElement(0));
        sum = Vector128.MultiplyAddEstimate(b1, Vector128.Create(row.GetElement(1)), sum);
        sum = Vector128.MultiplyAddEstimate(b2, Vector128.Create(row.GetElement(2)), sum);
        return Vector128.MultiplyAddEstimate(b3, Vector128.Create(row.GetElement(3)), sum);
    }
}
