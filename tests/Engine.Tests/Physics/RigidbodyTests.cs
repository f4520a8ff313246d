/*
 * Checks single rigid bodies against fixed ground: dropping, sliding, sleeping, waking and staying
 * put when kinematic. Each test adds a Rigidbody to an object with a collider, sets its starting
 * state, runs the host and compares where it ended up.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Rest height is the distance from the object's origin to its underside: the sphere's radius,
    /// or half the height of the box. The capsule's value depends on its default height, which the
    /// test leaves unset.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        { "sphere", 0.5f },
        { "capsule", 1f },
        { "box", 0.5f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_dropped_body_lands_on_the_ground_slides_to_a_stop_and_sleeps(string shape, float restHeight)
    {
        using var h = new PhysicsHost();
        Colliders.Ground();
        var o = new SceneObject("thing");
        o.Transform.Position = new Vector3(0, 4, 0);
        switch (shape)
        {
            case "sphere": o.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case "capsule": o.AddComponent<CapsuleCollider>().Radius = 0.3f; break;
            default: o.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 2f); break;
        }
        var rb = o.AddComponent<Rigidbody>();
        rb.Velocity = new Vector3(3, 0, 0);

        Assert.True(h.Host.StepUntil(() => rb.IsSleeping, maxFrames: 300), "still moving after 6 s");
        var p = o.Transform.Position;
        Assert.Equal(restHeight, p.Y, 2);
        Assert.InRange(p.X, 1f, 5f); // friction stopped it after a short slide
        Assert.Equal(Vector3.Zero, rb.Velocity);

        h.StepSeconds(1);
        // Exact equality, because a sleeping body must not drift.
        Assert.Equal(p, o.Transform.Position);

        rb.AddImpulse(new Vector3(0, 5, 0)); // woken by a push
        h.Step(5);
        Assert.True(o.Transform.Position.Y > restHeight + 0.3f);
    }

    /// <summary>
    /// At 150 units per second the sphere covers about 3 units in a step of 0.02 s, far more than
    /// the floor's thickness of 0.1, so checking end positions alone would miss the floor.
    /// </summary>
    [Fact]
    public void A_kinematic_body_stays_where_it_is_put_and_a_fast_one_does_not_fall_through_a_thin_floor()
    {
        using var h = new PhysicsHost();
        var floor = Colliders.Box(new Vector3(0, -0.05f, 0), new Vector3(10, 0.1f, 10));
        var still = Colliders.Sphere(new Vector3(3, 5, 0), 0.5f).SceneObject.AddComponent<Rigidbody>();
        still.IsKinematic = true;
        var fast = Colliders.Sphere(new Vector3(0, 20, 0), 0.5f).SceneObject.AddComponent<Rigidbody>();
        fast.Velocity = new Vector3(0, -150, 0);

        h.StepSeconds(1);
        Assert.Equal(new Vector3(3, 5, 0), still.Transform.Position);
        Assert.Equal(0.5f, fast.Transform.Position.Y, 2);
        Assert.NotNull(floor);
    }
}
