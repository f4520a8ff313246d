/*
 * Checks what is derived from a level's geometry: the scene objects LevelSceneBuilder makes, the
 * walkable area WalkMap finds, and the moving or fading parts, namely crests, surf and palm
 * crowns. Scene tests boot a ContentHost, build a root and look up its children by path, so the
 * names in those paths are part of what is checked. Walking tests need no engine: they go from
 * LevelSceneData through LevelLayout to WalkMap and ask which points can be reached. Animated
 * parts change only as the host steps, so those tests take a reading, step and compare.
 */
using Engine;
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Ostrel.Content;

namespace Game.Tests.Content;

public class LevelGeometryTests
{
    /// <summary>
    /// The piece is centred on x and z and has its y at 0. For ground that y is the top surface and
    /// the height goes down from it; for walls it is the foot and the height goes up.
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
        // Island A is 10 by 1 by 10 at the origin, so it reaches 5 to each side and from y = -1 up
        // to 0, the level walkers stand on.
        Assert.Equal(new Vector3(-5, -1, -5), top.Min);
        Assert.Equal(new Vector3(5, 0, 5), top.Max);

        var wall = root.Transform.Find("Walls/Wall")!.SceneObject;
        Assert.Equal(Layers.Obstacle, wall.Layer);
        var wallBox = wall.GetComponent<BoxCollider>()!.WorldBounds;
        Assert.Equal((0f, 1.5f), (wallBox.Min.Y, wallBox.Max.Y));

        var barriers = root.Transform.Find("Shore")!.Children.Select(c => c.SceneObject).ToArray();
        Assert.NotEmpty(barriers);
        // Barriers have a collider but no renderer: they stop walkers without being seen.
        Assert.All(barriers, b =>
        {
            Assert.Equal(Layers.Obstacle, b.Layer);
            Assert.Null(b.GetComponent<MeshRenderer>());
        });
        // Looks half a unit above the ground, at points 0.3 outside an edge. Island A ends at z =
        // 5 and the walkway covers x from -2 to 2, so at z = 5.3 the point x = 0 is on the walkway
        // and x = 3.5 is over water. Island B ends at z = 22, hence 22.3.
        bool Blocked(float x, float z) => barriers.Any(b => b.GetComponent<BoxCollider>()!.WorldBounds.Contains(new Vector3(x, 0.5f, z)));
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
        // The wall starts at the left edge, x = -5, and its centre is moved so that the gap is all
        // on the right. A gap of 2 gives a wall 8 wide centred on x = -1, from -5 to 3, which
        // leaves 3 to 5 open. A gap of 0.8 ends the wall at 4.2, and the shore barrier narrows
        // what is left.
        var data = new LevelSceneData
        {
            ground = [Box("Island", 0, 0, 10, 20)],
            walls = [Box("Wall", -5 + wallWidth / 2, 0, wallWidth, 1)],
        };
        var map = new WalkMap(new LevelLayout(data));

        var reach = map.ReachFrom(new Vector3(0, 0, -7));

        Assert.Equal(reachable, reach.Reaches(new Vector3(0, 0, 7)));
        // A point on the start's own side of the wall must stay reachable in every case; otherwise
        // a start that is itself closed would pass for a wall that blocks.
        Assert.True(reach.Reaches(new Vector3(0, 0, -3)));
    }

    [Fact]
    public void A_blade_in_the_middle_of_a_narrow_walkway_closes_it_and_the_sea_is_never_walkable()
    {
        // The walkway is 3 wide and runs from z = 4.5 to 14.5, so it overlaps each island by half
        // a unit and leaves no seam to cross.
        var data = new LevelSceneData { ground = [Box("A", 0, 0, 10, 10), Box("Walk", 0, 9.5f, 3, 10), Box("B", 0, 19, 10, 10)] };
        var layout = new LevelLayout(data);
        var start = new Vector3(0, 0, -2);
        var far = new Vector3(0, 0, 20);

        // The same route without the blade has to be open first, so that the failure below can
        // only come from the blade.
        Assert.True(new WalkMap(layout).ReachFrom(start).Reaches(far));
        // A hazard is a position with a radius. This one sits on the walkway's centre line, where
        // both sides must be too narrow to pass.
        var blade = (new Vector3(0, 0, 9.5f), HazardShapes.Radius(LandObstacleType.sawStatic));
        Assert.False(new WalkMap(layout, [blade]).ReachFrom(start).Reaches(far));

        var map = new WalkMap(layout);
        Assert.False(map.IsOpen(new Vector3(4, 0, 9.5f)), "beside the walkway is water");
        // The island's edge is at x = 5: a point 0.2 inside it is closed, while one a whole unit
        // inside, checked next, is open.
        Assert.False(map.IsOpen(new Vector3(4.8f, 0, 0)), "the shore barrier keeps walkers off the very edge");
        Assert.True(map.IsOpen(new Vector3(4, 0, 0)));
    }

    /// <summary>
    /// Brightness as the eye weighs it, with green counting most and blue least. The result is only
    /// compared with other results of this method, so its scale does not matter.
    /// </summary>
    private static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    [Fact]
    public void Each_beach_has_a_wet_step_below_its_sand_and_light_shallows_and_surf_in_the_sea_and_none_of_it_blocks_or_shadows()
    {
        using var host = new ContentHost();
        var data = TwoIslands();
        // The jetty is the one ground piece with a colour of its own, and the test expects it to
        // get no step and no shallows.
        data.ground = [.. data.ground, new ScenePiece { name = "Jetty", at = new Vector3(8, 0, 0), size = new Vector3(6, 1, 2), color = new Color(184, 138, 86) }];
        var root = LevelSceneBuilder.Build(data);
        var sea = data.water;

        // The sand lies on the shadow plane: a shadow of its own would grey it.
        Assert.False(root.Transform.Find("Ground/A")!.SceneObject.GetComponent<MeshRenderer>()!.CastShadows);

        var beach = root.Transform.Find("Beach")!;
        Assert.Null(beach.Find("Jetty Step"));
        Assert.Null(beach.Find("Jetty Shallows"));
        foreach (var name in new[] { "A", "Walk", "B" })
        {
            var piece = data.ground.First(g => g.name == name);
            var step = beach.Find(name + " Step")!.SceneObject.GetComponent<MeshRenderer>()!.Transform;
            // Position is the centre of the step's box, so half its height is added to get the
            // upper face.
            float top = step.Position.Y + step.LocalScale.Y / 2;
            // The step must show above the sea, by at least 0.01, and lie at least 0.05 below the
            // sand, so that neither surface coincides with it.
            Assert.InRange(top, sea.height + 0.01f, piece.at.Y - 0.05f);
            Assert.True(step.LocalScale.X > piece.size.X && step.LocalScale.Z > piece.size.Z, $"{name}: the step does not reach out round the sand");

            var shallows = beach.Find(name + " Shallows")!.SceneObject.GetComponent<MeshRenderer>()!;
            var surf = beach.Find(name + " Surf")!.SceneObject.GetComponent<MeshRenderer>()!;
            foreach (var band in new[] { shallows, surf })
            {
                Assert.Equal(MeshShape.Plane, band.Shape);
                // Surf and shallows lie between the sea's surface and the step's top: any lower
                // and the sea would cover them, any higher and they would cover the step.
                Assert.InRange(band.Transform.Position.Y, sea.height, top);
                Assert.True(band.Transform.LocalScale.X > step.LocalScale.X, $"{name}: {band.SceneObject.Name} lies under the step");
            }
            // Going outwards the widths must grow from step to surf to shallows. Brightness runs
            // the other way, from the dark sea over the shallows to the surf, the lightest.
            Assert.True(shallows.Transform.LocalScale.X > surf.Transform.LocalScale.X, $"{name}: the surf reaches past the shallows");
            Assert.True(Luma(sea.color) < Luma(shallows.Color) && Luma(shallows.Color) < Luma(surf.Color), $"{name}: the water does not lighten towards the shore");
        }
        var colliders = new List<Engine.Physics.Collider>();
        // Inactive objects are searched as well, so a collider that is merely switched off also
        // fails the test.
        beach.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        Assert.Empty(colliders);
    }

    [Fact]
    public void The_sea_moves_crests_rock_on_open_water_and_the_surf_breathes_while_the_ground_stays_put()
    {
        using var host = new ContentHost();
        var data = TwoIslands();
        var layout = new LevelLayout(data);
        var root = LevelSceneBuilder.Build(data);
        var crests = root.Transform.Children.Where(c => c.Name == "Crest").ToArray();
        var surf = root.Transform.Find("Beach/A Surf")!;
        var ground = root.Transform.Find("Ground/A")!;
        Assert.Equal(Waves.Crests, crests.Length);

        // One step lets the moving parts take up their first pose, so the readings below do not
        // compare the pose they were built in with an animated one.
        host.Host.Step();
        var crestsAt = crests.Select(c => (c.Position, c.LocalScale)).ToArray();
        var surfAt = surf.LocalScale;
        var groundAt = ground.Position;
        host.Host.StepSeconds(0.7);

        // Position and scale are compared as a pair, so a crest counts as moving when either of
        // them has changed.
        Assert.All(crests.Zip(crestsAt), p => Assert.NotEqual(p.Second, (p.First.Position, p.First.LocalScale)));
        Assert.NotEqual(surfAt, surf.LocalScale);
        Assert.Equal(groundAt, ground.Position);
        // However they rock, crests stay out on the water, off the sand and its shallows.
        for (int i = 0; i < 60; i++)
        {
            // Sixty steps of 0.1 seconds follow the crests for six seconds, since a crest could be
            // clear of the sand at one moment and over it at another.
            host.Host.StepSeconds(0.1);
            Assert.All(crests, c => Assert.DoesNotContain(layout.Ground, g => g.Inflate(LevelSceneBuilder.ShallowsWidth).Contains(c.Position.X, c.Position.Z)));
        }
    }

    /// <summary>
    /// The line from (0, 25, -15) to the origin passes height 4.2 at z = -15 + 15 * (20.8 / 25) =
    /// -2.52, so the first crown sits on it. A crown 1.5 to the side still hides the view, one 5 to
    /// the side does not. At z = 3 the crown is beyond the line, and at height 30 it is above the
    /// camera.
    /// </summary>
    public static TheoryData<Vector3, bool> Crowns => new()
    {
        // crown position (the camera at (0, 25, -15) looks at the ground at the origin), hides the middle of the view
        { new Vector3(0, 4.2f, -2.5f), true },
        { new Vector3(1.5f, 4.2f, -2.5f), true },
        { new Vector3(0, 4.2f, 3f), false },
        { new Vector3(5f, 4.2f, -2.5f), false },
        { new Vector3(0, 30f, -2.5f), false },
    };

    [Theory]
    [MemberData(nameof(Crowns))]
    public void A_crown_hides_the_hero_only_where_it_stands_between_the_camera_and_the_middle_of_the_view(Vector3 crown, bool hides)
    {
        var eye = new Vector3(0, 25, -15);
        Assert.Equal(hides, Canopy.Hides(eye, Vector3.Normalize(-eye), crown, 1.5f));
    }

    [Fact]
    public void A_palm_crown_over_the_middle_of_the_view_fades_and_comes_back_once_the_view_moves_on()
    {
        using var host = new ContentHost();
        var root = LevelSceneBuilder.Build(TwoIslands());
        var crown = root.Transform.Find("Props/palm/Crown")!.SceneObject.GetComponent<MeshRenderer>()!;
        var canopy = crown.SceneObject.GetComponent<Canopy>()!;
        var cam = new SceneObject("Camera");
        cam.AddComponent<Camera>();
        cam.Transform.Rotation = Rotations.Euler(Ostrel.CameraTemplates.Pitch, 0, 0);
        // The view direction is +Z turned by the game's own camera pitch. Its Y is negative
        // because the camera looks down, and the divisions by -look.Y below depend on that.
        var look = Vector3.Normalize(Rotations.Rotate(cam.Transform.Rotation, Vector3.UnitZ));

        // The camera looks 25 high down at where the hero stands: first just beyond the crown, so that the crown
        // lies on the line of sight, then well to the side of it.
        var crownAt = crown.Transform.Position;
        // Goes back from the focus along the view direction until the camera is 25 higher. With
        // look.Y = -0.8, for example, that is 25 / 0.8 = 31.25 units.
        Vector3 EyeFor(Vector3 focus) => focus - look * (25f / -look.Y);
        // Follows the view direction from the crown down to the ground and aims there, so the
        // crown lies on the line of sight. Setting Y to 0 removes what rounding leaves.
        cam.Transform.Position = EyeFor((crownAt + look * (crownAt.Y / -look.Y)) with { Y = 0 });
        host.Host.StepSeconds(0.6);
        Assert.True(canopy.Fading);
        // The margin of 5 accepts a fade that has not quite settled after 0.6 seconds; the way
        // back, checked below, must end at exactly 255.
        Assert.True(crown.Color.A <= Canopy.FadedAlpha + 5, $"the crown is still {crown.Color.A} opaque over the hero");

        cam.Transform.Position = EyeFor(new Vector3(crownAt.X - 12, 0, crownAt.Z));
        host.Host.StepSeconds(0.6);
        Assert.False(canopy.Fading);
        Assert.Equal(255, crown.Color.A);
    }
}
