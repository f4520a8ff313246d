/*
 * Checks what sphere overlaps, component lookups and rays return from the physics world. Each test
 * opens its own PhysicsHost, places colliders at chosen distances, queries through World and
 * compares the answer with geometry worked out by hand. Some tests step the host before asking and
 * others ask at once, because a query has to reflect where colliders stand at that moment, stepped
 * or not. Two tests feed from tables, Cases for overlaps and Rays for raycasts. The last one also
 * reads the grid's cell count, to see that movement does not pile up cells.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Serves as the type argument of the component query, which has to match a component through
    /// an interface it implements and not just through its concrete class.
    /// </summary>
    public interface IMarked
    {
    }

    public sealed class Marked : SceneComponent, IMarked
    {
    }

    /// <summary>
    /// Colliders against a query sphere of radius 5 at the origin: which reach into it (nearest surface point
    /// within 5) and which lie wholly beyond, often while their bounds overlap the sphere's.
    /// </summary>
    public static TheoryData<string, string, float, float, float, float, float, bool> Cases => new()
    {
        // label, shape, x, y, z, size (box edge / sphere radius / capsule radius), yaw, found
        { "sphere reaching in", "sphere", 5.9f, 0, 0, 1f, 0, true },
        { "sphere just beyond", "sphere", 6.05f, 0, 0, 1f, 0, false },
        { "sphere around the centre", "sphere", 0, 0, 0, 20f, 0, true },
        { "box face reaching in", "box", 5.9f, 0, 0, 2f, 0, true },
        { "box face just beyond", "box", 6.05f, 0, 0, 2f, 0, false },
        { "box corner within reach", "box", 4.3f, 0, 4.3f, 2f, 0, true },
        { "box corner beyond though its bounds overlap", "box", 4.6f, 0, 4.6f, 2f, 0, false },
        { "turned box whose corner reaches in", "box", 6.3f, 0, 0, 2f, 45, true },
        { "unturned box at the same place", "box", 6.3f, 0, 0, 2f, 0, false },
        { "capsule side reaching in", "capsule", 5.3f, 0, 0, 0.5f, 0, true },
        { "capsule side beyond", "capsule", 5.6f, 0, 0, 0.5f, 0, false },
        { "capsule end cap reaching down", "capsule", 0, 6.8f, 0, 0.5f, 0, true },
        { "capsule end cap above", "capsule", 0, 7.2f, 0, 0.5f, 0, false },
        { "capsule end cap, bounds overlapping diagonally", "capsule", 3.7f, 5.2f, 3.7f, 0.5f, 0, false },
        { "huge ground block whose top is just within", "box", 0, -204.9f, 0, 400f, 0, true },
        { "huge ground block whose top is just beyond", "box", 0, -205.1f, 0, 400f, 0, false },
    };

    /// <summary>
    /// The numbers sit close to the limit of 5. A sphere of radius 1 at x=5.9 comes as near as 4.9,
    /// at 6.05 only 5.05. A box of edge 2 at (4.3, 0, 4.3) has its nearest corner at (3.3, 3.3),
    /// 4.67 away; at 4.6 that corner is 5.09 away although the bounds still overlap. Turned by 45
    /// degrees, the box at 6.3 points a corner at the origin and reaches 6.3 - 1.41 = 4.89, where
    /// the unturned one stops at 5.3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_sphere_query_finds_what_reaches_into_it_and_not_what_lies_beyond(string label, string shape, float x, float y, float z, float size, float yaw, bool found)
    {
        using var h = new PhysicsHost();
        var at = new Vector3(x, y, z);
        // A capsule is 4 high in total, so its lower tip lies 2 below its centre: at y=6.8 it
        // reaches down to 4.8, at y=7.2 only to 5.2. An unknown shape name also ends up here as a
        // capsule.
        Collider c = shape switch
        {
            "sphere" => Colliders.Sphere(at, size),
            "box" => Colliders.Box(at, new Vector3(size), yaw),
            _ => Colliders.Capsule(at, size, 4f),
        };
        // Neighbours everywhere else, so the grid holds more than the one under test.
        for (int i = 0; i < 20; i++) Colliders.Sphere(new Vector3(40 + i * 3, 0, -40), 1f);
        h.Step();

        var results = new List<Collider>();
        h.World.OverlapSphere(Vector3.Zero, 5f, results);
        Assert.True(found == results.Contains(c), $"{label}: expected found={found}");
        // CheckSphere does not say what it hit, so this comparison holds only while the neighbours
        // stay out of reach. The nearest stands at (40, 0, -40), more than 56 from the origin.
        Assert.Equal(found, h.World.CheckSphere(Vector3.Zero, 5f));
    }

    [Fact]
    public void Results_come_in_the_order_the_colliders_were_enabled_and_respect_mask_and_trigger_filter()
    {
        using var h = new PhysicsHost();
        // Spread over many grid cells, enabled in an order unlike their positions.
        var order = new[] { 7, 2, 9, 0, 5, 3, 8, 1, 6, 4 };
        // Filled in creation order, so made[k] is the sphere numbered order[k]. The expected lists
        // below depend on that pairing.
        var made = new List<Collider>();
        foreach (var i in order)
        {
            // Centres run from x=-11 to x=11.5 with z between -3 and 3, so a query of radius 30
            // covers them all and only order and filters decide the result.
            var c = Colliders.Sphere(new Vector3(i * 2.5f - 11f, 0, (i % 3) * 3f - 3f), 0.5f, trigger: i == 5);
            c.SceneObject.Layer = i == 8 ? 4 : 0;
            made.Add(c);
        }
        var results = new List<Collider> { made[0] }; // the list is cleared first
        h.World.OverlapSphere(Vector3.Zero, 30f, results);
        Assert.Equal(made, results);

        // Switched off and on again, a collider counts as enabled last.
        made[2].Enabled = false;
        made[2].Enabled = true;
        h.World.OverlapSphere(Vector3.Zero, 30f, results);
        // made[2] is sphere 9, so the expected order becomes 7, 2, 0, 5, 3, 8, 1, 6, 4, 9.
        Assert.Equal(made.Where((_, k) => k != 2).Append(made[2]), results);

        // The inverted mask lets through every layer but 4, which drops sphere 8; leaving out
        // triggers drops sphere 5. Eight of the ten remain.
        h.World.OverlapSphere(Vector3.Zero, 30f, results, layerMask: ~PhysicsWorld.MaskOf(4), includeTriggers: false);
        // IndexOf turns a sphere's number into its place in made: sphere 8 is at index 6, sphere 5
        // at index 4.
        Assert.DoesNotContain(made[Array.IndexOf(order, 8)], results);
        Assert.DoesNotContain(made[Array.IndexOf(order, 5)], results);
        Assert.Equal(8, results.Count);
    }

    [Fact]
    public void A_query_sees_colliders_where_they_stand_now_even_between_physics_steps()
    {
        using var h = new PhysicsHost();
        var carrier = new SceneObject("carrier");
        var c = Colliders.Sphere(Vector3.Zero, 0.5f, parent: carrier.Transform);
        var results = new List<Collider>();
        // After this single step the world has seen the sphere at the origin. The later queries
        // run without another step, so an answer taken from that stepped state would be wrong.
        h.Step();
        Assert.Equal(1, h.World.OverlapSphere(Vector3.Zero, 1f, results));

        carrier.Transform.Position = new Vector3(30, 0, 30); // moved through its parent, no step since
        Assert.Equal(0, h.World.OverlapSphere(Vector3.Zero, 1f, results));
        Assert.Equal(1, h.World.OverlapSphere(new Vector3(30, 0, 30), 1f, results));

        c.Radius = 3f; // a changed shape counts at once too
        // The query spans x from 32.5 to 34.5. With the old radius of 0.5 the sphere would end at
        // 30.5 and be missed; with 3 it ends at 33 and is met.
        Assert.Equal(1, h.World.OverlapSphere(new Vector3(33.5f, 0, 30), 1f, results));
    }

    /// <summary>
    /// Three objects separate the conditions: one in reach with the component and two colliders,
    /// one in reach without the component, and one with the component but 20 away from a query of
    /// radius 3. Only the first may appear, and once.
    /// </summary>
    [Fact]
    public void Components_by_interface_come_once_per_object()
    {
        using var h = new PhysicsHost();
        var a = Colliders.Sphere(new Vector3(1, 0, 0), 0.5f);
        a.SceneObject.AddComponent<BoxCollider>(); // a second collider on the same object
        var marked = a.SceneObject.AddComponent<Marked>();
        Colliders.Sphere(new Vector3(-1, 0, 0), 0.5f); // no such component
        var far = Colliders.Sphere(new Vector3(20, 0, 0), 0.5f);
        far.SceneObject.AddComponent<Marked>();

        var found = new List<IMarked>();
        Assert.Equal(1, h.World.OverlapSphereComponents(Vector3.Zero, 3f, found));
        Assert.Same(marked, found[0]);
    }

    /// <summary>
    /// The distances follow from the two colliders of the test below. The trigger sphere's near
    /// surface is at x=-4.5, which is 5.5 from an origin at -10; the wall's faces are at -0.5 and
    /// 0.5, so 9.5 from either side. A reach of 5 ends at x=-5, short of the trigger. A null name
    /// means that no hit is expected.
    /// </summary>
    public static TheoryData<string, float, float, float, bool, string?, float> Rays => new()
    {
        // label, origin x, direction x, max distance, include triggers, expected hit name, expected distance
        { "nearest of two", -10f, 1f, 100f, true, "trigger", 5.5f },
        { "triggers left out", -10f, 1f, 100f, false, "wall", 9.5f },
        { "beyond its reach", -10f, 1f, 5f, true, null, 0f },
        { "pointing away", -10f, -1f, 100f, true, null, 0f },
        { "from the far side", 10f, -1f, 100f, true, "wall", 9.5f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_meets_the_first_collider_in_its_way(string label, float ox, float dx, float max, bool triggers, string? hitName, float distance)
    {
        using var h = new PhysicsHost();
        Colliders.Box(new Vector3(0, 0, 0), new Vector3(1, 4, 4), name: "wall");
        Colliders.Sphere(new Vector3(-4, 0, 0), 0.5f, trigger: true, name: "trigger");
        bool hit = h.World.Raycast(new Vector3(ox, 0, 0), new Vector3(dx, 0, 0), out var info, max, includeTriggers: triggers);
        Assert.True(hitName != null == hit, label);
        // After an expected miss there is no collider to compare, so the hit details are left
        // unread.
        if (hitName == null) return;
        Assert.Equal(hitName, info.Collider.Name);
        Assert.Equal(distance, info.Distance, 3);
        // The surface normal points back against the ray: a ray going towards +x must report a
        // normal x of -1.
        Assert.Equal(-MathF.Sign(dx), info.Normal.X, 3);
    }

    [Fact]
    public void A_ray_meets_a_turned_box_and_a_capsule_on_their_true_surfaces()
    {
        using var h = new PhysicsHost();
        Colliders.Box(new Vector3(0, 0, 10), new Vector3(2, 2, 2), yaw: 45f, name: "diamond");
        // With radius 1 and height 6 the straight part ends at y=2, where the upper cap has its
        // centre. The second ray passes at 2.5, so it meets the cap's curve at about 9.13 and not
        // the side at 9.
        Colliders.Capsule(new Vector3(10, 0, 0), 1f, 6f, name: "pillar");

        Assert.True(h.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var a));
        Assert.Equal("diamond", a.Collider.Name);
        Assert.Equal(10f - MathF.Sqrt(2f), a.Distance, 3); // meets the corner, not the bounds

        Assert.True(h.World.Raycast(new Vector3(0, 2.5f, 0), Vector3.UnitX, out var b));
        Assert.Equal("pillar", b.Collider.Name);
        Assert.Equal(10f - MathF.Sqrt(1f - 0.25f), b.Distance, 3); // the upper cap, half a radius above its centre
    }

    [Fact]
    public void A_collider_travelling_far_leaves_no_cells_behind_and_is_still_found_where_it_is()
    {
        using var h = new PhysicsHost();
        var still = Colliders.Sphere(new Vector3(-10, 0, 0), 1f);
        var mover = Colliders.Sphere(Vector3.Zero, 1f);
        h.Step();
        // Taken after a step with both spheres in place, as the baseline for the count after the
        // journey.
        int cells = h.World.GridStats.Cells;

        for (int i = 1; i <= 200; i++)
        {
            // The mover goes 5 units along z per step and ends at z=1000. Cells kept after it left
            // them would add up along the way and show in the final count.
            mover.Transform.Position = new Vector3(0, 0, i * 5f);
            h.Step();
        }

        Assert.Equal(cells, h.World.GridStats.Cells);
        var found = new List<Collider>();
        h.World.OverlapSphere(new Vector3(0, 0, 1000), 0.5f, found);
        Assert.Equal(new Collider[] { mover }, found);
        h.World.OverlapSphere(new Vector3(-10, 0, 0), 0.5f, found);
        Assert.Equal(new Collider[] { still }, found);
    }
}
