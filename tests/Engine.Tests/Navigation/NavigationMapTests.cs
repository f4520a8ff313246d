using System.Numerics;
using Engine.Navigation;
using Engine.Scene;

namespace Engine.Tests.Navigation;

[Collection(AllocationCounting.Name)]
public class NavigationMapTests
{
    private const float Cell = 0.25f;

    /// <summary>
    /// A 20 x 20 ground (x, z in [-10, 10], top 0) with: a wall over x in [-1, 1], z in [-3, 3]; a 4 x 1 wall
    /// at (6, 6) turned 45 degrees; a trigger, a box on a layer outside the masks and a box floating above
    /// head height, none of which block; a raised 4 x 4 platform (top 0.5) at (-6, 0); and, apart, a tilted
    /// ramp island at (0, 14).
    /// </summary>
    private static void Fixture(NavWorld w)
    {
        w.Ground(Vector3.Zero, 20, 20);
        w.Wall(0, 0, 2, 6);
        w.Wall(6, 6, 4, 1, yaw: 45);
        w.Box("trigger", new Vector3(-6, 1, -6), new Vector3(2, 2, 2), NavWorld.ObstacleLayer, 0, trigger: true);
        w.Box("other layer", new Vector3(6, 1, -6), new Vector3(2, 2, 2), 3, 0);
        w.Box("beam", new Vector3(-6, 5, 6), new Vector3(2, 1, 2), NavWorld.ObstacleLayer, 0);
        w.Ground(new Vector3(-6, 0, 0), 4, 4, top: 0.5f);
        var ramp = w.Box("ramp", new Vector3(0, 1, 14), new Vector3(4, 0.2f, 4), NavWorld.GroundLayer, 0);
        ramp.Transform.Rotation = Rotations.Euler(15, 30, 0);
    }

    private static NavWorld Build(out NavigationMap map)
    {
        var w = new NavWorld(Fixture);
        map = w.BuildMain(NavWorld.Settings(radius: 0.5f, cellSize: Cell));
        return w;
    }

    [Theory]
    [InlineData(0f, 0f, false)] // inside the wall
    [InlineData(1.2f, 0f, false)] // beside it, closer than the agent radius
    [InlineData(1.8f, 0f, true)]
    [InlineData(0f, 3.8f, true)] // past its end
    [InlineData(6f, 6f, false)] // inside the turned wall
    [InlineData(7.4f, 4.6f, false)] // along the turned wall's length, near its end
    [InlineData(7.5f, 7.5f, true)] // inside its axis-aligned bounds but well off the wall itself
    [InlineData(-6f, -6f, true)] // trigger
    [InlineData(6f, -6f, true)] // layer outside the obstacle mask
    [InlineData(-6f, 6f, true)] // above head height
    [InlineData(12f, 0f, false)] // off the ground
    [InlineData(9.7f, 0f, false)] // closer to the ground's edge than the radius
    [InlineData(9.2f, 0f, true)]
    public void Walkable_cells_are_ground_without_the_widened_obstacles(float x, float z, bool walkable)
    {
        using var w = Build(out var map);
        Assert.Equal(walkable, map.IsWalkable(new Vector3(x, 0, z)));
    }

    [Fact]
    public void Ground_height_is_the_top_surface_even_of_a_tilted_box()
    {
        using var w = Build(out var map);
        Assert.True(map.TryGetGroundHeight(new Vector3(3, 0, -6), out float flat));
        Assert.Equal(0f, flat, 3);
        Assert.True(map.TryGetGroundHeight(new Vector3(-6, 0, 0.5f), out float platform));
        Assert.Equal(0.5f, platform, 3);

        // The ramp's top face, worked out from its transform: a plane through its top centre.
        var ramp = w.Runtime.Scenes.GetSceneAt(0).Find("ramp")!.Transform;
        var top = ramp.TransformPoint(new Vector3(0, 0.1f, 0));
        var normal = ramp.TransformDirection(Vector3.UnitY);
        foreach (var (x, z) in new[] { (0f, 14f), (1f, 13f), (-1f, 15.2f), (0.5f, 15.5f) })
        {
            float expected = top.Y - (normal.X * (x - top.X) + normal.Z * (z - top.Z)) / normal.Y;
            Assert.True(map.TryGetGroundHeight(new Vector3(x, 0, z), out float h));
            // One cell of slope at most, since heights are sampled at cell centres.
            Assert.InRange(h, expected - 0.08f, expected + 0.08f);
        }
        Assert.False(map.TryGetGroundHeight(new Vector3(0, 0, 11), out _));
    }

    [Fact]
    public void A_raised_platform_cannot_be_walked_onto_and_a_separate_island_is_not_connected()
    {
        using var w = Build(out var map);
        Assert.False(map.HasLineOfSight(new Vector3(-2, 0, 0.5f), new Vector3(-6, 0, 0.5f)));
        Assert.True(map.AreConnected(new Vector3(-3, 0, 8), new Vector3(8, 0, -8)));
        Assert.False(map.AreConnected(new Vector3(-3, 0, 8), new Vector3(-6, 0, 0)));
        Assert.False(map.AreConnected(new Vector3(-3, 0, 8), new Vector3(0, 0, 14)));
        Assert.Equal(3, map.RegionCount);
    }

    [Theory]
    [InlineData(-3f, 0f, 3f, 0f, false)] // through the wall
    [InlineData(-3f, 5f, 3f, 5f, true)]
    [InlineData(-1.6f, -3.6f, 1.6f, -3.6f, true)] // just past the wall's end
    [InlineData(4f, 8f, 8f, 4f, false)] // across the turned wall
    [InlineData(5f, 9f, 9f, 5f, true)] // beside it
    [InlineData(8f, 0f, 11f, 0f, false)] // off the ground
    public void Line_of_sight_follows_walkable_cells(float ax, float az, float bx, float bz, bool clear)
    {
        using var w = Build(out var map);
        Assert.Equal(clear, map.HasLineOfSight(new Vector3(ax, 0, az), new Vector3(bx, 0, bz)));
        Assert.Equal(clear, map.HasLineOfSight(new Vector3(bx, 0, bz), new Vector3(ax, 0, az)));
    }

    [Theory]
    [InlineData(0.1f, 0f, 1.5f, 0f)] // inside the wall: out through the near side
    [InlineData(-0.2f, 2.9f, -0.2f, 3.5f)] // near its end: out through the end
    [InlineData(30f, 2f, 9.5f, 2f)] // far off the ground: onto its edge
    [InlineData(3f, -4f, 3f, -4f)] // already walkable: the point itself
    public void Nearest_walkable_point_is_the_closest_cell_outside_obstacles(float x, float z, float ex, float ez)
    {
        using var w = Build(out var map);
        Assert.True(map.TryGetNearestWalkablePoint(new Vector3(x, 7, z), out var p));
        Assert.True(map.IsWalkable(p));
        Assert.Equal(0f, p.Y, 3);
        Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(ex, ez)), 0f, Cell + 0.01f);
        Assert.True(w.Navigation.TryGetNearestWalkablePoint(new Vector3(x, 7, z), out var viaSystem));
        Assert.Equal(p, viaSystem);
    }

    [Fact]
    public void Nearest_walkable_point_respects_the_distance_limit()
    {
        using var w = Build(out var map);
        Assert.False(map.TryGetNearestWalkablePoint(new Vector3(30, 0, 0), 5f, out _));
        Assert.True(map.TryGetNearestWalkablePoint(new Vector3(11, 0, 0), 2f, out _));
    }

    [Theory]
    [InlineData(8, 10)]
    [InlineData(2, 5)]
    public void Ground_and_obstacle_layers_come_from_the_masks(int groundLayer, int obstacleLayer)
    {
        using var w = new NavWorld(w =>
        {
            w.Ground(Vector3.Zero, 10, 10, layer: groundLayer);
            w.Wall(0, 0, 2, 2, layer: obstacleLayer);
            w.Wall(3, 3, 1, 1, layer: groundLayer == 8 ? 2 : 8); // a layer this row uses for nothing
        });
        var map = w.Navigation.BuildFromScene(w.Runtime.Scenes.GetSceneAt(0), 1 << groundLayer, 1 << obstacleLayer, 0.5f, Cell);
        Assert.Same(map, w.Navigation.Map);
        Assert.False(map.IsWalkable(Vector3.Zero));
        Assert.True(map.IsWalkable(new Vector3(-3, 0, -3)));
        Assert.True(map.IsWalkable(new Vector3(3, 0, 3)));
        Assert.True(map.TryGetGroundHeight(new Vector3(3, 0, 3), out float h));
        Assert.Equal(0f, h, 3);
    }

    [Fact]
    public void Without_ground_nothing_is_walkable()
    {
        using var w = new NavWorld(w => w.Wall(0, 0, 2, 2));
        var map = w.BuildMain();
        Assert.True(map.IsEmpty);
        Assert.False(map.IsWalkable(Vector3.Zero));
        Assert.False(map.TryGetNearestWalkablePoint(Vector3.Zero, out _));
        var agent = w.Agent(Vector3.Zero);
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.One));
    }

    [Theory]
    [InlineData(0f, 0.5f, "cell size")]
    [InlineData(-1f, 0.5f, "cell size")]
    [InlineData(float.NaN, 0.5f, "cell size")]
    [InlineData(0.5f, -0.1f, "agent radius")]
    [InlineData(0.001f, 0.5f, "larger navigation cell size")]
    public void Bad_settings_give_a_one_line_error_and_keep_the_old_map(float cellSize, float radius, string mentioned)
    {
        using var w = new NavWorld(w => w.Ground(Vector3.Zero, 200, 200));
        var old = w.BuildMain();
        var ex = Assert.ThrowsAny<Exception>(() => w.BuildMain(NavWorld.Settings(radius, cellSize)));
        Assert.True(ex is ArgumentException or InvalidOperationException);
        Assert.Contains(mentioned, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
        Assert.Same(old, w.Navigation.Map);
    }

    [Fact]
    public void An_obstacle_that_goes_stops_blocking_from_the_next_frame_and_the_rest_still_blocks()
    {
        Engine.Physics.BoxCollider? crate = null, wall = null;
        using var w = new NavWorld(world =>
        {
            world.Ground(Vector3.Zero, 20, 20);
            crate = world.Wall(-4, 0, 2, 2);
            wall = world.Wall(4, 0, 2, 2);
        });
        w.BuildMain();
        Assert.False(w.Navigation.IsWalkable(new Vector3(-4, 0, 0)));

        SceneObject.Destroy(crate!.SceneObject);
        w.Host.Step(); // gone at the end of this frame
        Assert.False(w.Navigation.IsWalkable(new Vector3(-4, 0, 0)));
        w.Host.Step();

        Assert.True(w.Navigation.IsWalkable(new Vector3(-4, 0, 0)));
        Assert.False(w.Navigation.IsWalkable(new Vector3(4, 0, 0)));
        wall!.Enabled = false;
        w.Host.Step();
        Assert.True(w.Navigation.IsWalkable(new Vector3(4, 0, 0)));
    }

    [Theory]
    [InlineData("trigger")]
    [InlineData("other layer")]
    public void A_collider_that_did_not_shape_the_map_leaves_it_in_place_when_it_goes(string name)
    {
        using var w = new NavWorld(Fixture);
        var map = w.BuildMain(NavWorld.Settings(radius: 0.5f, cellSize: Cell));
        var scene = w.Runtime.Scenes.GetSceneAt(0);
        var gone = scene.RootObjects.Single(o => o.Name == name);

        SceneObject.Destroy(gone);
        w.Host.Step(2);
        Assert.Same(map, w.Navigation.Map);

        // An obstacle that shaped it still changes the map.
        Assert.False(w.Navigation.IsWalkable(Vector3.Zero));
        SceneObject.Destroy(scene.RootObjects.First(o => o.Name == "wall"));
        w.Host.Step(2);
        Assert.True(w.Navigation.IsWalkable(Vector3.Zero));
    }

    /// <summary>
    /// A 24 x 24 ground with obstacles that go away in the cases below: walls, a turned wall, a barrel-like
    /// capsule by the ground's edge, a crate half under a wall that stays, a dam cutting off a strip, and a
    /// trigger volume (an enemy's, say) that never shaped the map.
    /// </summary>
    private static void Yard(NavWorld w)
    {
        w.Ground(Vector3.Zero, 24, 24);
        w.Box("volume", new Vector3(-3, 1, 8), new Vector3(1, 2, 1), 0, 0, trigger: true);
        w.Wall(0, -10, 24, 1).SceneObject.Name = "dam";
        w.Wall(-6, -6, 4, 1).SceneObject.Name = "wall a";
        w.Wall(6, -6, 5, 1, yaw: 30).SceneObject.Name = "turned";
        w.Wall(0, 4, 6, 1).SceneObject.Name = "stays";
        w.Wall(2, 4.5f, 2, 2).SceneObject.Name = "crate under";
        var barrel = new SceneObject("barrel") { Layer = NavWorld.ObstacleLayer };
        barrel.Transform.Position = new Vector3(11.2f, 0, 0);
        var c = barrel.AddComponent<Engine.Physics.CapsuleCollider>();
        c.Radius = 0.5f;
        c.Height = 1.3f;
        c.Center = new Vector3(0, 0.65f, 0);
    }

    public static TheoryData<string[]> Going => new()
    {
        new[] { "wall a" },
        new[] { "turned" },
        new[] { "crate under" },
        new[] { "barrel" },
        new[] { "wall a", "barrel", "turned" },
        new[] { "dam" },
        new[] { "dam", "crate under" },
        new[] { "volume", "barrel" },
    };

    [Theory]
    [MemberData(nameof(Going))]
    public void Obstacles_going_away_open_the_map_in_place_as_a_new_build_would_have_it_allocating_next_to_nothing(string[] going)
    {
        using var w = new NavWorld(Yard);
        var map = w.BuildMain(NavWorld.Settings(radius: 0.5f, cellSize: Cell));
        var scene = w.Runtime.Scenes.GetSceneAt(0);
        foreach (var name in going) scene.RootObjects.Single(o => o.Name == name).GetComponent<Engine.Physics.Collider>()!.Enabled = false;

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Same(map, w.Navigation.Refresh());
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // A new map of this yard is over a megabyte; opening one up takes a few footprints at most.
        Assert.True(bytes < 8 * 1024, $"{bytes} bytes allocated");

        var remaining = new List<Engine.Physics.Collider>();
        foreach (var root in scene.RootObjects) root.GetComponentsInChildren(remaining);
        var fresh = NavigationMap.Build(remaining, NavWorld.Settings(radius: 0.5f, cellSize: Cell));
        Assert.Equal(fresh.WalkableCellCount, map.WalkableCellCount);
        Assert.Equal(fresh.RegionCount, map.RegionCount);
        for (int i = 0; i < map.CellCount; i++)
        {
            Assert.True(fresh.Walkable[i] == map.Walkable[i] && fresh.Links[i] == map.Links[i] && fresh.Region[i] == map.Region[i], $"cell {i} differs");
            // Either nearest walkable cell will do where two lie equally near.
            Assert.Equal(GridDistance(fresh, i, fresh.NearestWalkable[i]), GridDistance(map, i, map.NearestWalkable[i]));
        }
    }

    private static int GridDistance(NavigationMap map, int a, int b)
    {
        int dx = a % map.Width - b % map.Width, dz = a / map.Width - b / map.Width;
        return dx * dx + dz * dz;
    }
}
