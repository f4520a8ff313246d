/*
 * Checks when trigger entries are reported, to whom and how often. Tests put a TriggerRecorder on
 * the zone, the visitor or both, move or switch colliders, step the host and compare the entries
 * recorded so far. Entries are found during a step, so changes made between two steps show up in
 * the next one. The recorder's OnEnter hook lets a test act in the middle of the reporting, by
 * disabling a collider or by throwing.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>The visitor's x, step by step, against a 2-unit trigger box at the origin; and the entries counted after each step.</summary>
    private static readonly (float X, int Entries)[] Path =
    {
        (6f, 0),   // far away
        (1.2f, 1), // reaches in: enters
        (0.5f, 1), // stays
        (0f, 1),   // stays
        (-1.2f, 1), // still touching on the other side
        (6f, 1),   // gone
        (6f, 1),
        (1.3f, 2), // back in: a new entry
        (1.0f, 2),
    };

    public static TheoryData<string> Visitors => new() { "sphere", "box", "capsule", "trigger sphere", "sphere on a moving parent" };

    /// <summary>
    /// Returns the visitor's collider and, apart from it, the transform the test has to move. The
    /// two belong to the same object except for the carried sphere, where only the parent moves.
    /// All kinds reach 0.4 along x, so they touch the zone, whose half width is 1, while their
    /// centre is within 1.4: 1.2 and 1.3 are inside, 6 is not.
    /// </summary>
    private static Collider MakeVisitor(string kind, out Transform moved)
    {
        switch (kind)
        {
            case "box":
                {
                    var c = Colliders.Box(new Vector3(6, 0, 0), new Vector3(0.8f, 0.8f, 0.8f), name: "visitor");
                    moved = c.Transform;
                    return c;
                }
            case "capsule":
                {
                    var c = Colliders.Capsule(new Vector3(6, 0, 0), 0.4f, 3f, name: "visitor");
                    moved = c.Transform;
                    return c;
                }
            case "sphere on a moving parent":
                {
                    var parent = new SceneObject("carrier");
                    var c = Colliders.Sphere(Vector3.Zero, 0.4f, name: "visitor", parent: parent.Transform);
                    // The offset sets the child apart from its parent, yet at 0.5 high it stays
                    // within the zone's half height of 1.
                    c.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
                    moved = parent.Transform;
                    return c;
                }
            default:
                {
                    // Covers both the plain sphere and the trigger sphere. The latter shows that
                    // two triggers also report each other.
                    var c = Colliders.Sphere(new Vector3(6, 0, 0), 0.4f, trigger: kind == "trigger sphere", name: "visitor");
                    moved = c.Transform;
                    return c;
                }
        }
    }

    [Theory]
    [MemberData(nameof(Visitors))]
    public void Entering_a_trigger_is_reported_to_both_objects_once_per_entry(string kind)
    {
        using var h = new PhysicsHost();
        var zone = Colliders.Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "zone");
        var zoneLog = zone.SceneObject.AddComponent<TriggerRecorder>();
        var visitor = MakeVisitor(kind, out var moved);
        var visitorLog = visitor.SceneObject.AddComponent<TriggerRecorder>();

        for (int i = 0; i < Path.Length; i++)
        {
            var (x, entries) = Path[i];
            // Only x follows the path; y is kept as MakeVisitor left it.
            moved.Position = new Vector3(x, moved.Position.Y, 0);
            h.Step();
            // The logs are never cleared, so the expected numbers are running totals. A repeated
            // report while staying inside would show up at the very step it happens.
            Assert.True(entries == zoneLog.Entered.Count, $"step {i} at x={x}: the zone saw {zoneLog.Entered.Count} entries, expected {entries}");
            Assert.Equal(entries, visitorLog.Entered.Count);
        }
        Assert.All(zoneLog.Entered, c => Assert.Same(visitor, c));
        Assert.All(visitorLog.Entered, c => Assert.Same(zone, c));
    }

    [Fact]
    public void An_oriented_box_trigger_reports_only_what_reaches_its_turned_shape()
    {
        using var h = new PhysicsHost();
        // A long thin zone turned 45 degrees: its axis-aligned bounds cover (2, 0, -2), the zone itself does not.
        var zone = Colliders.Box(Vector3.Zero, new Vector3(0.5f, 1f, 6f), yaw: 45f, trigger: true);
        var log = zone.SceneObject.AddComponent<TriggerRecorder>();
        // This spot lies about 2.55 from the zone's long axis, while the zone's half thickness and
        // the sphere's radius together reach only 0.55. The mirrored spot used later is on the
        // axis, 2.55 from the centre and within the half length of 3.
        var visitor = Colliders.Sphere(new Vector3(1.8f, 0, -1.8f), 0.3f);
        h.Step(3);
        Assert.Empty(log.Entered);

        visitor.Transform.Position = new Vector3(1.8f, 0, 1.8f); // along the zone's long axis
        h.Step();
        Assert.Single(log.Entered);
    }

    /// <summary>
    /// The ways of taking the visitor out of play: through its own collider, its object, its
    /// parent, or the collision setting between its layer and the zone's.
    /// </summary>
    public enum Exclusion
    {
        ColliderDisabled,
        ObjectInactive,
        ParentInactive,
        LayersDoNotCollide,
    }

    [Theory]
    [InlineData(Exclusion.ColliderDisabled)]
    [InlineData(Exclusion.ObjectInactive)]
    [InlineData(Exclusion.ParentInactive)]
    [InlineData(Exclusion.LayersDoNotCollide)]
    public void Excluded_colliders_neither_trigger_nor_show_in_queries_until_they_are_back(Exclusion exclusion)
    {
        using var h = new PhysicsHost();
        var zone = Colliders.Box(Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "zone");
        zone.SceneObject.Layer = 9;
        var zoneLog = zone.SceneObject.AddComponent<TriggerRecorder>();
        var parent = new SceneObject("parent");
        var visitor = Colliders.Sphere(new Vector3(0.5f, 0, 0), 0.5f, name: "visitor", parent: parent.Transform);
        visitor.SceneObject.Layer = 3;
        var visitorLog = visitor.SceneObject.AddComponent<TriggerRecorder>();
        var found = new List<Collider>();

        // Switches the chosen exclusion on or off without moving anything, so entries can come
        // only from the exclusion being lifted.
        void Exclude(bool on)
        {
            switch (exclusion)
            {
                case Exclusion.ColliderDisabled: visitor.Enabled = !on; break;
                case Exclusion.ObjectInactive: visitor.SceneObject.SetActive(!on); break;
                case Exclusion.ParentInactive: parent.SetActive(!on); break;
                case Exclusion.LayersDoNotCollide: h.World.SetLayerCollision(9, 3, !on); break;
            }
        }

        // Asked "as the zone's layer", a query leaves out what that layer does not collide with.
        int Query() => h.World.OverlapSphere(Vector3.Zero, 3f, found, h.World.GetCollisionMask(9));

        // Applied before the first step, so the pair has never been seen together and no entry may
        // be recorded yet.
        Exclude(true);
        h.Step(5);
        Assert.Empty(zoneLog.Entered);
        Assert.Empty(visitorLog.Entered);
        // The zone itself lies in the query sphere and is always found, so 1 means the visitor is
        // left out. Query fetches the mask anew at each call, which is how a changed layer setting
        // takes effect here.
        Assert.Equal(1, Query());
        Assert.Same(zone, found[0]);

        Exclude(false);
        h.Step(3);
        Assert.Single(zoneLog.Entered);
        Assert.Single(visitorLog.Entered);
        Assert.Equal(2, Query());

        // Leaving by exclusion and coming back while still inside is a new entry.
        Exclude(true);
        // These steps let the world notice that the pair is apart. They are what makes the return
        // count as a second entry.
        h.Step(2);
        Exclude(false);
        h.Step(2);
        Assert.Equal(2, zoneLog.Entered.Count);
        Assert.Equal(2, visitorLog.Entered.Count);
    }

    /// <summary>
    /// An entry is delivered in two halves, here to the blade first and then to the enemy. The
    /// blade's handler disables the enemy's collider in between, so the enemy must hear nothing,
    /// while the second visitor of the same step still gets through.
    /// </summary>
    [Fact]
    public void A_collider_switched_off_by_the_first_half_of_an_entry_does_not_get_the_second()
    {
        using var h = new PhysicsHost();
        var blade = Colliders.Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "blade");
        var enemy = Colliders.Sphere(new Vector3(5, 0, 0), 0.5f, name: "enemy");
        var enemyLog = enemy.SceneObject.AddComponent<TriggerRecorder>();
        var bladeLog = blade.SceneObject.AddComponent<TriggerRecorder>();
        bladeLog.OnEnter = other => other.Enabled = false; // the enemy dies at the touch and drops its collider
        var second = Colliders.Sphere(new Vector3(5, 0, 3), 0.5f, name: "second");

        // Both visitors are moved in before the first step, so their entries fall into the same
        // round of reporting.
        enemy.Transform.Position = new Vector3(0.5f, 0, 0);
        second.Transform.Position = new Vector3(0, 0, 0.5f);
        h.Step();

        Assert.Equal(new Collider[] { enemy, second }, bladeLog.Entered);
        Assert.Empty(enemyLog.Entered);
        // Disabling the collider inside the handler has taken it out of the world, not merely
        // silenced it.
        Assert.False(enemy.IsRegistered);
    }

    [Fact]
    public void A_solid_zone_turned_into_a_trigger_reports_again_what_already_stands_in_it()
    {
        using var h = new PhysicsHost();
        var zone = Colliders.Box(Vector3.Zero, new Vector3(4, 4, 4), name: "finish"); // solid until it opens
        var zoneLog = zone.SceneObject.AddComponent<TriggerRecorder>();
        // It reaches from x=1.7, inside the zone's edge at 2. Being a trigger itself, it forms a
        // reporting pair with the zone whether the zone is solid or not.
        var player = Colliders.Sphere(new Vector3(2.2f, 0, 0), 0.5f, trigger: true, name: "player"); // its trigger volume touches the zone
        h.Step(3);
        Assert.Single(zoneLog.Entered); // the player's trigger met the closed zone

        zone.IsTrigger = true; // the zone opens with the player standing in it
        h.Step(3);
        Assert.Equal(2, zoneLog.Entered.Count);

        zone.IsTrigger = false;
        h.Step();
        zone.IsTrigger = true;
        h.Step();
        // Each change of IsTrigger followed by a step starts the contact anew, in both directions:
        // closing the zone brings the third entry and opening it the fourth.
        Assert.Equal(4, zoneLog.Entered.Count);
        Assert.All(zoneLog.Entered, c => Assert.Same(player, c));
    }

    /// <summary>
    /// The zone's recorder throws while handling its half of the entry. The step must still finish,
    /// the visitor must get its own half, and the message must appear in the runtime's log.
    /// </summary>
    [Fact]
    public void A_trigger_event_that_throws_is_logged_and_the_others_still_arrive()
    {
        using var h = new PhysicsHost();
        var zone = Colliders.Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        zone.SceneObject.AddComponent<TriggerRecorder>().OnEnter = _ => throw new InvalidOperationException("boom");
        var visitor = Colliders.Sphere(new Vector3(0.5f, 0, 0), 0.5f);
        var log = visitor.SceneObject.AddComponent<TriggerRecorder>();
        h.Step();
        Assert.Single(log.Entered);
        Assert.Contains(h.Runtime.Log.Recent, line => line.Contains("boom"));
    }
}
