/*
 * Checks how a CharacterMover slides along walls, stops, keeps to the ground, falls and ignores
 * certain colliders, in small scenes of boxes and ground. Each test opens a PhysicsHost first,
 * places its colliders and one character, then drives it through Walk, which pairs every Move with
 * one physics step. Position, IsGrounded and CollisionFlags are read afterwards, or after each
 * step through a callback where a passing state matters. The character's origin is at its feet, so
 * its Y compares directly with the height of the ground's top.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

public class CharacterMoverTests
{
    private const float Dt = GameTime.FixedDeltaTime;

    private static CharacterMover Character(Vector3 at, int layer = 0)
    {
        var o = new SceneObject("character") { Layer = layer };
        o.Transform.Position = at;
        return o.AddComponent<CharacterMover>(); // radius 0.5, height 2, standing on its origin
    }

    /// <summary>Moves once per physics step, as the game does from its frames, with its small push down.</summary>
    private static void Walk(PhysicsHost h, CharacterMover m, Vector3 velocity, float seconds, Action? afterEach = null)
    {
        // Rounded, not truncated: the float division can land just under a whole number, and
        // truncating would then lose a step and shorten the walk.
        int steps = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < steps; i++)
        {
            // Move takes a displacement, so the velocity is scaled by Dt; the push down is added
            // even when the velocity is zero.
            m.Move(velocity * Dt + new Vector3(0, -100f * Dt * Dt, 0));
            h.Step();
            afterEach?.Invoke();
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-40f)]
    public void Walking_at_a_slant_into_a_wall_slides_along_it(float wallYaw)
    {
        using var h = new PhysicsHost();
        Colliders.Ground();
        // At yaw 0 this is (0, 0, -1) and along is (1, 0, 0); the box centre then lies at z = 3.5
        // and, being 1 thick, has its near face at z = 3.
        var back = -new Vector3(MathF.Sin(wallYaw * Rotations.Deg2Rad), 0, MathF.Cos(wallYaw * Rotations.Deg2Rad)); // the wall's face looks back at us
        var along = new Vector3(-back.Z, 0, back.X);
        Colliders.Box(-back * 3.5f + new Vector3(0, 2, 0), new Vector3(60, 4, 1), yaw: wallYaw, name: "wall"); // face 3 units away
        var m = Character(Vector3.Zero);
        var heading = Vector3.Normalize(-back + along);

        float deepest = 0f;
        // Keeps the deepest point of the whole walk, so going into the wall and being pushed back
        // out would still be caught. The face at 3 less the radius of 0.5 gives the limit of 2.5.
        Walk(h, m, heading * 5f, 2f, () => deepest = MathF.Max(deepest, Vector3.Dot(m.Transform.Position, -back)));

        var end = m.Transform.Position;
        Assert.True(deepest <= 2.5f + 0.01f, $"the capsule went {deepest - 2.5f:F3} into the wall");
        Assert.True(Vector3.Dot(end, -back) > 2.4f, "it should have reached the wall");
        // 10 units walked at 45 degrees: about 7 along the wall, all of it kept by sliding.
        Assert.True(Vector3.Dot(end, along) > 6.8f, $"slid only {Vector3.Dot(end, along):F2} along the wall");
        Assert.Equal(0f, end.Y, 2);
        Assert.True(m.IsGrounded);
        Assert.True((m.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(50f, true)]
    [InlineData(500f, true)]
    [InlineData(5000f, true)]
    [InlineData(5f, false)]
    public void A_thin_wall_stops_the_character_at_any_speed_unless_their_layers_do_not_collide(float speed, bool collides)
    {
        using var h = new PhysicsHost();
        Colliders.Ground(size: 20000f);
        // Centre 3.05 less half the thickness of 0.1 puts the near face at z = 3, so the capsule's
        // centre should stop at 2.5. At the higher speeds a single step is far longer than the
        // wall is thick.
        var wall = Colliders.Box(new Vector3(0, 2, 3.05f), new Vector3(20, 4, 0.1f), name: "wall");
        wall.SceneObject.Layer = 3;
        var m = Character(Vector3.Zero, layer: 9);
        h.World.SetLayerCollision(9, 3, collides);

        Walk(h, m, new Vector3(0, 0, speed), 1f);

        float z = m.Transform.Position.Z;
        if (collides) Assert.InRange(z, 2.45f, 2.51f);
        else Assert.True(z > 3.2f, $"walked only to z={z}");
    }

    [Theory]
    [InlineData("flat ground", 0f, true)]
    [InlineData("a step down", -0.25f, true)]
    [InlineData("a cliff", -10f, false)]
    public void A_character_keeps_to_the_ground_and_falls_off_edges(string label, float lowerTop, bool groundedAllAlong)
    {
        using var h = new PhysicsHost();
        Colliders.Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "upper"); // ends at x = 5
        Colliders.Box(new Vector3(30, lowerTop - 0.5f, 0), new Vector3(50, 1, 50), name: "lower"); // from x = 5 on
        var m = Character(Vector3.Zero);
        bool alwaysGrounded = true, fell = false;

        Walk(h, m, new Vector3(5, 0, 0), 3f, () =>
        {
            // Both flags accumulate, so one ungrounded step anywhere in the walk clears
            // alwaysGrounded for good. The -0.5 limit lies below the 0.25 step down, so only the
            // cliff can set fell.
            alwaysGrounded &= m.IsGrounded;
            fell |= !m.IsGrounded && m.Transform.Position.Y < -0.5f;
        });
        // No Move is called here, so any fall still under way has to be carried on by the physics
        // steps alone.
        h.StepSeconds(0.5); // time to land

        var end = m.Transform.Position;
        Assert.True(end.X > 14.9f, $"{label}: stopped at x={end.X}");
        Assert.Equal(lowerTop, end.Y, 2);
        Assert.True(m.IsGrounded, label);
        Assert.Equal(groundedAllAlong, alwaysGrounded);
        Assert.Equal(!groundedAllAlong, fell);
    }

    [Fact]
    public void Over_nothing_at_all_a_character_keeps_its_height_until_ground_appears_below()
    {
        using var h = new PhysicsHost();
        Colliders.Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "island"); // ends at x = 5
        var m = Character(Vector3.Zero);
        // 5 units a second for 1.4 seconds ends near x = 7, well beyond the edge even allowing for
        // the radius.
        Walk(h, m, new Vector3(5, 0, 0), 1.4f); // off the edge, out over open water
        Assert.False(m.IsGrounded);
        var hanging = m.Transform.Position;
        Assert.True(hanging.X > 6f);

        h.StepSeconds(2);
        // An exact comparison: not even a slight drift is allowed while nothing lies below.
        Assert.Equal(hanging, m.Transform.Position);

        Colliders.Ground(top: -3f, at: new Vector3(10, 0, 0));
        h.StepSeconds(1.5);
        Assert.Equal(-3f, m.Transform.Position.Y, 2);
        Assert.True(m.IsGrounded);
    }

    [Fact]
    public void A_character_ignores_its_own_colliders_and_triggers_and_a_disabled_one_stays_put()
    {
        using var h = new PhysicsHost();
        Colliders.Ground();
        var m = Character(Vector3.Zero);
        var own = m.SceneObject.AddComponent<CapsuleCollider>();
        own.IsTrigger = true;
        Colliders.Box(new Vector3(0, 1, 0.3f), new Vector3(0.6f, 0.6f, 0.6f), parent: m.Transform); // a solid bone of its own
        Colliders.Box(new Vector3(1.5f, 1, 0), new Vector3(1, 2, 1), trigger: true); // somebody's trigger in the way

        Walk(h, m, new Vector3(5, 0, 0), 0.6f);
        // 5 units a second for 0.6 seconds is 3 units, the full distance, which takes the
        // character right through the trigger spanning x from 1 to 2.
        Assert.Equal(new Vector3(3, 0, 0), m.Transform.Position, new Vector3Comparer(1e-3f));

        m.Enabled = false;
        Assert.Equal(CollisionFlags.None, m.Move(new Vector3(5, 0, 0)));
        Assert.Equal(3f, m.Transform.Position.X, 3);
    }

    [Fact]
    public void A_character_placed_in_the_air_lands_once_it_is_moved()
    {
        using var h = new PhysicsHost();
        Colliders.Ground();
        var m = Character(new Vector3(0, 3, 0));
        Walk(h, m, Vector3.Zero, 1.5f);
        Assert.Equal(0f, m.Transform.Position.Y, 2);
        Assert.True(m.IsGrounded);
        Assert.Equal(Vector3.Zero, m.FallVelocity);
    }

    private sealed class Vector3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;

        /// <summary>
        /// Equality within a tolerance has no matching hash, so a constant keeps the rule that
        /// equal values hash alike.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
