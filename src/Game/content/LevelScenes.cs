using Engine.Core;
using Engine.Scene;

namespace Ostrel.Content;

/// <summary>
/// The level scenes of the build list. The level data asset assets/Levels/levelNN.json and the geometry
/// assets/LevelScenes/levelNN.json belong together; level NN is the scene at build index NN (index 0 is "Main").
/// </summary>
public static class LevelScenes
{
    /// <summary>The number of authored levels.</summary>
    public const int Count = 20;

    /// <summary>Scene and file name of level <paramref name="number"/> (counted from 1): "level01" ...</summary>
    public static string Name(int number) => $"level{number:00}";

    /// <summary>The resource path of a level's geometry.</summary>
    public static string ScenePath(int number) => "LevelScenes/" + Name(number);

    /// <summary>The resource path of a level's data.</summary>
    public static string DataPath(int number) => "Levels/" + Name(number);

    /// <summary>The scenes of build indices 1..<see cref="Count"/>; each reads its geometry when it is loaded.</summary>
    public static IReadOnlyList<SceneDefinition> BuildList() => BuildList(Enumerable.Range(1, Count).Select(Name));

    /// <summary>One scene per level name, in that order; each reads the geometry file of its own name when it is loaded.</summary>
    public static IReadOnlyList<SceneDefinition> BuildList(IEnumerable<string> names) => names
        .Select(name => new SceneDefinition(name, _ =>
        {
            var runtime = EngineRuntime.Current;
            LevelSceneBuilder.Build(runtime.Resources.Load<LevelSceneData>("LevelScenes/" + name));
            // The level's walkable map, for everything that chases or follows on it: its ground and walls, and
            // the barrels placed with the level (they block until they blow up).
            runtime.Navigation.BuildFromLoadedColliders(new Engine.Navigation.NavigationMapSettings
            {
                GroundMask = Engine.Physics.PhysicsWorld.MaskOf(Layers.Ground),
                ObstacleMask = Engine.Physics.PhysicsWorld.MaskOf(Layers.Obstacle),
                AgentRadius = WalkMap.Radius,
            });
        }))
        .ToArray();
}
