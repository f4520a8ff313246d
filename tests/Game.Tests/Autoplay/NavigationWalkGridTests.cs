/*
 * Checks that a route planner built once over a navigation map follows later changes to that map.
 * A strip of ground is blocked by a crate, a walk is planned, the crate's collider is disabled and
 * the map refreshed, and the same planner plans again.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scene;
using Ostrel.Autoplay;
using Ostrel.Content;

namespace Game.Tests.Autoplay;

public sealed class NavigationWalkGridTests
{
    [Fact]
    public void A_planner_kept_over_the_level_map_walks_where_an_obstacle_stood_once_it_is_gone()
    {
        using var host = new GameTestHost(GameTestHost.Stage()).Boot();
        var navigation = host.Runtime.Navigation;
        var ground = new SceneObject("Ground") { Layer = Layers.Ground };
        // Half the box's height below zero, so the walkable top lies at y = 0, where the crate
        // stands.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var sand = ground.AddComponent<BoxCollider>();
        sand.Size = new Vector3(20, 1, 6);
        // A crate across the whole strip: the far end cannot be reached.
        var crate = new SceneObject("Crate") { Layer = Layers.Obstacle };
        crate.Transform.Position = new Vector3(0, 1, 0);
        var box = crate.AddComponent<BoxCollider>();
        // 8 deep against the strip's 6, so the crate sticks out by 1 on both sides and leaves no
        // way round.
        box.Size = new Vector3(1, 2, 8);
        var map = navigation.BuildFromColliders([sand, box], new NavigationMapSettings
        {
            GroundMask = PhysicsWorld.MaskOf(Layers.Ground),
            ObstacleMask = PhysicsWorld.MaskOf(Layers.Obstacle),
        });
        var planner = new RoutePlanner(new NavigationWalkGrid(map));
        var path = new List<Vector2>();
        Vector2 from = new(-8, 0), to = new(8, 0);
        planner.Plan(from, to, [], path);
        Assert.True(path[^1].X < 0, $"the walk ends at {path[^1]}, past the crate");

        // The crate is blown up: the map opens in place, and the same planner walks through.
        box.Enabled = false;
        // The planner's grid holds this map object, so Refresh has to update it in place; a new
        // map would leave the planner on the old one.
        Assert.Same(map, navigation.Refresh());
        planner.Plan(from, to, [], path);
        Assert.Equal(to, path[^1]);
    }
}
