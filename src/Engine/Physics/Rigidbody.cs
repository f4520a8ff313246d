using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// A body moved by physics: gravity, drag, collisions with solid colliders and friction on them; it falls asleep
/// once it has settled and wakes when pushed. It collides with the shape of the collider on its own object
/// (a small sphere without one). Alone it slides and falls but keeps its rotation; inside a
/// <see cref="Ragdoll"/> it is one part of a jointed body, and the ragdoll turns it as the body folds.
/// A kinematic body is left to its transform (animation or code) and pushes what is joined to it.
/// </summary>
public sealed class Rigidbody : SceneComponent
{
    /// <summary>Below this speed (units per second) a body counts as still.</summary>
    public const float SleepSpeed = 0.08f;

    /// <summary>How long a body must stay still before it falls asleep, in seconds.</summary>
    public const float SleepDelay = 0.5f;

    /// <summary>Fastest a body leaves a surface it was pushed out of, so that a start inside a wall is no launch.</summary>
    internal const float MaxSeparationSpeed = 1f;

    internal const float MaxSpeed = 60f;

    private bool _isKinematic;
    private bool _sleeping;
    private float _mass = 1f;
    private float _stillFor;
    private Vector3 _force;

    // Solver state: the body's point (its collider's centre) now and one step ago, and its speed.
    internal Vector3 X;
    internal Vector3 Prev;
    private readonly List<Collider> _near = new(16);
    internal Vector3 V;
    internal float Radius = 0.1f;
    internal WorldShape Shape = WorldShape.Sphere(Vector3.Zero, 0.1f);
    internal bool Live;
    internal Vector3 Written;
    internal float Correction;
    internal Vector3 CorrectionNormal;

    // Offset of the body's point from its origin, in the body's rotated frame (scale included).
    internal Vector3 PointOffset;

    // Ragdoll state.
    internal Ragdoll? Ragdoll;
    internal Rigidbody? Aim;
    internal Vector3 RestAimDirection;
    internal Quaternion RestWorldRotation = Quaternion.Identity;
    internal Vector3 RestLocalPosition;
    internal Quaternion RestLocalRotation = Quaternion.Identity;
    internal bool HasRestPose;
    internal int Depth;

    /// <summary>A kinematic body is not moved by physics. A ragdoll's part returns to its rest pose when made kinematic.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _stillFor = 0f;
            _sleeping = false;
            Live = false;
            V = Vector3.Zero;
            var ragdoll = SceneObject == null ? null : FindRagdoll();
            ragdoll?.BodyKinematicChanged(this);
        }
    }

    public bool UseGravity { get; set; } = true;

    public float Mass
    {
        get => _mass;
        set => _mass = value > 1e-6f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), $"A mass must be positive, not {value}.");
    }

    /// <summary>Share of its speed a body loses per second in flight.</summary>
    public float Drag { get; set; } = 0.05f;

    /// <summary>Friction on surfaces: the tangential speed lost is this times the speed the surface takes away along its normal.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Velocity in world units per second; setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => V;
        set
        {
            V = value;
            WakeUp();
        }
    }

    /// <summary>True once the body (or, for a ragdoll's part, the whole ragdoll) has settled.</summary>
    public bool IsSleeping => Ragdoll != null ? Ragdoll.IsSleeping : _sleeping;

    /// <summary>World position of the body's point: the centre of its collider, or its origin without one.</summary>
    public Vector3 WorldCenter => Live && !_isKinematic ? X : CurrentPoint(out _);

    /// <summary>Collision shape at the body's current point.</summary>
    private WorldShape ShapeAtX
    {
        get
        {
            var s = Shape;
            s.Center = X;
            return s;
        }
    }

    internal float InverseMass => _isKinematic || !IsActiveAndEnabled ? 0f : 1f / _mass;

    public void WakeUp()
    {
        _sleeping = false;
        _stillFor = 0f;
        Ragdoll?.WakeUp();
    }

    public void Sleep()
    {
        _sleeping = true;
        V = Vector3.Zero;
    }

    /// <summary>A sudden push: the velocity changes by <paramref name="impulse"/> / <see cref="Mass"/>.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        V += impulse / _mass;
        WakeUp();
    }

    /// <summary>A push applied during the next physics step.</summary>
    public void AddForce(Vector3 force)
    {
        _force += force;
        WakeUp();
    }

    protected internal override void OnEnable()
    {
        Live = false;
        Runtime.Physics.Bodies.Add(this);
        if (!_isKinematic) FindRagdoll()?.Recheck();
    }

    protected internal override void OnDisable() => Runtime.Physics.Bodies.Remove(this);

    private Ragdoll? FindRagdoll()
    {
        if (Ragdoll != null) return Ragdoll;
        var r = SceneObject.GetComponentInParent<Ragdoll>();
        return r != null && r.IsActiveAndEnabled ? r : null;
    }

    /// <summary>The body's point and shape from its transform and collider (a small sphere without a collider).</summary>
    internal Vector3 CurrentPoint(out WorldShape shape)
    {
        var col = SceneObject.GetComponent<Collider>();
        shape = col == null ? WorldShape.Sphere(Transform.Position, 0.1f) : col.ComputeShape();
        return shape.Center;
    }

    /// <summary>Re-reads the shape as the transform stands now (after the body was turned), keeping the point.</summary>
    internal void RefreshShape()
    {
        CurrentPoint(out Shape);
        Radius = ReachOf(Shape);
    }

    private static float ReachOf(in WorldShape s) =>
        MathF.Max(0.01f, s.Kind == ShapeKind.Box ? MathF.Min(s.Half.X, MathF.Min(s.Half.Y, s.Half.Z)) : s.Radius);

    /// <summary>Takes the body's point from where its transform stands now.</summary>
    internal void ReadFromTransform()
    {
        X = CurrentPoint(out Shape);
        Radius = ReachOf(Shape);
        Prev = X;
        Written = X;
        PointOffset = Vector3.Transform(X - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        Live = true;
    }

    /// <summary>Turns the forces gathered since the last step into velocity.</summary>
    internal void ApplyForces(float dt)
    {
        if (_force == Vector3.Zero) return;
        V += _force / _mass * dt;
        _force = Vector3.Zero;
    }

    /// <summary>Gravity and drag for one step; remembers where the step began.</summary>
    internal void Integrate(PhysicsWorld world, float dt)
    {
        if (UseGravity) V += world.Gravity * dt;
        V *= MathF.Max(0f, 1f - Drag * dt);
        Prev = X;
        X += V * dt;
        Correction = 0f;
        CorrectionNormal = Vector3.Zero;
    }

    /// <summary>Pushes the body's shape out of the solid colliders around it.</summary>
    internal void Collide(PhysicsWorld world, Transform ownTree) =>
        CollideWith(world.GatherSolids(ShapeAtX.Bounds.Expanded(0.01f), SceneObject.Layer, ownTree));

    /// <summary>
    /// Notes the solids within <paramref name="margin"/> of the body, for the contact passes of one ragdoll step
    /// (<see cref="CollideNear"/>): the joints move a part much less than that between two passes.
    /// </summary>
    internal void GatherNear(PhysicsWorld world, Transform ownTree, float margin)
    {
        _near.Clear();
        _near.AddRange(world.GatherSolids(ShapeAtX.Bounds.Expanded(margin), SceneObject.Layer, ownTree));
    }

    /// <summary>Pushes the body out of the solids noted by <see cref="GatherNear"/>.</summary>
    internal void CollideNear() => CollideWith(_near);

    private void CollideWith(List<Collider> solids)
    {
        var shape = ShapeAtX;
        for (int i = 0; i < solids.Count; i++)
        {
            shape.Center = X;
            float gap = Geometry.Contact(shape, solids[i].Shape, out var n);
            if (gap >= 0f) continue;
            X += n * -gap;
            Correction += -gap;
            CorrectionNormal += n * -gap;
        }
    }

    /// <summary>New velocity from the step's motion, with inelastic contact and friction on touched surfaces.</summary>
    internal void FinishStep(float dt)
    {
        V = (X - Prev) / dt;
        if (Correction > 0f)
        {
            var n = Vector3.Normalize(CorrectionNormal);
            float vn = Vector3.Dot(V, n);
            var vt = V - n * vn;
            vn = Math.Clamp(vn, 0f, MaxSeparationSpeed);
            float t = vt.Length();
            if (t > 1e-9f)
            {
                float loss = Friction * Correction / dt;
                vt *= MathF.Max(0f, t - loss) / t;
            }
            V = vt + n * vn;
        }
        float speed = V.Length();
        if (speed > MaxSpeed) V *= MaxSpeed / speed;
    }

    /// <summary>Counts how long the body has been still; true when it should sleep.</summary>
    internal bool StillEnough(float dt, float speed)
    {
        if (speed < SleepSpeed) _stillFor += dt;
        else _stillFor = 0f;
        return _stillFor >= SleepDelay;
    }

    internal void ResetStill() => _stillFor = 0f;

    /// <summary>One step of a body on its own (not part of a ragdoll).</summary>
    internal void StepAlone(PhysicsWorld world, float dt)
    {
        if (_isKinematic || _sleeping || !IsActiveAndEnabled) return;
        if (!Live)
        {
            var v = V;
            ReadFromTransform();
            V = v;
        }
        else
        {
            // Moved by someone else since the last step: start from there.
            var now = CurrentPoint(out Shape);
            Radius = ReachOf(Shape);
            if (Vector3.DistanceSquared(now, Written) > 1e-8f)
            {
                X = now;
                PointOffset = Vector3.Transform(X - Transform.Position, Quaternion.Inverse(Transform.Rotation));
            }
        }
        // Fast bodies take several smaller steps so that they do not pass through thin walls.
        float travel = (V.Length() + world.Gravity.Length() * dt) * dt;
        int n = Math.Clamp((int)MathF.Ceiling(travel / MathF.Max(Radius, 0.01f)), 1, 8);
        float h = dt / n;
        ApplyForces(dt);
        for (int i = 0; i < n; i++)
        {
            Integrate(world, h);
            for (int pass = 0; pass < 3; pass++) Collide(world, Transform);
            FinishStep(h);
        }
        var rot = Transform.Rotation;
        Transform.Position = X - Vector3.Transform(PointOffset, rot);
        Written = X;
        if (StillEnough(dt, V.Length())) Sleep();
    }
}
