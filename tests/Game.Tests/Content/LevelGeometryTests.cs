/*
 * Checks what is built from a level's ground, wall and prop pieces, using small levels laid out in
 * code. The first test looks through the scene objects returned by LevelSceneBuilder.Build and
 * reads their layers and collider bounds. The other two need no scene: they turn the same kind of
 * data into a LevelLayout, lay a WalkMap over it, and ask which points are open or can be reached
 * from a start. The expected coordinates follow from the centres and sizes passed to Box.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Ostrel.Content;

namespace Game.Tests.Content;

public class LevelGeometryTests
{
    /// <summary>
    /// x and z give the centre of the piece, so it covers x - w/2 to x + w/2 and z - d/2 to z +
    /// d/2. The height h hangs below y = 0 for ground and stands above it for walls, as the bounds
    /// checked below show.
    /// </summary>
    private static ScenePiece Box(string name, float x, float z, float w, float d, float h = 1) =>
        new() { name = name, at = new Vector3(x, 0, z), size = new Vector3(w, h, d) };

    // Two islands joined by a walkway along +Z, a wall on the first island, a palm and a bush.
    private static LevelSceneData TwoIslands() => new()
    {
        ground = [Box("A", 0, 0, 10, 10), Box("Walk", 0, 8.5f, 4, 8), Box("B", 0, 17, 10, 10)],
        walls = [Box("Wall", -2, -2, 4, 1, h: 1.5f)],
        props = [new ScenePiece { kind = PropKind.palm, at = new Vector3(3, 0, -3) }, new ScenePiece { kind = PropKind.bush, at = new Vector3(-3, 0, 3) }],
    };

    [Fact]
    public void The_scene_builder_makes_static_ground_walls_and_shore_barriers_on_their_layers()
    {
        using var host = new ContentHost();
        var root = LevelSceneBuilder.Build(TwoIslands());

        var island = root.Transform.Find("Ground/A")!.SceneObject;
        Assert.Equal(Layers.Ground, island.Layer);
        Assert.True(island.GetComponent<MeshRenderer>()!.IsStatic);
        var top = island.GetComponent<BoxCollider>()!.WorldBounds;
        Assert.Equal(new Vector3(-5, -1, -5), top.Min);
        Assert.Equal(new Vector3(5, 0, 5), top.Max);

        var wall = root.Transform.Find("Walls/Wall")!.SceneObject;
        Assert.Equal(Layers.Obstacle, wall.Layer);
        var wallBox = wall.GetComponent<BoxCollider>()!.WorldBounds;
        Assert.Equal((0f, 1.5f), (wallBox.Min.Y, wallBox.Max.Y));

        var barriers = root.Transform.Find("Shore")!.Children.Select(c => c.SceneObject).ToArray();
        Assert.NotEmpty(barriers);
        Assert.All(barriers, b =>
        {
            Assert.Equal(Layers.Obstacle, b.Layer);
            Assert.Null(b.GetComponent<MeshRenderer>());
        });
        // Probes at y = 0.5, above the ground's top, so only something standing on the shore can
        // contain the point.
        bool Blocked(float x, float z) => barriers.Any(b => b.GetComponent<BoxCollider>()!.WorldBounds.Contains(new Vector3(x, 0.5f, z)));
        // The walkway covers x -2..2 and z 4.5..12.5, and island A ends at z = 5. The first three
        // points lie 0.3 past that edge: x = 0 is on the walkway, 3.5 and 5.3 are not. Likewise x
        // = 2.3 is 0.3 off the walkway's side and z = 22.3 is 0.3 past island B's end.
        Assert.False(Blocked(0, 5.3f), "where the walkway leaves the island the way is open");
        Assert.True(Blocked(3.5f, 5.3f), "beside the walkway the island's edge is closed");
        Assert.True(Blocked(5.3f, 5.3f), "the island's corner is closed");
        Assert.True(Blocked(2.3f, 8.5f), "the walkway's sides are closed");
        Assert.True(Blocked(0, 22.3f), "the far island's end is closed");

        // The palm's trunk blocks; the bush does not.
        var props = root.Transform.Find("Props")!;
        Assert.Contains(props.Children, c => c.Name == "Blocker" && c.SceneObject.Layer == Layers.Obstacle);
        Assert.Null(props.Find("bush")!.SceneObject.GetComponentInChildren<Collider>());

        var water = root.Transform.Find("Water")!;
        Assert.True(water.Position.Y < 0);
        Assert.Equal(MeshShape.Plane, water.SceneObject.GetComponent<MeshRenderer>()!.Shape);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.8f, false)]
    [InlineData(2f, true)]
    [InlineData(4f, true)]
    public void A_wall_across_an_island_cuts_it_in_two_unless_it_leaves_a_gap_a_walker_fits_through(float gap, bool reachable)
    {
        // An island 10 wide (x -5..5) with a wall across it at z = 0, leaving a gap at its right end.
        var wallWidth = 10 - gap;
        // The wall starts at the left edge whatever its width. With a gap of 2 it is 8 wide and
        // centred on x = -1, so it covers -5..3 and leaves 3..5 open.
        var data = new LevelSceneData
        {
            ground = [Box("Island", 0, 0, 10, 20)],
            walls = [Box("Wall", -5 + wallWidth / 2, 0, wallWidth, 1)],
        };
        var map = new WalkMap(new LevelLayout(data));

        var reach = map.ReachFrom(new Vector3(0, 0, -7));

        Assert.Equal(reachable, reach.Reaches(new Vector3(0, 0, 7)));
        // The near side stays reachable in all four cases, which shows that a failed crossing is
        // due to the wall and not to a closed starting point.
        Assert.True(reach.Reaches(new Vector3(0, 0, -3)));
    }

    [Fact]
    public void A_blade_in_the_middle_of_a_narrow_walkway_closes_it_and_the_sea_is_never_walkable()
    {
        var data = new LevelSceneData { ground = [Box("A", 0, 0, 10, 10), Box("Walk", 0, 9.5f, 3, 10), Box("B", 0, 19, 10, 10)] };
        var layout = new LevelLayout(data);
        var start = new Vector3(0, 0, -2);
        var far = new Vector3(0, 0, 20);

        // The route must be open without the blade, or the refusal below would prove nothing.
        Assert.True(new WalkMap(layout).ReachFrom(start).Reaches(far));
        var blade = (new Vector3(0, 0, 9.5f), HazardShapes.Radius(LandObstacleType.sawStatic));
        Assert.False(new WalkMap(layout, [blade]).ReachFrom(start).Reaches(far));

        var map = new WalkMap(layout);
        // At z = 9.5 there is only the walkway, x -1.5..1.5, between islands ending at z = 5 and
        // starting at z = 14. On island A, x = 4.8 is 0.2 from the edge and closed, while x = 4 is
        // a full unit in and open.
        Assert.False(map.IsOpen(new Vector3(4, 0, 9.5f)), "beside the walkway is water");
        Assert.False(map.IsOpen(new Vector3(4.8f, 0, 0)), "the shore barrier keeps walkers off the very edge");
        Assert.True(map.IsOpen(new Vector3(4, 0, 0)));
    }
}
