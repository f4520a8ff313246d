using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// Moves a character as an upright capsule through the level: <see cref="Move"/> slides along solid colliders
/// instead of stopping at them, long moves are cut into steps shorter than the capsule is wide so that no wall
/// is passed through, and a grounded character follows the ground down steps and slopes. A character that
/// walks off an edge falls under the world's gravity, one physics step at a time, until it lands.
/// <para>
/// It bumps into enabled, non-trigger colliders on layers that collide with its object's layer, except the
/// colliders of its own object and its children and those of other characters and of moving rigid bodies.
/// </para>
/// </summary>
public sealed class CharacterMover : SceneComponent
{
    /// <summary>How near a surface counts as touching it.</summary>
    public const float ContactOffset = 0.02f;

    private const int MaxSubSteps = 2000;
    private const int SolverPasses = 4;

    private Vector3 _fallVelocity;
    private bool _airborne;

    /// <summary>Radius of the capsule, scaled by the object's larger horizontal scale.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Full height of the capsule, end caps included.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>Centre of the capsule in the object's local space; the default stands the capsule on the object's origin.</summary>
    public Vector3 Center { get; set; } = new(0f, 1f, 0f);

    /// <summary>Steepest ground, in degrees, that counts as ground to stand on.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>How far a grounded character is pulled down to keep to the ground when it walks down steps and slopes.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>
    /// Whether a character that lost the ground falls. It falls only towards something solid below it within
    /// <see cref="FallReach"/>; over nothing at all it keeps its height.
    /// </summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>How far below an airborne character solid ground must be for it to fall.</summary>
    public float FallReach { get; set; } = 200f;

    /// <summary>Whether the last move or fall ended on the ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The sides touched during the last move.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Speed of an airborne character's fall (zero on the ground).</summary>
    public Vector3 FallVelocity => _fallVelocity;

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units), sliding along what it meets, and returns the sides touched.
    /// A disabled mover, or one on an inactive object, does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) return CollisionFlags.None;
        var world = Runtime.Physics;
        world.SyncTransforms();
        bool wasGrounded = IsGrounded;
        var flags = MoveCore(world, motion);
        if ((flags & CollisionFlags.Below) == 0 && wasGrounded && motion.Y <= 0f && StepOffset > 0f)
        {
            // Keep to the ground going down a step or a slope; if nothing is below within reach, the fall begins.
            var before = Transform.Position;
            var snap = MoveCore(world, new Vector3(0f, -StepOffset, 0f));
            if ((snap & CollisionFlags.Below) != 0) flags |= snap;
            else Transform.Position = before;
        }
        Land(flags);
        CollisionFlags = flags;
        return flags;
    }

    /// <summary>Puts the character at a place at once, without collisions, and lets it settle from there.</summary>
    public void Teleport(Vector3 position)
    {
        Transform.Position = position;
        IsGrounded = false;
        _airborne = true;
        _fallVelocity = Vector3.Zero;
    }

    protected internal override void OnEnable() => Runtime.Physics.Movers.Add(this);

    protected internal override void OnDisable() => Runtime.Physics.Movers.Remove(this);

    internal void PhysicsTick(PhysicsWorld world, float dt)
    {
        if (!UseGravity || !_airborne || !IsActiveAndEnabled) return;
        var g = world.Gravity;
        float gl = g.Length();
        if (gl < 1e-6f) return;
        // With nothing solid anywhere below (open water, a boat without colliders) the character keeps its height.
        Capsule(out var offset, out float r, out float hs);
        var down = g / gl;
        var foot = Transform.Position + offset + down * hs;
        if (!world.SolidAlong(foot, down, FallReach, SceneObject.Layer, Transform))
        {
            _fallVelocity = Vector3.Zero;
            return;
        }
        _fallVelocity += g * dt;
        var flags = MoveCore(world, _fallVelocity * dt);
        if ((flags & CollisionFlags.Above) != 0 && Vector3.Dot(_fallVelocity, world.Gravity) < 0f) _fallVelocity = Vector3.Zero;
        Land(flags);
    }

    private void Land(CollisionFlags flags)
    {
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        if (IsGrounded)
        {
            _airborne = false;
            _fallVelocity = Vector3.Zero;
        }
        else
        {
            _airborne = true;
        }
    }

    private void Capsule(out Vector3 offset, out float radius, out float halfSegment)
    {
        var m = Transform.LocalToWorld;
        var pos = m.Translation;
        offset = Vector3.Transform(Center, m) - pos;
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        radius = MathF.Max(0.01f, MathF.Abs(Radius) * MathF.Max(sx, sz));
        halfSegment = MathF.Max(0f, MathF.Abs(Height) * 0.5f * sy - radius);
    }

    private CollisionFlags MoveCore(PhysicsWorld world, Vector3 motion)
    {
        Capsule(out var offset, out float r, out float hs);
        var pos = Transform.Position;
        float len = motion.Length();
        int steps = Math.Clamp((int)MathF.Ceiling(len / (r * 0.5f)), 1, MaxSubSteps);
        var step = motion / steps;
        float groundCos = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * Rotations.Deg2Rad);
        var flags = CollisionFlags.None;
        int layer = SceneObject.Layer;
        var own = Transform;
        for (int s = 0; s < steps; s++)
        {
            pos += step;
            for (int pass = 0; pass < SolverPasses; pass++)
            {
                var center = pos + offset;
                var a = center - Vector3.UnitY * hs;
                var b = center + Vector3.UnitY * hs;
                var reach = new Vector3(r + ContactOffset);
                var solids = world.GatherSolids(new Bounds(Vector3.Min(a, b) - reach, Vector3.Max(a, b) + reach), layer, own);
                bool pushed = false;
                for (int i = 0; i < solids.Count; i++)
                {
                    float gap = Geometry.CapsuleContact(a, b, r, solids[i].Shape, out var n);
                    if (gap >= ContactOffset) continue;
                    if (n.Y >= groundCos) flags |= CollisionFlags.Below;
                    else if (n.Y <= -0.5f) flags |= CollisionFlags.Above;
                    else flags |= CollisionFlags.Sides;
                    if (gap >= 0f) continue;
                    var push = n * -gap;
                    pos += push;
                    a += push;
                    b += push;
                    pushed = true;
                }
                if (!pushed) break;
            }
        }
        Transform.Position = pos;
        return flags;
    }
}
