using System.Numerics;
using Engine.Collections;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// Joins the rigid bodies on a character's bones (this object and its descendants) into one limp body.
/// While its bodies are kinematic the bones follow their transforms (the animation); when the bodies are made
/// non-kinematic the body folds, falls and settles, and every body made kinematic again returns to the local pose
/// it had when it went limp, so the character stands again.
/// <para>
/// Each body is held to the nearest body above it at the distance they had when the fall began; a body is also
/// kept from folding fully onto the body two above it, and bodies hanging from the same body keep roughly apart.
/// Bones turn to follow the body below them (or the one above, for the ends).
/// </para>
/// </summary>
public sealed class Ragdoll : SceneComponent
{
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<DistanceJoint> _joints = new();
    private readonly List<Rigidbody> _found = new();
    private bool _simulating;
    private bool _sleeping;
    private bool _check = true;

    /// <summary>
    /// Velocity, in this object's local frame, given to the top of the body when it goes limp and fading to
    /// nothing at its lowest part, so that a balanced body tips over; the default knocks it backwards.
    /// </summary>
    public Vector3 KnockBack { get; set; } = new(0f, 0f, -1.5f);

    /// <summary>Constraint passes per physics step; more make the joints stiffer.</summary>
    public int Iterations { get; set; } = 8;

    /// <summary>How far beyond a part's own size the solids it may touch in one step are looked for.</summary>
    private const float ContactMargin = 0.25f;

    /// <summary>Shortest share of its rest distance a body may come to the body two above it.</summary>
    public float FoldLimit { get; set; } = 0.5f;

    /// <summary>The bodies, parents before children (filled when the body first goes limp).</summary>
    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    public IReadOnlyList<DistanceJoint> Joints => _joints;

    /// <summary>True while some body is limp.</summary>
    public bool IsSimulating => _simulating;

    /// <summary>True once a limp body has come to rest.</summary>
    public bool IsSleeping => _simulating && _sleeping;

    /// <summary>Makes every body of the ragdoll kinematic (standing, animated) or limp.</summary>
    public void SetKinematic(bool kinematic)
    {
        _found.Clear();
        SceneObject.GetComponentsInChildren(_found, includeInactive: true);
        foreach (var b in _found) b.IsKinematic = kinematic;
        _found.Clear();
    }

    public void WakeUp()
    {
        if (!_sleeping) return;
        _sleeping = false;
        foreach (var b in _bodies) b.ResetStill();
    }

    protected internal override void OnEnable()
    {
        _check = true;
        Runtime.Physics.Ragdolls.Add(this);
    }

    protected internal override void OnDisable()
    {
        Runtime.Physics.Ragdolls.Remove(this);
        End();
        // Without their ragdoll the bodies move on their own.
        foreach (var b in _bodies)
        {
            if (b.Ragdoll == this) b.Ragdoll = null;
        }
        _bodies.Clear();
        _joints.Clear();
    }

    /// <summary>A body below was enabled or changed: look again at the next step whether any is limp.</summary>
    internal void Recheck() => _check = true;

    internal void BodyKinematicChanged(Rigidbody body)
    {
        _check = true;
        if (!body.IsKinematic)
        {
            body.Ragdoll = this;
            body.RestLocalPosition = body.Transform.LocalPosition;
            body.RestLocalRotation = body.Transform.LocalRotation;
            body.HasRestPose = true;
            if (_simulating)
            {
                body.ReadFromTransform();
                WakeUp();
            }
        }
        else if (body.HasRestPose)
        {
            body.Transform.LocalPosition = body.RestLocalPosition;
            body.Transform.LocalRotation = body.RestLocalRotation;
        }
    }

    internal void Step(PhysicsWorld world, float dt)
    {
        if (!_simulating)
        {
            if (!_check) return;
            _check = false;
            if (!AnyLimp()) return;
            Begin();
        }
        else if (!AnyLimp())
        {
            End();
            return;
        }
        if (_sleeping) return;

        foreach (var b in _bodies)
        {
            if (!b.IsActiveAndEnabled) continue;
            if (b.IsKinematic)
            {
                b.ReadFromTransform();
                continue;
            }
            b.RefreshShape();
            b.ApplyForces(dt);
            b.Integrate(world, dt);
        }
        var root = Transform;
        // What each part may touch is looked up once a step, not once a pass.
        foreach (var b in _bodies)
        {
            if (!b.IsKinematic && b.IsActiveAndEnabled) b.GatherNear(world, root, b.Radius + ContactMargin);
        }
        for (int it = 0; it < Iterations; it++)
        {
            foreach (var j in _joints) j.Project();
            foreach (var b in _bodies)
            {
                if (!b.IsKinematic && b.IsActiveAndEnabled) b.CollideNear();
            }
        }
        float fastest = 0f;
        foreach (var b in _bodies)
        {
            if (b.IsKinematic || !b.IsActiveAndEnabled) continue;
            b.FinishStep(dt);
            fastest = MathF.Max(fastest, b.V.Length());
        }
        WriteBack();

        bool still = true;
        foreach (var b in _bodies)
        {
            if (!b.IsKinematic && b.IsActiveAndEnabled && !b.StillEnough(dt, fastest)) still = false;
        }
        if (still)
        {
            _sleeping = true;
            foreach (var b in _bodies) b.V = Vector3.Zero;
        }
    }

    private bool AnyLimp()
    {
        if (_simulating)
        {
            foreach (var b in _bodies)
            {
                if (!b.IsKinematic && b.IsActiveAndEnabled) return true;
            }
            return false;
        }
        _found.Clear();
        SceneObject.GetComponentsInChildren(_found);
        bool any = false;
        foreach (var b in _found)
        {
            if (!b.IsKinematic && b.IsActiveAndEnabled) any = true;
        }
        if (!any) _found.Clear();
        return any;
    }

    /// <summary>The fall begins: gather the bodies, join them as they stand now, and give the top a push.</summary>
    private void Begin()
    {
        _bodies.Clear();
        _joints.Clear();
        var root = Transform;
        foreach (var b in _found)
        {
            if (!b.IsActiveAndEnabled) continue;
            b.Ragdoll = this;
            b.Depth = DepthBelow(b.Transform, root);
            if (!b.HasRestPose)
            {
                b.RestLocalPosition = b.Transform.LocalPosition;
                b.RestLocalRotation = b.Transform.LocalRotation;
                b.HasRestPose = true;
            }
            b.ReadFromTransform();
            b.V = Vector3.Zero;
            b.ResetStill();
            _bodies.Add(b);
        }
        _found.Clear();
        // Stable: parents before children, siblings in their authored order.
        StableSort.ByKey(_bodies, static b => b.Depth);

        var parents = new Rigidbody?[_bodies.Count];
        for (int i = 0; i < _bodies.Count; i++) parents[i] = BodyAbove(_bodies[i]);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var p = parents[i];
            if (p == null) continue;
            float d = Vector3.Distance(b.X, p.X);
            _joints.Add(new DistanceJoint(p, b, d, d));
            var g = parents[_bodies.IndexOf(p)];
            if (g != null)
            {
                float dg = Vector3.Distance(b.X, g.X);
                _joints.Add(new DistanceJoint(g, b, dg * FoldLimit, float.MaxValue));
            }
            for (int k = 0; k < i; k++)
            {
                if (parents[k] != p) continue;
                float ds = Vector3.Distance(b.X, _bodies[k].X);
                if (ds > 1e-4f) _joints.Add(new DistanceJoint(_bodies[k], b, ds * 0.6f, ds * 1.6f));
            }
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            Rigidbody? aim = null;
            for (int k = i + 1; k < _bodies.Count && aim == null; k++)
            {
                if (parents[k] == b) aim = _bodies[k];
            }
            aim ??= parents[i];
            b.Aim = aim;
            b.RestWorldRotation = b.Transform.Rotation;
            if (aim != null)
            {
                var dir = aim.X - b.X;
                b.RestAimDirection = dir.LengthSquared() > 1e-10f ? Vector3.Normalize(dir) : Vector3.UnitY;
                if (dir.LengthSquared() <= 1e-10f) b.Aim = null;
            }
        }

        // Knock the top of the body so that it tips over rather than balancing on its feet.
        float low = float.MaxValue, high = float.MinValue;
        foreach (var b in _bodies)
        {
            low = MathF.Min(low, b.X.Y);
            high = MathF.Max(high, b.X.Y);
        }
        var push = Vector3.Transform(KnockBack, root.Rotation);
        foreach (var b in _bodies)
        {
            if (b.IsKinematic) continue;
            float share = high - low > 1e-4f ? (b.X.Y - low) / (high - low) : 1f;
            b.V = push * share;
        }
        _simulating = true;
        _sleeping = false;
    }

    private void End()
    {
        _simulating = false;
        _sleeping = false;
    }

    private Rigidbody? BodyAbove(Rigidbody b)
    {
        var root = Transform;
        for (var t = b.Transform.Parent; t != null; t = t.Parent)
        {
            foreach (var other in _bodies)
            {
                if (other.Transform == t) return other;
            }
            if (t == root) break;
        }
        return null;
    }

    private static int DepthBelow(Transform t, Transform root)
    {
        int depth = 0;
        for (var p = t; p != null && p != root; p = p.Parent) depth++;
        return depth;
    }

    /// <summary>Puts each limp bone where its point went, turned as the body folded; parents first.</summary>
    private void WriteBack()
    {
        foreach (var b in _bodies)
        {
            if (b.IsKinematic || !b.IsActiveAndEnabled) continue;
            var rot = b.Transform.Rotation;
            if (b.Aim != null)
            {
                var dir = b.Aim.X - b.X;
                if (dir.LengthSquared() > 1e-10f) rot = Quaternion.Normalize(FromTo(b.RestAimDirection, Vector3.Normalize(dir)) * b.RestWorldRotation);
            }
            b.Transform.SetPositionAndRotation(b.X - Vector3.Transform(b.PointOffset, rot), rot);
            b.Written = b.X;
        }
    }

    /// <summary>The shortest rotation taking unit vector <paramref name="from"/> onto unit vector <paramref name="to"/>.</summary>
    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }
}
