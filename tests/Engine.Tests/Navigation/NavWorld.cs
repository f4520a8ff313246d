using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Navigation;

/// <summary>
/// A headless engine whose main scene is built from ground and wall boxes, with helpers to place agents
/// and to ask whether a point lies inside a wall.
/// </summary>
internal sealed class NavWorld : IDisposable
{
    public const int GroundLayer = 8;
    public const int ObstacleLayer = 10;

    private readonly TestHost _engine;

    public NavWorld(Action<NavWorld> main, params (string Name, Action<NavWorld> Build)[] more) =>
        _engine = new TestHost(_ => main(this), more.Select(m => new SceneDefinition(m.Name, _ => m.Build(this))).ToArray());

    public HeadlessHost Host => _engine.Host;

    public EngineRuntime Runtime => Host.Runtime;

    public NavigationSystem Navigation => Runtime.Navigation;

    /// <summary>Every box made on the obstacle layer, in every scene built so far.</summary>
    public List<BoxCollider> Walls { get; } = new();

    public static NavigationMapSettings Settings(float radius = 0.5f, float cellSize = 0.5f) => new()
    {
        GroundMask = 1 << GroundLayer,
        ObstacleMask = 1 << ObstacleLayer,
        AgentRadius = radius,
        CellSize = cellSize,
    };

    public NavigationMap BuildMain(NavigationMapSettings? settings = null) =>
        Navigation.BuildFromScene(Runtime.Scenes.GetSceneAt(0), settings ?? Settings());

    /// <summary>A box whose top face is at height <paramref name="top"/>, turned by <paramref name="yaw"/> degrees.</summary>
    public BoxCollider Ground(Vector3 center, float sizeX, float sizeZ, float top = 0f, int layer = GroundLayer) =>
        Box("ground", new Vector3(center.X, top - 0.5f, center.Z), new Vector3(sizeX, 1f, sizeZ), layer, 0f);

    /// <summary>A wall standing on height 0, two units tall.</summary>
    public BoxCollider Wall(float x, float z, float sizeX, float sizeZ, float yaw = 0f, int layer = ObstacleLayer) =>
        Box("wall", new Vector3(x, 1f, z), new Vector3(sizeX, 2f, sizeZ), layer, yaw);

    /// <summary>A box of <see cref="Colliders"/>; a solid one on the obstacle layer is counted among the walls.</summary>
    public BoxCollider Box(string name, Vector3 center, Vector3 size, int layer, float yaw, bool trigger = false)
    {
        var c = Colliders.Box(center, size, yaw, trigger, name, layer: layer);
        if (layer == ObstacleLayer && !trigger) Walls.Add(c);
        return c;
    }

    public NavAgent Agent(Vector3 position, float speed = 5f, float radius = 0.4f, float stopping = 0.1f)
    {
        var o = new SceneObject("agent");
        o.Transform.Position = position;
        var a = o.AddComponent<NavAgent>();
        a.Speed = speed;
        a.Radius = radius;
        a.StoppingDistance = stopping;
        return a;
    }

    /// <summary>The wall whose footprint, grown by <paramref name="margin"/>, holds the point (height ignored), or null.</summary>
    public BoxCollider? WallAt(Vector3 p, float margin = 0f)
    {
        foreach (var w in Walls)
        {
            if (!w.Exists || !w.SceneObject.ActiveInHierarchy) continue;
            if (!Matrix4x4.Invert(w.Transform.LocalToWorld, out var inv)) continue;
            var local = Vector3.Transform(new Vector3(p.X, w.Transform.Position.Y, p.Z), inv) - w.Center;
            if (MathF.Abs(local.X) < w.Size.X * 0.5f + margin && MathF.Abs(local.Z) < w.Size.Z * 0.5f + margin) return w;
        }
        return null;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => _engine.Dispose();
}
